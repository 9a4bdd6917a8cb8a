using System.Numerics;
using Heist.Platform.Core;
using Heist.Platform.Input;
using Heist.Platform.Physics;

namespace Heist.Platform.Packages;

/// <summary>
/// An arcade car on its rigid body: the move input's forward axis is the throttle (backwards brakes, then
/// reverses), its sideways axis steers, "Brake" held brakes hard. Steering turns the car like a wheelbase would,
/// so it turns only while moving and less sharply at speed. The body collides with walls and props as any other.
/// The car is driven only while its <see cref="controls"/> object (the driving controls the game shows when the
/// player gets in) is active, or while <see cref="driven"/> is set; otherwise it brakes to a stop and stays.
/// </summary>
public sealed class CarController : Component, IMovesObject
{
    public SceneObject? controls;
    public bool driven;
    public float maxSpeed = 16f;
    public float maxReverseSpeed = 5f;
    public float acceleration = 7f;
    public float brakeDeceleration = 18f;
    public float rollingDeceleration = 1.5f;
    /// <summary>Front-wheel angle at full steer, at low speed and at top speed.</summary>
    public float steerAngle = 32f;
    public float highSpeedSteerAngle = 9f;
    public float wheelBase = 2.6f;
    /// <summary>How quickly sideways sliding dies away, per second.</summary>
    public float grip = 10f;
    public float mass = 1200f;
    /// <summary>Height of the body's underside above the object's origin, for the ground probe.</summary>
    public float groundProbe = 0.6f;

    private Rigidbody _body = null!;
    private InputSystem? _input;
    private PhysicsSystem? _physics;

    public bool IsDriven => driven || (controls != null && controls.ActiveInHierarchy);
    /// <summary>Speed along the car's heading, negative when reversing.</summary>
    public float ForwardSpeed => Vector3.Dot(_body.Velocity, Flat(Transform.Forward));
    public bool IsGrounded { get; private set; }
    public bool MovesObject => true;
    public Rigidbody Body => _body;

    protected override void OnCreated()
    {
        _input = World.GetSystem<InputSystem>();
        _physics = World.GetSystem<PhysicsSystem>();
        _body = GetComponent<Rigidbody>() ?? SceneObject.AddComponent<Rigidbody>();
        _body.uprightOnly = true;
        _body.friction = 0f;
        _body.drag = 0f;
        _body.mass = mass;
        if (GetComponent<Collider>() == null) SceneObject.AddComponent<BoxCollider>().size = new Vector3(1.8f, 1.2f, 4f);
    }

    protected override void OnPhysicsStep()
    {
        if (!_body.IsSimulated || _body.isKinematic || _physics == null) return;
        float dt = Time.DeltaTime;
        IsGrounded = _physics.RayCast(Transform.Position + Vector3.UnitY * 0.1f, -Vector3.UnitY, groundProbe + 0.35f,
            LayerMask.Everything, out _, QueryTriggers.Ignore, _body);
        if (!IsGrounded) return;

        var forward = Flat(Transform.Forward);
        var right = new Vector3(forward.Z, 0f, -forward.X);
        var velocity = _body.Velocity;
        float along = Vector3.Dot(velocity, forward);
        float side = Vector3.Dot(velocity, right);

        Vector2 move = default;
        bool brake = !IsDriven;
        if (IsDriven && _input != null)
        {
            move = _input.Frame.Move;
            brake = _input.Frame.GetButton("Brake");
        }
        // A parked car at rest is left alone, so the body can sleep.
        if (!IsDriven && MathF.Abs(along) < 0.05f && MathF.Abs(side) < 0.05f) return;

        along = Throttle(along, move.Y, brake, dt);
        side *= MathF.Exp(-grip * dt);
        float turn = TurnRate(along, move.X);
        _body.Velocity = forward * along + right * side + Vector3.UnitY * velocity.Y;
        _body.AngularVelocity = new Vector3(0f, turn, 0f);
    }

    // ---- Operations -------------------------------------------------------------------------------------------

    private float Throttle(float along, float throttle, bool brake, float dt)
    {
        if (brake) return MathUtil.MoveTowards(along, 0f, brakeDeceleration * dt);
        if (throttle > 0.05f)
        {
            if (along < -0.3f) return MathUtil.MoveTowards(along, 0f, brakeDeceleration * dt);
            float top = maxSpeed * throttle;
            return along > top ? MathUtil.MoveTowards(along, top, rollingDeceleration * dt)
                : MathUtil.MoveTowards(along, top, acceleration * dt);
        }
        if (throttle < -0.05f)
        {
            if (along > 0.3f) return MathUtil.MoveTowards(along, 0f, brakeDeceleration * dt);
            return MathUtil.MoveTowards(along, -maxReverseSpeed * -throttle, acceleration * dt);
        }
        return MathUtil.MoveTowards(along, 0f, rollingDeceleration * dt);
    }

    /// <summary>Yaw rate in radians per second of a car with this wheelbase, slowed steering at speed.</summary>
    private float TurnRate(float along, float steer)
    {
        if (MathF.Abs(steer) < 0.01f || MathF.Abs(along) < 0.05f) return 0f;
        float speedShare = MathUtil.Clamp01(MathF.Abs(along) / MathF.Max(0.1f, maxSpeed));
        float angle = MathUtil.Lerp(steerAngle, highSpeedSteerAngle, speedShare) * Math.Clamp(steer, -1f, 1f);
        return along * MathF.Tan(angle * MathUtil.Deg2Rad) / MathF.Max(0.1f, wheelBase);
    }

    private static Vector3 Flat(Vector3 v)
    {
        v.Y = 0f;
        return v.LengthSquared() < 1e-8f ? Vector3.UnitZ : Vector3.Normalize(v);
    }
}
