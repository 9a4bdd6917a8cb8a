using System.Numerics;
using Heist.Platform.Core;
using Heist.Platform.Packages;

namespace Heist;

/// <summary>
/// Moves a low-poly person's limbs. The figure idles (breathing), walks or runs at the pace of the walking avatar
/// above it (its body's speed), or of its own movement when no avatar carries it; it crouches while hidden
/// (<see cref="Crouch"/> and <see cref="StandUp"/>, called from a hiding place's event lists) and gestures while
/// it talks (<see cref="Talk"/>, <see cref="StopTalking"/>). Each joint is an empty object whose authored pose
/// is its rest pose; the motion turns joints about their own axes on top of that, so a figure may be built with
/// any proportions. A joint left unset simply does not move.
/// </summary>
public sealed class CharacterFigure : Component
{
    public Transform? pelvis;
    public Transform? spine;
    public Transform? neck;
    public Transform? leftHip;
    public Transform? rightHip;
    public Transform? leftKnee;
    public Transform? rightKnee;
    public Transform? leftAnkle;
    public Transform? rightAnkle;
    public Transform? leftShoulder;
    public Transform? rightShoulder;
    public Transform? leftElbow;
    public Transform? rightElbow;
    /// <summary>Speed (m/s) at which the walk is in full swing, and at which the run is.</summary>
    public float walkSpeed = 2.2f;
    public float runSpeed = 5.5f;
    /// <summary>Ground covered by one full cycle (two steps) at a walk and at a run, so the feet do not slide.</summary>
    public float walkStride = 1.3f;
    public float runStride = 2.3f;
    /// <summary>Seconds to go fully down into a crouch or back up.</summary>
    public float crouchTime = 0.25f;
    /// <summary>Starts out talking (a figure posed for a dialogue shot).</summary>
    public bool talking;

    // Faster than any walk: a jump in position larger than this in one frame is a teleport, not a step.
    private const float TeleportSpeed = 15f;

    private struct Joint
    {
        public Transform? T;
        public Quaternion Rest;
        public Vector3 RestPosition;

        public Joint(Transform? t)
        {
            T = t;
            Rest = t?.LocalRotation ?? Quaternion.Identity;
            RestPosition = t?.LocalPosition ?? Vector3.Zero;
        }

        /// <summary>Turns the joint by pitch (about its X axis) and roll (about Z), in degrees, from its rest pose.</summary>
        public readonly void Turn(float pitch, float roll = 0f)
        {
            if (T != null) T.LocalRotation = Rest * MathUtil.FromEulerDegrees(pitch, 0f, roll);
        }
    }

    private Joint _pelvis, _spine, _neck, _hipL, _hipR, _kneeL, _kneeR, _ankleL, _ankleR, _shoulderL, _shoulderR, _elbowL, _elbowR;
    private float _thigh, _shin;
    private AvatarController? _avatar;
    private Vector3 _lastPosition;
    private bool _hasLastPosition;
    private float _speed;
    private float _phase;
    private float _crouch;
    private float _talk;
    private float _clock;

    /// <summary>The horizontal speed the figure is moving at, smoothed, in m/s.</summary>
    public float Speed => _speed;
    public bool IsCrouching { get; private set; }
    /// <summary>How far down the crouch is, from 0 (standing) to 1.</summary>
    public float CrouchAmount => _crouch;

    protected override void OnCreated()
    {
        _pelvis = new Joint(pelvis);
        _spine = new Joint(spine);
        _neck = new Joint(neck);
        _hipL = new Joint(leftHip);
        _hipR = new Joint(rightHip);
        _kneeL = new Joint(leftKnee);
        _kneeR = new Joint(rightKnee);
        _ankleL = new Joint(leftAnkle);
        _ankleR = new Joint(rightAnkle);
        _shoulderL = new Joint(leftShoulder);
        _shoulderR = new Joint(rightShoulder);
        _elbowL = new Joint(leftElbow);
        _elbowR = new Joint(rightElbow);
        _thigh = _kneeL.RestPosition.Length();
        _shin = _ankleL.RestPosition.Length();
        _avatar = GetComponentInParent<AvatarController>(true);
        _talk = talking ? 1f : 0f;
    }

    protected override void OnEnabled() => _hasLastPosition = false;

    protected override void OnLateUpdate()
    {
        float dt = Time.DeltaTime;
        if (dt <= 0f) return; // paused: hold the pose
        _clock += dt;
        float measured = MeasureSpeed(dt);
        _speed += (measured - _speed) * MathUtil.Clamp01(12f * dt);
        _crouch = MathUtil.MoveTowards(_crouch, IsCrouching ? 1f : 0f, dt / MathF.Max(0.01f, crouchTime));
        _talk = MathUtil.MoveTowards(_talk, talking ? 1f : 0f, 3f * dt);
        Pose();
    }

    // ---- Operations -------------------------------------------------------------------------------------------

    /// <summary>Goes down into a crouch (hiding); the figure can still shuffle along crouched.</summary>
    public void Crouch() => IsCrouching = true;

    public void StandUp() => IsCrouching = false;

    /// <summary>Starts the talking gesture: the right hand moves as it speaks, the head nods.</summary>
    public void Talk() => talking = true;

    public void StopTalking() => talking = false;

    private float MeasureSpeed(float dt)
    {
        if (_avatar != null && SceneObject.IsAlive(_avatar.SceneObject) && _avatar.IsActiveAndEnabled)
        {
            var v = _avatar.Body.Velocity;
            return new Vector2(v.X, v.Z).Length();
        }
        var here = Transform.Position;
        float speed = 0f;
        if (_hasLastPosition)
        {
            var step = here - _lastPosition;
            speed = new Vector2(step.X, step.Z).Length() / dt;
            if (speed > TeleportSpeed) speed = 0f;
        }
        _lastPosition = here;
        _hasLastPosition = true;
        return speed;
    }

    private void Pose()
    {
        float walk = MathUtil.Clamp01(_speed / MathF.Max(0.01f, walkSpeed));
        float run = MathUtil.Clamp01((_speed - walkSpeed) / MathF.Max(0.01f, runSpeed - walkSpeed));
        float stride = MathUtil.Lerp(walkStride, runStride, run);
        _phase = (_phase + MathF.Tau * _speed / MathF.Max(0.1f, stride) * Time.DeltaTime) % MathF.Tau;
        float c = _crouch;
        float sway = 1f - 0.6f * c; // a crouched shuffle takes smaller steps

        // The gait: legs swing opposite each other, knees bend as a leg swings through, arms swing against the legs.
        float legSwing = (26f * walk + 12f * run) * sway;
        float kneeSwing = (35f * walk + 45f * run) * sway;
        float armSwing = (22f * walk + 12f * run) * sway;
        float s = MathF.Sin(_phase), co = MathF.Cos(_phase);
        float hipL = -legSwing * s, hipR = legSwing * s;
        float kneeL = kneeSwing * MathF.Max(0f, co) + 10f * run, kneeR = kneeSwing * MathF.Max(0f, -co) + 10f * run;
        float breathe = 0.006f * MathF.Sin(_clock * 1.7f); // always a little motion, so an idle figure never looks frozen

        // The crouch folds the legs under a lowered pelvis and leans the body forward.
        hipL = MathUtil.Lerp(hipL, hipL - 80f, c);
        hipR = MathUtil.Lerp(hipR, hipR - 80f, c);
        kneeL += 110f * c;
        kneeR += 110f * c;
        float lean = 10f * run + 28f * c;

        // The pelvis sinks so that the lower foot stays on the ground (a run keeps a little of its flight).
        float reach = MathF.Max(LegReach(hipL, kneeL), LegReach(hipR, kneeR));
        float drop = (_thigh + _shin - reach) * (1f - 0.3f * run * (1f - c));
        if (_pelvis.T != null) _pelvis.T.LocalPosition = _pelvis.RestPosition + new Vector3(0f, breathe - drop, 0f);
        _spine.Turn(lean);
        _hipL.Turn(hipL);
        _hipR.Turn(hipR);
        _kneeL.Turn(kneeL);
        _kneeR.Turn(kneeR);
        // Feet stay flat on the ground whatever the leg does.
        _ankleL.Turn(-(hipL + kneeL) * (0.4f + 0.6f * c));
        _ankleR.Turn(-(hipR + kneeR) * (0.4f + 0.6f * c));

        // Arms: swing with the gait, reach forward in the crouch; the right one gestures while talking.
        float t = _talk * (1f - c);
        float gesture = MathF.Sin(_clock * 7.5f) * 0.5f + MathF.Sin(_clock * 3.1f) * 0.5f;
        float armL = armSwing * s - 35f * c;
        float armR = -armSwing * s - 35f * c;
        float elbowL = -(12f * walk + 70f * run) - 45f * c;
        float elbowR = elbowL;
        armR = MathUtil.Lerp(armR, -30f + 10f * gesture, t);
        elbowR = MathUtil.Lerp(elbowR, -75f + 18f * gesture, t);
        _shoulderL.Turn(armL);
        _shoulderR.Turn(armR, 10f * t);
        _elbowL.Turn(elbowL);
        _elbowR.Turn(elbowR);
        // The head keeps looking ahead as the body leans, and nods a little while talking.
        _neck.Turn(-lean * 0.7f + t * 4f * MathF.Sin(_clock * 4.2f));
    }

    /// <summary>How far below the hip a leg reaches with its hip and knee turned so (degrees).</summary>
    private float LegReach(float hip, float knee) =>
        _thigh * MathF.Cos(hip * MathUtil.Deg2Rad) + _shin * MathF.Cos((hip + knee) * MathUtil.Deg2Rad);
}
