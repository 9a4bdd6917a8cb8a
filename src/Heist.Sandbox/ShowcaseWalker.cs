using System.Numerics;
using Heist.Platform.Core;
using Heist.Platform.Input;
using Heist.Platform.Physics;

namespace Heist.Sandbox;

/// <summary>
/// Walks its object over the ground with the move input (relative to where the camera looks), turns the body
/// to the walking direction and swings the camera rig with the look input. A stand-in for the walking avatar
/// in the showcase scene: it feels ahead with a ray and slides along what it meets, inside a rectangle.
/// </summary>
public sealed class ShowcaseWalker : Component
{
    public float walkSpeed = 3.2f;
    public float runSpeed = 6f;
    public Transform? body;
    public Transform? cameraRig;
    public float pitch = 32f;
    public float yaw;
    public float minPitch = 8f;
    public float maxPitch = 70f;
    public Vector2 boundsMin = new(-20f, -20f);
    public Vector2 boundsMax = new(20f, 20f);
    public float radius = 0.4f;

    private PhysicsSystem? _physics;

    protected override void OnStart() => _physics = World.GetSystem<PhysicsSystem>();

    protected override void OnUpdate()
    {
        var input = World.Input();
        yaw += input.Look.X;
        pitch = Math.Clamp(pitch - input.Look.Y, minPitch, maxPitch);
        if (cameraRig != null) cameraRig.LocalRotation = MathUtil.FromEulerDegrees(pitch, yaw, 0f);

        var move = input.Move;
        if (move == Vector2.Zero) return;
        var rot = MathUtil.FromEulerDegrees(0f, yaw, 0f);
        var dir = Vector3.Transform(new Vector3(move.X, 0f, move.Y), rot);
        float speed = input.GetButton(InputBindings.Buttons.Run) ? runSpeed : walkSpeed;
        float step = speed * Time.DeltaTime;
        // Blocked straight ahead: slide along the wall on whichever axis is still free.
        if (Blocked(dir, step))
        {
            var alongX = new Vector3(dir.X, 0, 0);
            var alongZ = new Vector3(0, 0, dir.Z);
            dir = !Blocked(alongX, step) ? alongX : !Blocked(alongZ, step) ? alongZ : Vector3.Zero;
        }
        var p = Transform.Position + dir * step;
        p.X = Math.Clamp(p.X, boundsMin.X, boundsMax.X);
        p.Z = Math.Clamp(p.Z, boundsMin.Y, boundsMax.Y);
        Transform.Position = p;
        if (body != null && dir != Vector3.Zero) body.Rotation = MathUtil.LookRotation(dir, Vector3.UnitY);
    }

    private bool Blocked(Vector3 dir, float step)
    {
        if (_physics == null || dir.LengthSquared() < 1e-6f) return false;
        var d = Vector3.Normalize(dir);
        var origin = Transform.Position + Vector3.UnitY * 0.9f;
        return _physics.RayCast(origin, d, radius + step, LayerMask.Everything);
    }
}
