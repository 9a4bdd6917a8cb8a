using Heist.Platform.Core;

namespace Heist.Platform.Graphics;

/// <summary>A viewpoint: the world is seen from the object's position along its forward axis.</summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView = 60f;
    public float nearClip = 0.1f;
    public float farClip = 500f;
    public Color background = new(0.55f, 0.7f, 0.85f);
}
