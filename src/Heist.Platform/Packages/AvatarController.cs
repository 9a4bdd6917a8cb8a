using System.Numerics;
using Heist.Platform.Core;
using Heist.Platform.Input;
using Heist.Platform.Physics;

namespace Heist.Platform.Packages;

/// <summary>
/// The walking avatar: walks and runs from the move input ("Run" held to run), relative to the heading of its
/// camera, and turns to face where it goes. The object's origin is at the feet. Its body is an upright capsule
/// that floats <see cref="stepOffset"/> above the ground on a ground probe, so it steps up small ledges, stands
/// on slopes up to <see cref="slopeLimit"/> without sliding, and falls under gravity off edges and steeper
/// slopes; walls stop the capsule. The rigid body and capsule are added when missing and set up from the fields.
/// Switched off, the avatar stops and holds where it is (its body turns kinematic) until switched on again.
/// The game reacts to trigger volumes through <see cref="TriggerEntered"/> (or by overriding OnTriggerEnter).
/// </summary>
public class AvatarController : Component, ITriggerHandler, IMovesObject
{
    public float walkSpeed = 2.2f;
    public float runSpeed = 5.5f;
    /// <summary>How fast the speed changes towards what the input asks, in units per second squared.</summary>
    public float acceleration = 30f;
    public float turnSpeed = 720f;
    public float height = 1.8f;
    [ValueRange(Above = 0)] public float radius = 0.35f;
    public float stepOffset = 0.35f;
    public float slopeLimit = 45f;
    public float mass = 70f;
    /// <summary>Layers the avatar stands on.</summary>
    public LayerMask groundLayers = LayerMask.Everything;
    /// <summary>The camera whose heading the move input follows; world axes when none.</summary>
    public Transform? cameraTransform;
    /// <summary>A tool the game shows and hides in the avatar's hand.</summary>
    public SceneObject? Cutter;

    /// <summary>Raised when the avatar's body enters a trigger volume, with the volume's collider.</summary>
    public event Action<Collider>? TriggerEntered;

    private const float GroundSnap = 0.25f;
    private const float MaxRiseSpeed = 5f;
    private const float MaxSinkSpeed = 10f;

    private Rigidbody _body = null!;
    private InputSystem? _input;
    private PhysicsSystem? _physics;

    public bool IsGrounded { get; private set; }
    public Vector3 GroundNormal { get; private set; } = Vector3.UnitY;
    public Rigidbody Body => _body;
    public bool MovesObject => true;

    protected override void OnCreated()
    {
        _input = World.GetSystem<InputSystem>();
        _physics = World.GetSystem<PhysicsSystem>();
        _body = GetComponent<Rigidbody>() ?? SceneObject.AddComponent<Rigidbody>();
        _body.freezeRotation = true;
        _body.useGravity = false;
        _body.friction = 0f;
        _body.drag = 0f;
        _body.mass = mass;
        var capsule = GetComponent<CapsuleCollider>() ?? SceneObject.AddComponent<CapsuleCollider>();
        float bodyHeight = MathF.Max(2f * radius, height - stepOffset);
        capsule.radius = radius;
        capsule.height = bodyHeight;
        capsule.center = new Vector3(0f, stepOffset + bodyHeight * 0.5f, 0f);
    }

    protected override void OnEnabled() => _body.isKinematic = false;

    protected override void OnDisabled()
    {
        _body.Velocity = Vector3.Zero;
        _body.isKinematic = true;
        IsGrounded = false;
    }

    protected override void OnPhysicsStep()
    {
        if (!_body.IsSimulated || _physics == null) return;
        float dt = Time.DeltaTime;
        var frame = _input?.Frame;
        var wish = WishDirection(frame?.Move ?? Vector2.Zero);
        float speed = frame != null && frame.GetButton("Run") ? runSpeed : walkSpeed;

        var velocity = _body.Velocity;
        var horizontal = new Vector3(velocity.X, 0f, velocity.Z);
        horizontal = MoveTowards(horizontal, wish * speed, acceleration * dt);

        float vertical = velocity.Y;
        var feet = Transform.Position;
        if (ProbeGround(feet, out var ground))
        {
            // Ride the ground: close the gap to it within a step or two, whether it rose (a ledge) or fell away.
            vertical = Math.Clamp((ground.Point.Y - feet.Y) / dt, -MaxSinkSpeed, MaxRiseSpeed);
        }
        else vertical += _physics.Gravity.Y * dt;
        _body.Velocity = new Vector3(horizontal.X, vertical, horizontal.Z);

        if (wish.LengthSquared() > 1e-4f) Face(wish, dt);
    }

    void ITriggerHandler.OnTriggerEnter(Collider other) => OnTriggerEnter(other);

    protected virtual void OnTriggerEnter(Collider other) => TriggerEntered?.Invoke(other);

    // ---- Operations -------------------------------------------------------------------------------------------

    /// <summary>The move input turned into a flat world direction by the camera's heading.</summary>
    private Vector3 WishDirection(Vector2 move)
    {
        if (move.LengthSquared() < 1e-6f) return Vector3.Zero;
        var heading = Quaternion.Identity;
        if (cameraTransform != null && SceneObject.IsAlive(cameraTransform.SceneObject))
            heading = Quaternion.CreateFromAxisAngle(Vector3.UnitY, cameraTransform.EulerAngles.Y * MathUtil.Deg2Rad);
        var wish = Vector3.Transform(new Vector3(move.X, 0f, move.Y), heading);
        return wish.LengthSquared() > 1f ? Vector3.Normalize(wish) : wish;
    }

    private bool ProbeGround(Vector3 feet, out RayHit ground)
    {
        // From the centre of the capsule's lower cap down past the feet; a little further while grounded, so the
        // avatar follows the ground down a slope or a step instead of flying off it.
        float above = stepOffset + radius;
        float reach = above + (IsGrounded ? GroundSnap : 0.02f);
        var origin = feet + Vector3.UnitY * above;
        bool hit = _physics!.RayCast(origin, -Vector3.UnitY, reach, groundLayers, out ground, QueryTriggers.Ignore, _body);
        IsGrounded = hit && ground.Normal.Y >= MathF.Cos(slopeLimit * MathUtil.Deg2Rad) && _body.Velocity.Y <= MaxRiseSpeed;
        GroundNormal = IsGrounded ? ground.Normal : Vector3.UnitY;
        return IsGrounded;
    }

    private void Face(Vector3 direction, float dt)
    {
        float current = Transform.EulerAngles.Y;
        float wanted = MathF.Atan2(direction.X, direction.Z) * MathUtil.Rad2Deg;
        float delta = DeltaAngle(current, wanted);
        if (MathF.Abs(delta) < 0.01f) return;
        float step = turnSpeed * dt;
        float next = current + Math.Clamp(delta, -step, step);
        _body.MoveRotation(Quaternion.CreateFromAxisAngle(Vector3.UnitY, next * MathUtil.Deg2Rad));
    }

    internal static float DeltaAngle(float from, float to)
    {
        float d = (to - from) % 360f;
        if (d > 180f) d -= 360f;
        if (d < -180f) d += 360f;
        return d;
    }

    private static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDelta)
    {
        var d = target - current;
        float len = d.Length();
        return len <= maxDelta || len < 1e-6f ? target : current + d / len * maxDelta;
    }
}
