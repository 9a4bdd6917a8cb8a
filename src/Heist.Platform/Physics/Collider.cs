using System.Numerics;
using Heist.Platform.Core;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Heist.Platform.Physics;

/// <summary>
/// Base of the physics shapes. A collider belongs to the nearest enabled <see cref="Rigidbody"/> at or above its
/// object; without one it is static (a wall, a floor). A trigger collider blocks nothing: it reports bodies that
/// enter it instead. Sizes are scaled by the object's scale when the collider is switched on.
/// </summary>
public abstract class Collider : Component
{
    public bool isTrigger;
    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector3 center;

    private PhysicsSystem? _physics;

    /// <summary>The rigid body this collider moves with, or null for a static collider.</summary>
    public Rigidbody? AttachedRigidbody { get; internal set; }

    /// <summary>The object that a hit on this collider names: its rigid body's object, else its own.</summary>
    public SceneObject Owner => AttachedRigidbody?.SceneObject ?? SceneObject;

    internal RigidBodyShape? Shape { get; set; }
    /// <summary>The physics body the shape sits in: the rigid body's, or this collider's own static one.</summary>
    internal Jitter2.Dynamics.RigidBody? Body { get; set; }
    internal bool OwnsBody { get; set; }
    internal bool BuiltAsTrigger { get; set; }
    internal int Id { get; set; }
    internal bool Registered { get; set; }
    /// <summary>Local pose last given to a static collider's body, to see when something moved it.</summary>
    internal Vector3 SyncedPosition;
    internal Quaternion SyncedRotation;

    protected override void OnEnabled()
    {
        _physics ??= World.GetSystem<PhysicsSystem>();
        _physics?.Register(this);
    }

    protected override void OnDisabled() => _physics?.Unregister(this);

    /// <summary>Makes the library's shape for this collider's size and the object's current scale.</summary>
    internal abstract RigidBodyShape CreateShape(Vector3 scale);

    /// <summary>Wraps the shape so that it sits at its pose inside the body frame; a plain shape when it needs no move.</summary>
    internal RigidBodyShape BuildPlacedShape(Vector3 offset, Quaternion rotation)
    {
        var shape = CreateShape(Abs(Transform.LossyScale));
        bool moved = offset.LengthSquared() > 1e-12f;
        bool turned = MathF.Abs(rotation.W) < 0.999999f;
        if (!moved && !turned) return shape;
        if (!turned) return new TransformedShape(shape, offset.ToJ());
        var m = JMatrix.CreateFromQuaternion(rotation.ToJ());
        var j = offset.ToJ();
        return new TransformedShape(shape, j, m);
    }

    private static Vector3 Abs(Vector3 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y), MathF.Abs(v.Z));

    /// <summary>Sizes below this are raised to it: the library refuses shapes of zero size.</summary>
    protected const float MinSize = 1e-3f;
}
