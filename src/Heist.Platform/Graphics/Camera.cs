using System.Numerics;
using Heist.Platform.Core;

namespace Heist.Platform.Graphics;

/// <summary>
/// A viewpoint: the world is seen from the object's position along its forward axis, with a vertical field of
/// view. Enabled cameras draw in ascending <see cref="depth"/>; each draws the layers of its culling mask.
/// Screen points are pixels with the origin at the bottom-left corner, x right and y up, as the interface uses.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView = 60f;
    public float nearClip = 0.1f;
    public float farClip = 500f;
    public Color background = new(0.55f, 0.7f, 0.85f);
    /// <summary>Distance fog towards the background colour (0 for none).</summary>
    public float fogDensity = 0.01f;
    public int depth;
    public LayerMask cullingMask = LayerMask.Everything;
    public CameraClear clear = CameraClear.Background;

    private Screen? _screen;

    protected override void OnEnabled() => World.GetSystem<RenderSystem>()?.AddCamera(this);
    protected override void OnDisabled() => World.GetSystem<RenderSystem>()?.RemoveCamera(this);

    private Screen? ScreenInfo => _screen ??= World.GetSystem<Screen>();
    public int PixelWidth => ScreenInfo?.Width ?? Screen.DefaultWidth;
    public int PixelHeight => ScreenInfo?.Height ?? Screen.DefaultHeight;
    public float Aspect => PixelHeight > 0 ? (float)PixelWidth / PixelHeight : 1f;

    /// <summary>
    /// The world point in screen pixels (origin bottom left) and, in z, its depth in front of the camera in
    /// world units. A point behind the camera comes out mirrored with a negative depth.
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var local = CameraSpace(Transform.Position, Transform.Rotation, world);
        return Project(local, fieldOfView, PixelWidth, PixelHeight);
    }

    /// <summary>The pure projection behind <see cref="WorldToScreenPoint"/>, for a camera-space point.</summary>
    public static Vector3 Project(Vector3 cameraSpace, float fieldOfView, int width, int height)
    {
        float z = cameraSpace.Z;
        float safeZ = MathF.Abs(z) < 1e-6f ? (z < 0 ? -1e-6f : 1e-6f) : z;
        float tanHalf = MathF.Tan(fieldOfView * 0.5f * MathUtil.Deg2Rad);
        float aspect = height > 0 ? (float)width / height : 1f;
        float ndcX = cameraSpace.X / (safeZ * tanHalf * aspect);
        float ndcY = cameraSpace.Y / (safeZ * tanHalf);
        return new Vector3((ndcX + 1f) * 0.5f * width, (ndcY + 1f) * 0.5f * height, z);
    }

    /// <summary>A world point in the camera's own axes (x right, y up, z forward), ignoring scale.</summary>
    public static Vector3 CameraSpace(Vector3 cameraPosition, Quaternion cameraRotation, Vector3 world) =>
        Vector3.Transform(world - cameraPosition, Quaternion.Inverse(cameraRotation));

    /// <summary>The ray from the camera through a screen pixel (origin bottom left), in world space.</summary>
    public (Vector3 Origin, Vector3 Direction) ScreenPointToRay(Vector2 pixel)
    {
        float tanHalf = MathF.Tan(fieldOfView * 0.5f * MathUtil.Deg2Rad);
        float x = (pixel.X / Math.Max(1, PixelWidth) * 2f - 1f) * tanHalf * Aspect;
        float y = (pixel.Y / Math.Max(1, PixelHeight) * 2f - 1f) * tanHalf;
        var dir = Vector3.Normalize(Vector3.Transform(new Vector3(x, y, 1f), Transform.Rotation));
        return (Transform.Position, dir);
    }
}
