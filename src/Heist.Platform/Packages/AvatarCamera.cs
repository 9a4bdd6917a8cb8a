using System.Numerics;
using Heist.Platform.Core;
using Heist.Platform.Graphics;
using Heist.Platform.Input;
using Heist.Platform.Physics;

namespace Heist.Platform.Packages;

/// <summary>
/// The walking avatar's camera rig: follows behind the target at <see cref="distance"/>, turns with the look
/// input, and pulls in when something solid stands between the target and the camera. With
/// <see cref="liftOverWalls"/> set it first rises (looks down more steeply, by up to that many degrees) to see
/// over a low wall behind the player, and settles back once the wall is passed; what still blocks the view pulls
/// it in. Pulled in so close that it would look out of the avatar's head, it hides the avatar's renderers until it
/// stands back again. It moves its own object; the camera brain shows the view from it.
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
    /// <summary>Most degrees of pitch the camera may add to see over a wall instead of pulling in; 0 for none.</summary>
    public float liftOverWalls;
    public float liftSharpness = 6f;
    /// <summary>Nearer than this to the pivot the camera hides the target's renderers.</summary>
    public float hideTargetWithin = 1.2f;

    // Tried lifts, as shares of liftOverWalls: the lowest that gives a clear view is taken.
    private const int LiftSteps = 4;
    // A view counts as clear when the camera keeps this share of its distance.
    private const float ClearShare = 0.8f;

    private InputSystem? _input;
    private PhysicsSystem? _physics;
    private float _yaw;
    private Vector3 _pivot;
    private bool _placed;
    private float _lift;
    private readonly List<MeshRenderer> _hiddenRenderers = new();
    private bool _targetHidden;

    public float Yaw => _yaw;

    protected override void OnCreated()
    {
        _input = World.GetSystem<InputSystem>();
        _physics = World.GetSystem<PhysicsSystem>();
    }

    protected override void OnEnabled() => _placed = false;

    protected override void OnDisabled() => HideTarget(false);

    protected override void OnLateUpdate()
    {
        if (target == null || !SceneObject.IsAlive(target.SceneObject)) return;
        float dt = Time.DeltaTime;
        var body = target.SceneObject.GetComponent<Rigidbody>();
        var followed = body != null ? body.InterpolatedPosition : target.Position;
        var wantedPivot = followed + Vector3.UnitY * pivotHeight;
        bool snap = !_placed;
        if (snap)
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

        if (liftOverWalls <= 0f) _lift = 0f;
        else if (snap) _lift = LiftNeeded(body);
        else if (dt > 0f) _lift = MathUtil.Lerp(_lift, LiftNeeded(body), 1f - MathF.Exp(-liftSharpness * dt));

        var rotation = MathUtil.FromEulerDegrees(MathF.Min(maxPitch, pitch + _lift), _yaw, 0f);
        var back = -Vector3.Transform(Vector3.UnitZ, rotation);
        float reach = Reach(back, body);
        Transform.Position = _pivot + back * reach;
        Transform.Rotation = rotation;
        HideTarget(reach < hideTargetWithin);
    }

    /// <summary>Turns the rig to look the way the target faces, at once (after a teleport or a cut scene).</summary>
    public void SnapBehindTarget() => _placed = false;

    /// <summary>Hides the target's shown renderers, or shows again only those it hid, so the game's own hiding stands.</summary>
    private void HideTarget(bool hide)
    {
        if (hide == _targetHidden) return;
        _targetHidden = hide;
        if (hide)
        {
            _hiddenRenderers.Clear();
            target?.SceneObject.GetComponentsInChildren(_hiddenRenderers);
            for (int i = _hiddenRenderers.Count - 1; i >= 0; i--)
            {
                if (_hiddenRenderers[i].Enabled) _hiddenRenderers[i].Enabled = false;
                else _hiddenRenderers.RemoveAt(i);
            }
        }
        else
        {
            for (int i = 0; i < _hiddenRenderers.Count; i++)
                if (!_hiddenRenderers[i].IsDestroyed) _hiddenRenderers[i].Enabled = true;
            _hiddenRenderers.Clear();
        }
    }

    /// <summary>How far the camera can stand back along this direction before something solid, less the margin.</summary>
    private float Reach(Vector3 back, Rigidbody? body)
    {
        if (_physics != null && _physics.RayCast(_pivot, back, distance + wallMargin, obstacleLayers, out var hit, QueryTriggers.Ignore, body))
            return MathF.Max(MathF.Min(minDistance, distance), hit.Distance - wallMargin);
        return distance;
    }

    /// <summary>
    /// The smallest of the tried lifts from which the camera sees the pivot from nearly its full distance; when
    /// none does, the one that lets it stand back furthest (no lift when none helps: it then looks ahead).
    /// </summary>
    private float LiftNeeded(Rigidbody? body)
    {
        float best = 0f, bestReach = -1f;
        for (int i = 0; i <= LiftSteps; i++)
        {
            float lift = liftOverWalls * i / LiftSteps;
            var rotation = MathUtil.FromEulerDegrees(MathF.Min(maxPitch, pitch + lift), _yaw, 0f);
            float reach = Reach(-Vector3.Transform(Vector3.UnitZ, rotation), body);
            if (reach >= distance * ClearShare) return lift;
            if (reach > bestReach + 0.25f)
            {
                best = lift;
                bestReach = reach;
            }
        }
        return best;
    }
}
