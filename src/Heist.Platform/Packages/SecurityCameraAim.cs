using System.Numerics;
using Heist.Platform.Core;

namespace Heist.Platform.Packages;

/// <summary>
/// The security camera's head. With no target it pans back and forth between <see cref="minAngle"/> and
/// <see cref="maxAngle"/> (degrees of yaw from its authored rest pose, pausing at each end); with a target it
/// turns to hold it (within the same limits) when <see cref="holdTarget"/> is set. While it has a target it
/// watches whether the target is inside <see cref="viewAngle"/>: at each change it first runs its in-angle
/// reaction (<see cref="InAngleChanged"/>, or an override of <see cref="OnInAngleChanged"/>), then fires
/// <see cref="onTargetEnter"/> or <see cref="onTargetExit"/>. Losing the target resets the state without events.
/// </summary>
public class SecurityCameraAim : Component, IMovesObject
{
    public Transform? target;
    public float minAngle = -50f;
    public float maxAngle = 50f;
    [ValueRange(Min = 0)] public float sweepSpeed = 25f;
    public float pauseAtEnds = 1.5f;
    public bool holdTarget = true;
    public float trackSpeed = 90f;
    /// <summary>Full angle of the view cone, in degrees.</summary>
    public float viewAngle = 50f;
    /// <summary>Height above the target's origin that the camera looks at (the chest, not the feet).</summary>
    public float targetHeight = 1.2f;
    public EventList onTargetEnter = new();
    public EventList onTargetExit = new();

    /// <summary>Raised with the new state at each in-angle change, before the event lists fire.</summary>
    public event Action<bool>? InAngleChanged;

    private float _restYaw;
    private float _restPitch;
    private float _offset;
    private float _pitchOffset;
    private int _direction = 1;
    private float _pauseLeft;

    public bool TargetInAngle { get; private set; }
    /// <summary>Current yaw from the rest pose, in degrees.</summary>
    public float CurrentAngle => _offset;
    public bool MovesObject => true;

    protected override void OnCreated()
    {
        var rest = Transform.LocalEulerAngles;
        _restPitch = Signed(rest.X);
        _restYaw = rest.Y;
    }

    protected override void OnUpdate()
    {
        float dt = Time.DeltaTime;
        bool tracking = target != null && SceneObject.IsAlive(target.SceneObject);
        if (tracking && holdTarget) Track(target!, dt);
        else Sweep(dt);
        Transform.LocalRotation = MathUtil.FromEulerDegrees(_restPitch + _pitchOffset, _restYaw + _offset, 0f);

        if (!tracking)
        {
            TargetInAngle = false;
            return;
        }
        bool inAngle = AngleTo(target!) <= viewAngle * 0.5f;
        if (inAngle == TargetInAngle) return;
        TargetInAngle = inAngle;
        OnInAngleChanged(inAngle);
        if (inAngle) onTargetEnter.Invoke();
        else onTargetExit.Invoke();
    }

    /// <summary>The reaction to an in-angle change; the base raises <see cref="InAngleChanged"/>.</summary>
    protected virtual void OnInAngleChanged(bool inAngle) => InAngleChanged?.Invoke(inAngle);

    // ---- Operations -------------------------------------------------------------------------------------------

    /// <summary>Degrees between the camera's view axis and the line to the target's aim point.</summary>
    public float AngleTo(Transform t)
    {
        var to = t.Position + Vector3.UnitY * targetHeight - Transform.Position;
        if (to.LengthSquared() < 1e-8f) return 0f;
        float cos = Vector3.Dot(Vector3.Normalize(to), Transform.Forward);
        return MathF.Acos(Math.Clamp(cos, -1f, 1f)) * MathUtil.Rad2Deg;
    }

    private void Sweep(float dt)
    {
        _pitchOffset = MathUtil.MoveTowards(_pitchOffset, 0f, trackSpeed * dt);
        float lo = MathF.Min(minAngle, maxAngle), hi = MathF.Max(minAngle, maxAngle);
        if (_pauseLeft > 0f)
        {
            _pauseLeft -= dt;
            return;
        }
        _offset += _direction * sweepSpeed * dt;
        if (_offset >= hi) { _offset = hi; _direction = -1; _pauseLeft = pauseAtEnds; }
        else if (_offset <= lo) { _offset = lo; _direction = 1; _pauseLeft = pauseAtEnds; }
    }

    private void Track(Transform t, float dt)
    {
        // The wanted yaw and pitch, in the frame the rest pose is given in (the parent's).
        var to = t.Position + Vector3.UnitY * targetHeight - Transform.Position;
        var parent = Transform.Parent;
        if (parent != null) to = Vector3.Transform(to, Quaternion.Inverse(parent.Rotation));
        if (to.LengthSquared() < 1e-8f) return;
        float yaw = MathF.Atan2(to.X, to.Z) * MathUtil.Rad2Deg;
        float pitch = -MathF.Asin(Math.Clamp(to.Y / to.Length(), -1f, 1f)) * MathUtil.Rad2Deg;
        float lo = MathF.Min(minAngle, maxAngle), hi = MathF.Max(minAngle, maxAngle);
        float wantOffset = Math.Clamp(AvatarController.DeltaAngle(_restYaw, yaw), lo, hi);
        float wantPitch = Math.Clamp(pitch - _restPitch, -80f - _restPitch, 80f - _restPitch);
        _offset = MathUtil.MoveTowards(_offset, wantOffset, trackSpeed * dt);
        _pitchOffset = MathUtil.MoveTowards(_pitchOffset, wantPitch, trackSpeed * dt);
    }

    private static float Signed(float degrees) => degrees > 180f ? degrees - 360f : degrees;
}
