using System.Numerics;
using Heist.Platform.Core;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JWorld = Jitter2.World;

namespace Heist.Platform.Physics;

/// <summary>
/// The physics world of one game world, on the rigid-body library. Colliders and rigid bodies register when they
/// are switched on; their library bodies are made at the next step or query, from the transforms as they are
/// then. Each physics step of game time (none while the game-time scale is 0):
///  1. pending colliders and bodies are built;
///  2. kinematic bodies are given the velocity that brings them to their transform, dynamic bodies moved by code
///     are placed where the code put them, static colliders that were moved follow;
///  3. the library steps;
///  4. dynamic bodies write their pose back to their transforms;
///  5. trigger entries are found;
///  6. the components of both sides get their collision moments, then their trigger-enter moments.
/// </summary>
public sealed partial class PhysicsSystem : IFrameSystem, IDisposable
{
    /// <summary>A kinematic body further than this from its transform jumps there instead of sweeping the way.</summary>
    public const float TeleportDistance = 2f;

    private readonly JWorld _library = new();
    private readonly Dictionary<ulong, Collider> _byShape = new();
    private readonly List<Rigidbody> _bodies = new();
    private readonly List<Collider> _colliders = new();
    private readonly List<Collider> _staticColliders = new();
    private readonly List<Collider> _triggers = new();
    private readonly List<Rigidbody> _pendingBodies = new();
    private readonly List<Collider> _pendingColliders = new();
    private readonly List<Collider> _scratchColliders = new();
    private readonly ContactEvents _events;
    private readonly TriggerTracker _tracker;
    private readonly DynamicTree.RayCastFilterPre _rayFilter;
    private readonly DynamicTree.SweepCastFilterPre _sweepFilter;
    private readonly World _world;
    private int _nextId = 1;
    private long _steps;
    private readonly double _startTime;

    // The ray filter's arguments for the cast under way (queries run on the game thread only).
    private LayerMask _rayMask;
    private bool _rayTriggers;
    private Rigidbody? _rayIgnore;

    public PhysicsSystem(World world)
    {
        _world = world;
        _library.SubstepCount = 2;
        // Contacts solved in a fixed order: the same input gives the same run, which a replay checks.
        _library.SolveMode = Jitter2.SolveMode.Deterministic;
        _library.BroadPhaseFilter = new TriggerPairFilter(this);
        _events = new ContactEvents(this);
        _tracker = new TriggerTracker(this);
        _rayFilter = AcceptForRay;
        _sweepFilter = AcceptForRay;
        _startTime = world.Time.TimeAsDouble;
    }

    public int Order => 0;

    /// <summary>Frees the physics library's buffers when the session ends (they live outside the managed heap).</summary>
    public void Dispose() => _library.Dispose();

    /// <summary>Whether ray casts meet trigger volumes unless a cast says otherwise.</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    public Vector3 Gravity
    {
        get => _library.Gravity.ToNumerics();
        set => _library.Gravity = value.ToJ();
    }

    /// <summary>Number of colliders switched on, for statistics and tests.</summary>
    public int ColliderCount => _colliders.Count;

    internal JWorld Library => _library;

    /// <summary>How far game time has gone from the last physics step towards the next, 0 to 1.</summary>
    public float InterpolationAlpha
    {
        get
        {
            double step = GameTime.PhysicsStep;
            double sinceStep = _world.Time.TimeAsDouble - _startTime - _steps * step;
            return (float)Math.Clamp(sinceStep / step, 0.0, 1.0);
        }
    }

    internal Collider? ColliderOf(ulong shapeId) => _byShape.TryGetValue(shapeId, out var c) ? c : null;

    // ---- The step ---------------------------------------------------------------------------------------------

    /// <summary>Puts back the true pose of bodies that were drawn in between, before anything else reads them.</summary>
    public void OnFrameStart()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            if (!rb.ShowsInterpolated) continue;
            rb.ShowsInterpolated = false;
            var t = rb.Transform;
            if (t.LocalPosition != rb.ShownPosition || t.LocalRotation != rb.ShownRotation) continue; // moved since
            t.LocalPosition = rb.SyncedPosition;
            t.LocalRotation = rb.SyncedRotation;
            rb.SyncedPosition = t.LocalPosition;
            rb.SyncedRotation = t.LocalRotation;
        }
    }

    public void OnPhysicsStep(float step)
    {
        _steps++;
        Flush();
        for (int i = 0; i < _bodies.Count; i++)
        {
            try { BeforeStep(_bodies[i], step); }
            catch (Exception ex) { Faulted(_bodies[i], ex); }
        }
        for (int i = 0; i < _staticColliders.Count; i++)
        {
            try { FollowTransform(_staticColliders[i]); }
            catch (Exception ex) { Faulted(_staticColliders[i], ex); }
        }
        try { _library.Step(step, false); }
        catch (Exception ex) when (SwitchOffBroken(ex)) { }
        for (int i = 0; i < _bodies.Count; i++)
        {
            try { AfterStep(_bodies[i]); }
            catch (Exception ex) { Faulted(_bodies[i], ex); }
        }
        _tracker.Update(_triggers, _events);
        _events.Deliver(_world);
    }

    // ---- Faults: one bad object is switched off, the rest of the world steps on ----------------------------------

    /// <summary>The object's pose is handed to the library only when it is made of finite numbers.</summary>
    internal static void CheckPose(Transform t)
    {
        if (!Finite(t.Position) || !Finite(t.LossyScale) || !Finite(t.Rotation))
            throw new InvalidOperationException($"its position, rotation or scale is not a finite number ({t.Position}, {t.Rotation}, {t.LossyScale})");
    }

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
    private static bool Finite(Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);

    private void Faulted(Component c, Exception ex) => _world.SwitchOff(c.SceneObject, $"Physics: {c.GetType().Name}", ex);

    /// <summary>After the library failed in its step: switches off the bodies it can no longer handle; false if none was found.</summary>
    private bool SwitchOffBroken(Exception ex)
    {
        bool found = false;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var body = _bodies[i].Body;
            if (body != null && Finite(body.Position.ToNumerics()) && Finite(body.Velocity.ToNumerics())) continue;
            Faulted(_bodies[i], ex);
            found = true;
        }
        return found;
    }

    /// <summary>
    /// After the frame's own work, moving dynamic bodies are shown between their last two physics poses: physics
    /// steps at 50 a second, frames come at their own pace, and without this motion would judder. The next frame
    /// starts from the true pose again.
    /// </summary>
    public void OnFrameEnd()
    {
        float alpha = InterpolationAlpha;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            if (!rb.Interpolates) continue;
            if (rb.PreviousPosition == rb.CurrentPosition && rb.PreviousRotation == rb.CurrentRotation) continue;
            var t = rb.Transform;
            t.Position = Vector3.Lerp(rb.PreviousPosition, rb.CurrentPosition, alpha);
            t.Rotation = Quaternion.Slerp(rb.PreviousRotation, rb.CurrentRotation, alpha);
            rb.ShownPosition = t.LocalPosition;
            rb.ShownRotation = t.LocalRotation;
            rb.ShowsInterpolated = true;
        }
    }

    private static void BeforeStep(Rigidbody rb, float step)
    {
        var body = rb.Body!;
        var t = rb.Transform;
        CheckPose(t);
        ApplySettings(rb, body);
        if (rb.isKinematic)
        {
            var target = t.Position;
            var targetRotation = t.Rotation;
            var position = body.Position.ToNumerics();
            var rotation = body.Orientation.ToNumerics();
            if (Vector3.DistanceSquared(target, position) > TeleportDistance * TeleportDistance)
            {
                body.Position = target.ToJ();
                body.Orientation = targetRotation.ToJ();
                body.Velocity = JVector.Zero;
                body.AngularVelocity = JVector.Zero;
                return;
            }
            body.Velocity = ((target - position) / step).ToJ();
            body.AngularVelocity = (AngularVelocityBetween(rotation, targetRotation) / step).ToJ();
            return;
        }
        if (t.LocalPosition != rb.SyncedPosition || t.LocalRotation != rb.SyncedRotation)
        {
            // Code moved the object (a spawn point, a hiding place): the body goes there, keeping its velocity.
            body.Position = t.Position.ToJ();
            body.Orientation = t.Rotation.ToJ();
            rb.SyncedPosition = t.LocalPosition;
            rb.SyncedRotation = t.LocalRotation;
        }
        rb.PreviousPosition = body.Position.ToNumerics();
        rb.PreviousRotation = body.Orientation.ToNumerics();
    }

    private static void AfterStep(Rigidbody rb)
    {
        if (rb.isKinematic) return;
        var body = rb.Body!;
        if (!Finite(body.Position.ToNumerics()) || !Finite(body.Orientation.ToNumerics()))
            throw new InvalidOperationException("the simulation gave it a position that is not a finite number");
        rb.CurrentPosition = body.Position.ToNumerics();
        rb.CurrentRotation = body.Orientation.ToNumerics();
        if (!body.IsActive) return;
        var t = rb.Transform;
        t.Position = body.Position.ToNumerics();
        t.Rotation = body.Orientation.ToNumerics();
        rb.SyncedPosition = t.LocalPosition;
        rb.SyncedRotation = t.LocalRotation;
    }

    private static void ApplySettings(Rigidbody rb, RigidBody body)
    {
        if (rb.isKinematic != rb.AppliedKinematic)
        {
            rb.AppliedKinematic = rb.isKinematic;
            body.MotionType = rb.isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
            if (rb.isKinematic)
            {
                body.Velocity = JVector.Zero;
                body.AngularVelocity = JVector.Zero;
            }
            else
            {
                // Released where its transform is now; from here on the body leads and the transform follows.
                body.Position = rb.Transform.Position.ToJ();
                body.Orientation = rb.Transform.Rotation.ToJ();
                rb.SyncedPosition = rb.Transform.LocalPosition;
                rb.SyncedRotation = rb.Transform.LocalRotation;
                body.SetMassInertia(SafeMass(rb.mass));
                rb.AppliedMass = rb.mass;
                body.SetActivationState(true);
            }
        }
        if (rb.useGravity != rb.AppliedGravity)
        {
            rb.AppliedGravity = rb.useGravity;
            body.AffectedByGravity = rb.useGravity;
            body.SetActivationState(true);
        }
        if (rb.freezeRotation != rb.AppliedFrozen || rb.uprightOnly != rb.AppliedUpright)
        {
            rb.AppliedFrozen = rb.freezeRotation;
            rb.AppliedUpright = rb.uprightOnly;
            body.AllowedMotion = AllowedMotion(rb);
        }
        if (rb.mass != rb.AppliedMass && !rb.isKinematic)
        {
            rb.AppliedMass = rb.mass;
            body.SetMassInertia(SafeMass(rb.mass));
        }
    }

    private static MotionAxes AllowedMotion(Rigidbody rb) =>
        rb.freezeRotation ? MotionAxes.Linear : rb.uprightOnly ? MotionAxes.Linear | MotionAxes.AngularY : MotionAxes.All;

    private static float SafeMass(float mass) => mass > 1e-4f && float.IsFinite(mass) ? mass : 1e-4f;

    /// <summary>The world-space rotation vector (axis times angle, radians) that turns one rotation into another.</summary>
    private static Vector3 AngularVelocityBetween(Quaternion from, Quaternion to)
    {
        var delta = to * Quaternion.Inverse(from);
        if (delta.W < 0f) delta = -delta;
        var axis = new Vector3(delta.X, delta.Y, delta.Z);
        float sinHalf = axis.Length();
        if (sinHalf < 1e-7f) return Vector3.Zero;
        float angle = 2f * MathF.Atan2(sinHalf, delta.W);
        return axis / sinHalf * angle;
    }

    private static void FollowTransform(Collider c)
    {
        var t = c.Transform;
        var p = t.Position;
        var r = t.Rotation;
        if (p == c.SyncedPosition && r == c.SyncedRotation) return;
        CheckPose(t);
        c.SyncedPosition = p;
        c.SyncedRotation = r;
        c.Body!.Position = p.ToJ();
        c.Body.Orientation = r.ToJ();
    }
}
