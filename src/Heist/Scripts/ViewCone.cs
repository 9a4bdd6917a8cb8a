using System.Numerics;
using Heist.Platform.Core;
using Heist.Platform.Graphics;
using Heist.Platform.Packages;
using Heist.Platform.Physics;

namespace Heist;

/// <summary>
/// Shows where a security camera looks: a see-through beam from the lens along the view, cut short where it meets
/// a wall or the floor, and a spot where it lands on the floor. Both turn a stronger red while the camera has the
/// player in sight. On the camera's head, after the aiming component has turned it this frame.
/// </summary>
public sealed class ViewCone : Component
{
    public Transform? beam;
    public Transform? spot;
    /// <summary>The camera's eye: its range and cone angle size the beam, its sight colours it.</summary>
    public SecurityCameraDetection? eye;
    public Color idleColor = Color.Hex("#FF5A3C2C");
    public Color seenColor = Color.Hex("#FF2A1A55");
    /// <summary>What stops the beam: walls, floors, doors, furniture and the player it lands on, not small things.</summary>
    public LayerMask blockers = new(~((1 << Layers.IgnoreRaycast) | (1 << Layers.Item) | (1 << Layers.Ui)));

    // The beam starts at the lens, a little in front of the head's centre.
    private const float LensOffset = 0.3f;
    // The spot lies this far above the floor it marks.
    private const float Lift = 0.02f;

    private PhysicsSystem? _physics;
    private MeshRenderer? _beamLook;
    private MeshRenderer? _spotLook;

    protected override void OnCreated()
    {
        _physics = World.GetSystem<PhysicsSystem>();
        eye ??= GetComponentInParent<SecurityCameraDetection>();
        _beamLook = beam?.SceneObject.GetComponent<MeshRenderer>();
        _spotLook = spot?.SceneObject.GetComponent<MeshRenderer>();
        // The head turns nearly all the time. Its pieces keep materials of their own, so they are drawn on their
        // own instead of joining a static batch at each pause of the sweep and leaving it again (each time
        // rebuilding that batch).
        var pieces = new List<MeshRenderer>();
        SceneObject.GetComponentsInChildren(pieces);
        foreach (var piece in pieces) _ = piece.OwnMaterial;
    }

    protected override void OnLateUpdate()
    {
        if (eye == null) return;
        float range = eye.range;
        float halfAngle = eye.coneAngle * 0.5f * MathUtil.Deg2Rad;
        var forward = Transform.Forward;
        var origin = Transform.Position + forward * LensOffset;
        RayHit at = default;
        bool hit = _physics != null && _physics.RayCast(origin, forward, range, blockers, out at, QueryTriggers.Ignore);
        float length = hit ? at.Distance + LensOffset : range;
        float radius = length * MathF.Tan(halfAngle);

        var colour = eye.Enabled && eye.Sees ? seenColor : idleColor;
        if (beam != null)
        {
            // The cone mesh is one unit high with its tip up; turned tip-back, it widens away from the lens.
            beam.LocalPosition = new Vector3(0f, 0f, length * 0.5f);
            beam.LocalScale = new Vector3(radius * 2f, length, radius * 2f);
        }
        if (_beamLook != null) _beamLook.color = colour;

        bool onFloor = hit && at.Normal.Y > 0.7f;
        if (_spotLook != null) _spotLook.Enabled = onFloor && eye.Enabled;
        if (spot != null && onFloor)
        {
            // An ellipse: as wide as the cone there, longer the more slanting the view meets the floor.
            float slant = MathF.Max(0.35f, MathF.Abs(Vector3.Dot(forward, at.Normal)));
            float across = 2f * at.Distance * MathF.Tan(halfAngle);
            float heading = MathF.Atan2(forward.X, forward.Z);
            spot.SetPositionAndRotation(at.Point + at.Normal * Lift, Quaternion.CreateFromAxisAngle(Vector3.UnitY, heading));
            spot.LocalScale = new Vector3(across, 0.01f, across / slant);
            if (_spotLook != null) _spotLook.color = colour;
        }
        if (_beamLook != null) _beamLook.Enabled = eye.Enabled;
    }
}
