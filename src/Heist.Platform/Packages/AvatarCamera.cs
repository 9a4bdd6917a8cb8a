using System.Numerics;
using Heist.Platform.Core;
using Heist.Platform.Input;
using Heist.Platform.Physics;

namespace Heist.Platform.Packages;

/// <summary>
/// The walking avatar's camera rig: follows behind the target at <see cref="distance"/>, turns with the look
/// input, and pulls in when something solid stands between the target and the camera. It moves its own object;
/// the camera brain shows the view from it.
/// </summary>
public sealed class AvatarCamera : Component
{
    public Transform? target;
    public float distance = 4.5f;
    /// <summary>Height of the point the camera turns about, above the target's origin.</summary>
    public float pivotHeight = 1.6f;
    public float pitch = 15f;
    public float minPitch = -30f;
    public float maxPitch = 70f;
    /// <summary>Degrees turned per degree of look input.</summary>
    public float lookSensitivity = 1f;
    public float followSharpness = 14f;
    /// <summary>Gap kept between the camera and a wall it pulls in for.</summary>
    public float wallMargin = 0.25f;
    public float minDistance = 0.6f;
    /// <summary>What pulls the camera in; the player, items and triggers do not.</summary>
    public LayerMask obstacleLayers = new(~((1 << Layers.Player) | (1 << Layers.IgnoreRaycast) | (1 << Layers.Item) | (1 << Layers.Ui)));

    private InputSystem? _input;
    private PhysicsSystem? _physics;
    private float _yaw;
    private Vector3 _pivot;
    private bool _placed;

    public float Yaw => _yaw;

    protected override void OnCreated()
    {
        _input = World.GetSystem<InputSystem>();
        _physics = World.GetSystem<PhysicsSystem>();
    }

    protected override void OnEnabled() => _placed = false;

    protected override void OnLateUpdate()
    {
        if (target == null || !SceneObject.IsAlive(target.SceneObject)) return;
        float dt = Time.DeltaTime;
        var body = target.SceneObject.GetComponent<Rigidbody>();
        var followed = body != null ? body.InterpolatedPosition : target.Position;
        var wantedPivot = followed + Vector3.UnitY * pivotHeight;
        if (!_placed)
        {
            _yaw = target.EulerAngles.Y;
            _pivot = wantedPivot;
            _placed = true;
        }
        else if (dt > 0f)
        {
            var look = _input?.Frame.Look ?? Vector2.Zero;
            _yaw = (_yaw + look.X * lookSensitivity) % 360f;
            pitch = Math.Clamp(pitch - look.Y * lookSensitivity, minPitch, maxPitch);
            _pivot = Vector3.Lerp(_pivot, wantedPivot, 1f - MathF.Exp(-followSharpness * dt));
        }

        var rotation = MathUtil.FromEulerDegrees(pitch, _yaw, 0f);
        var back = -Vector3.Transform(Vector3.UnitZ, rotation);
        float reach = distance;
        if (_physics != null && _physics.RayCast(_pivot, back, distance + wallMargin, obstacleLayers, out var hit, QueryTriggers.Ignore, body))
            reach = MathF.Max(MathF.Min(minDistance, distance), hit.Distance - wallMargin);
        Transform.Position = _pivot + back * reach;
        Transform.Rotation = rotation;
    }

    /// <summary>Turns the rig to look the way the target faces, at once (after a teleport or a cut scene).</summary>
    public void SnapBehindTarget() => _placed = false;
}
