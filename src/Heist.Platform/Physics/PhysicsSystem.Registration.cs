/*
 * Turns rigid bodies and colliders into library bodies and shapes in two stages: Register only
 * queues them, and Flush builds whatever is queued. Flush builds bodies before colliders, because
 * Attach looks upward for a Rigidbody whose library body already exists. Switching off acts at
 * once, and colliders that lose their rigid body go back into the queue to find another home.
 * Attach and Detach are counterparts that keep the shape map, the trigger list, the static list
 * and each body's collider list in step with the library.
 */
using System.Numerics;
using Jitter2.Dynamics;

namespace Heist.Platform.Physics;

/// <summary>Switching colliders and rigid bodies on and off, and building their library bodies.</summary>
public sealed partial class PhysicsSystem
{
    // ---- Registration -------------------------------------------------------------------------------------------

    internal void Register(Rigidbody rb)
    {
        // Keeps a body from being queued twice. One that is already built may still be queued, and
        // CreateBody then skips it.
        if (!_pendingBodies.Contains(rb)) _pendingBodies.Add(rb);
    }

    internal void Unregister(Rigidbody rb)
    {
        _pendingBodies.Remove(rb);
        // A body that was queued but never built has no shapes or library body to take down.
        if (rb.Body == null) return;
        // Its colliders are rebuilt at the next step: on a rigid body further up, or as static colliders.
        for (int i = 0; i < rb.Colliders.Count; i++)
        {
            var c = rb.Colliders[i];
            // Must run while the collider still holds its shape, whose id is the key to remove.
            ForgetShape(c);
            if (c.BuiltAsTrigger) _triggers.Remove(c);
            c.Body = null;
            c.Shape = null;
            c.AttachedRigidbody = null;
            if (c.Registered && !_pendingColliders.Contains(c)) _pendingColliders.Add(c);
        }
        rb.Colliders.Clear();
        rb.Body.BeginCollide -= _events.OnBeginCollide;
        _library.Remove(rb.Body);
        rb.Body = null;
        _bodies.Remove(rb);
    }

    internal void Register(Collider c)
    {
        if (c.Registered) return;
        c.Registered = true;
        c.Id = _nextId++;
        _colliders.Add(c);
        _pendingColliders.Add(c);
    }

    internal void Unregister(Collider c)
    {
        if (!c.Registered) return;
        // ContactEvents tests this flag on delivery, so a contact recorded earlier is not reported
        // to a collider switched off since.
        c.Registered = false;
        _pendingColliders.Remove(c);
        Detach(c);
        _colliders.Remove(c);
    }

    /// <summary>Builds what was switched on since the last step. Queries call it too, so a new wall is seen at once.</summary>
    internal void Flush()
    {
        // Ray casts come through here too, so the usual case of nothing queued returns at once.
        if (_pendingBodies.Count == 0 && _pendingColliders.Count == 0) return;
        for (int i = 0; i < _pendingBodies.Count; i++)
        {
            // Exceptions are caught per item, so one that fails to build does not keep the rest of
            // the queue from being tried.
            try { CreateBody(_pendingBodies[i]); }
            catch (Exception ex) { Faulted(_pendingBodies[i], ex); }
        }
        _pendingBodies.Clear();
        for (int i = 0; i < _pendingColliders.Count; i++)
        {
            var c = _pendingColliders[i];
            if (!c.Registered) continue;
            try
            {
                // A requeued collider may still sit in a body further up or in its own static one;
                // without this its old shape would stay there beside the new one. For a fresh
                // collider it does nothing.
                Detach(c);
                Attach(c);
            }
            catch (Exception ex) { Faulted(c, ex); }
        }
        _pendingColliders.Clear();
    }

    private void CreateBody(Rigidbody rb)
    {
        // The body may have been built already, or switched off since it was queued.
        if (rb.Body != null || !rb.IsActiveAndEnabled) return;
        var t = rb.Transform;
        CheckPose(t);
        var body = _library.CreateRigidBody();
        body.Tag = rb;
        body.Position = t.Position.ToJ();
        body.Orientation = t.Rotation.ToJ();
        body.Friction = MathF.Max(0f, rb.friction);
        body.Restitution = Math.Clamp(rb.restitution, 0f, 1f);
        body.Damping = (Math.Clamp(rb.drag, 0f, 1f), Math.Clamp(rb.angularDrag, 0f, 1f));
        body.MotionType = rb.isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        body.AffectedByGravity = rb.useGravity;
        body.AllowedMotion = AllowedMotion(rb);
        body.SetMassInertia(SafeMass(rb.mass));
        body.BeginCollide += _events.OnBeginCollide;
        rb.Body = body;
        rb.Id = _nextId++;
        rb.AppliedKinematic = rb.isKinematic;
        rb.AppliedGravity = rb.useGravity;
        rb.AppliedFrozen = rb.freezeRotation;
        rb.AppliedUpright = rb.uprightOnly;
        rb.AppliedMass = rb.mass;
        rb.SyncedPosition = t.LocalPosition;
        rb.SyncedRotation = t.LocalRotation;
        // Previous and current start equal, so a new body shows no movement between the two poses.
        rb.PreviousPosition = rb.CurrentPosition = t.Position;
        rb.PreviousRotation = rb.CurrentRotation = t.Rotation;
        _bodies.Add(rb);

        // Colliders at and below it that were static or on a body further up now move with this one.
        _scratchColliders.Clear();
        // This also finds colliders below a nested rigid body. They are requeued and rebuilt, but
        // FindRigidbody returns the nearest built body, so they end up on the nested one again.
        rb.SceneObject.GetComponentsInChildren(_scratchColliders);
        for (int i = 0; i < _scratchColliders.Count; i++)
        {
            var c = _scratchColliders[i];
            if (c.Registered && c.AttachedRigidbody != rb && !_pendingColliders.Contains(c)) _pendingColliders.Add(c);
        }
    }

    private void Attach(Collider c)
    {
        var rb = FindRigidbody(c);
        var t = c.Transform;
        CheckPose(t);
        var scaledCenter = c.center * Abs(t.LossyScale);
        if (rb != null)
        {
            // The shape's pose inside the body frame: the collider object's pose relative to the body's object.
            var bodyRotation = rb.Transform.Rotation;
            var inverse = Quaternion.Inverse(bodyRotation);
            var worldCenter = t.Position + Vector3.Transform(scaledCenter, t.Rotation);
            // Undoes the body's position, then its rotation. With the body at (10, 0, 0) turned 90
            // degrees about Y and the shape's centre at (12, 0, 0), the difference (2, 0, 0)
            // becomes the offset (0, 0, 2).
            var offset = Vector3.Transform(worldCenter - rb.Transform.Position, inverse);
            var rotation = inverse * t.Rotation;
            var shape = c.BuildPlacedShape(offset, rotation);
            rb.Body!.AddShape(shape, MassInertiaUpdateMode.Preserve);
            // Adding the shape left mass and inertia as they were, so they are set again now that
            // the body includes it.
            if (!rb.isKinematic) rb.Body.SetMassInertia(SafeMass(rb.mass));
            rb.Colliders.Add(c);
            c.AttachedRigidbody = rb;
            c.Body = rb.Body;
            c.OwnsBody = false;
            c.Shape = shape;
        }
        else
        {
            // The static body takes the object's own pose, so only the scaled centre is left to
            // place the shape by.
            var shape = c.BuildPlacedShape(scaledCenter, Quaternion.Identity);
            var body = _library.CreateRigidBody();
            body.Tag = c;
            body.MotionType = MotionType.Static;
            // Contacts take the larger friction of the two bodies, so static ground leaves it to the moving body.
            body.Friction = 0f;
            body.Position = t.Position.ToJ();
            body.Orientation = t.Rotation.ToJ();
            body.AddShape(shape, MassInertiaUpdateMode.Preserve);
            c.AttachedRigidbody = null;
            c.Body = body;
            c.OwnsBody = true;
            c.Shape = shape;
            // The world pose is kept here, the same as the body was just given; CreateBody keeps
            // the local pose for a rigid body.
            c.SyncedPosition = t.Position;
            c.SyncedRotation = t.Rotation;
            _staticColliders.Add(c);
        }
        // Ray casts get from a library shape back to its collider through this map, and refuse a
        // shape that is not in it.
        _byShape[c.Shape.ShapeId] = c;
        // Read when built, not when switched on: code sets fields after adding a component.
        c.BuiltAsTrigger = c.isTrigger;
        if (c.isTrigger) _triggers.Add(c);
    }

    private void Detach(Collider c)
    {
        if (c.Body == null) return;
        ForgetShape(c);
        // Goes by the value used when building, since isTrigger may have been changed in the
        // meantime.
        if (c.BuiltAsTrigger) _triggers.Remove(c);
        if (c.OwnsBody)
        {
            _library.Remove(c.Body);
            _staticColliders.Remove(c);
        }
        else if (c.AttachedRigidbody != null)
        {
            var rb = c.AttachedRigidbody;
            if (c.Shape != null && rb.Body != null)
            {
                // The body is shared with other colliders, so only this shape leaves it, and the
                // mass is then set again for those that remain.
                rb.Body.RemoveShape(c.Shape, MassInertiaUpdateMode.Preserve);
                if (!rb.isKinematic) rb.Body.SetMassInertia(SafeMass(rb.mass));
            }
            rb.Colliders.Remove(c);
        }
        c.Body = null;
        c.Shape = null;
        c.AttachedRigidbody = null;
        c.OwnsBody = false;
    }

    private void ForgetShape(Collider c)
    {
        if (c.Shape != null) _byShape.Remove(c.Shape.ShapeId);
    }

    private static Rigidbody? FindRigidbody(Collider c)
    {
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            var rb = t.SceneObject.GetComponent<Rigidbody>();
            // A Rigidbody without a library body, such as a disabled one, is passed over: its
            // colliders join a built body further up, or become static if there is none.
            if (rb != null && rb.Body != null) return rb;
        }
        return null;
    }

    private static Vector3 Abs(Vector3 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y), MathF.Abs(v.Z));
}
