using System.Numerics;
using Heist.Platform.Core;
using Jitter2.Dynamics;

namespace Heist.Platform.Physics;

/// <summary>
/// Puts its object (and the colliders at and below it) under physics. Dynamic bodies fall and are pushed, and
/// write their pose back to the transform after each physics step; kinematic bodies follow their transform and
/// push dynamic ones. <see cref="isKinematic"/> may be switched at any time, taking effect at the next step, so a
/// released lock or board starts to fall. A transform moved by code (a teleport) moves the body with it.
/// </summary>
public sealed class Rigidbody : Component, IMovesObject
{
    public float mass = 1f;
    public bool useGravity = true;
    public bool isKinematic;
    /// <summary>Keeps the body upright: it can move but not turn (characters).</summary>
    public bool freezeRotation;
    /// <summary>Lets the body turn only about the vertical axis (cars).</summary>
    public bool uprightOnly;
    /// <summary>Share of the velocity lost each physics step, 0 to 1.</summary>
    public float drag = 0.002f;
    public float angularDrag = 0.05f;
    public float friction = 0.5f;
    public float restitution;
    /// <summary>A dynamic body is shown between its last two physics poses, so it moves smoothly at any frame rate.</summary>
    public bool interpolate = true;

    private PhysicsSystem? _physics;

    internal RigidBody? Body { get; set; }
    internal int Id { get; set; }
    /// <summary>State last given to the library body, to notice authored changes at the next step.</summary>
    internal bool AppliedKinematic;
    internal bool AppliedGravity;
    internal bool AppliedFrozen;
    internal bool AppliedUpright;
    internal float AppliedMass;
    /// <summary>Local pose written after the last step; a different one means code moved the object.</summary>
    internal Vector3 SyncedPosition;
    internal Quaternion SyncedRotation;
    internal readonly List<Collider> Colliders = new();
    /// <summary>World poses before and after the last physics step, for drawing in between.</summary>
    internal Vector3 PreviousPosition, CurrentPosition;
    internal Quaternion PreviousRotation = Quaternion.Identity, CurrentRotation = Quaternion.Identity;
    /// <summary>Set while the transform holds the in-between pose (from the end of a frame to the start of the next).</summary>
    internal bool ShowsInterpolated;
    internal Vector3 ShownPosition;
    internal Quaternion ShownRotation;

    /// <summary>World velocity in units per second. Setting it wakes a sleeping body.</summary>
    public Vector3 Velocity
    {
        get => Body?.Velocity.ToNumerics() ?? Vector3.Zero;
        set
        {
            if (Body == null) return;
            Body.Velocity = value.ToJ();
            if (!Body.IsActive && value != Vector3.Zero) Body.SetActivationState(true);
        }
    }

    /// <summary>World angular velocity in radians per second about each axis.</summary>
    public Vector3 AngularVelocity
    {
        get => Body?.AngularVelocity.ToNumerics() ?? Vector3.Zero;
        set
        {
            if (Body == null) return;
            Body.AngularVelocity = value.ToJ();
            if (!Body.IsActive && value != Vector3.Zero) Body.SetActivationState(true);
        }
    }

    /// <summary>
    /// Where the body is drawn this frame: between its last two physics poses for an interpolated dynamic body,
    /// else its transform's position. Follow cameras track this so that they move as smoothly as the body.
    /// </summary>
    public Vector3 InterpolatedPosition => Interpolates ? Vector3.Lerp(PreviousPosition, CurrentPosition, _physics!.InterpolationAlpha) : Transform.Position;

    public Quaternion InterpolatedRotation => Interpolates ? Quaternion.Slerp(PreviousRotation, CurrentRotation, _physics!.InterpolationAlpha) : Transform.Rotation;

    /// <summary>True when the transform still holds the pose of the last step (code has not moved it since).</summary>
    internal bool Interpolates => interpolate && Body != null && !isKinematic && _physics != null &&
                                  Transform.LocalPosition == SyncedPosition && Transform.LocalRotation == SyncedRotation;

    /// <summary>True while the library body exists (the component is on and its object active).</summary>
    public bool IsSimulated => Body != null;

    /// <summary>A dynamic body moves its object; a kinematic one is moved only by code.</summary>
    public bool MovesObject => !isKinematic;

    /// <summary>True while the body rests and the library skips it.</summary>
    public bool IsSleeping => Body != null && !Body.IsActive;

    /// <summary>Adds a velocity change at the centre, like a blow of the given impulse (mass times velocity).</summary>
    public void AddImpulse(Vector3 impulse)
    {
        if (Body == null || isKinematic) return;
        var j = impulse.ToJ();
        Body.ApplyImpulse(j);
        if (!Body.IsActive) Body.SetActivationState(true);
    }

    public void WakeUp() => Body?.SetActivationState(true);

    /// <summary>Switches the body between following its transform and falling free, for bound event lists.</summary>
    public void SetKinematic(bool kinematic) => isKinematic = kinematic;

    /// <summary>
    /// Turns the body and its transform together, without the jump that moving the transform by hand means
    /// (characters that face where they walk).
    /// </summary>
    public void MoveRotation(Quaternion rotation)
    {
        var t = Transform;
        t.Rotation = rotation;
        if (Body == null) return;
        Body.Orientation = t.Rotation.ToJ();
        SyncedRotation = t.LocalRotation;
    }

    protected override void OnEnabled()
    {
        _physics ??= World.GetSystem<PhysicsSystem>();
        _physics?.Register(this);
    }

    protected override void OnDisabled() => _physics?.Unregister(this);
}
