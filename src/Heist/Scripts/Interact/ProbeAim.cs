using System.Numerics;
using Heist.Platform.Core;
using Heist.Platform.Graphics;
using Heist.Platform.Packages;
using Heist.Platform.Physics;

namespace Heist;

/// <summary>
/// Points the interaction probe where the player reaches: from the figure's chest, the way the view looks, and
/// at the view's rest pitch aimed down at table height, so that walking up to a bag on a table and facing it is
/// enough. Tilting the view tilts the reach by as much. Of the usable things within reach, the one nearest that
/// line, or the way the figure itself faces (within <see cref="coneDegrees"/> across, more up and down), draws the probe's one ray onto itself, so
/// it need not be aimed at finely; walls and furniture still stop the ray. A lock still shut (a board, a bar, a
/// padlock) draws it from further up or down than other things, so that facing a door offers what holds it shut. When the camera rises to see over a
/// wall the probe keeps to the look the player chose. A small sight dot shows where the ray ends, brighter on
/// something that can be used. Put it before the probe on the same object, so the probe casts along this
/// frame's aim.
/// </summary>
public sealed class ProbeAim : Component
{
    /// <summary>The walking camera rig; the scene's one is found when left empty.</summary>
    public AvatarCamera? view;
    /// <summary>Height above the player's feet the reach starts from.</summary>
    public float reachHeight = 1.3f;
    /// <summary>How far down the reach looks while the view is at its rest pitch: table height a step ahead.</summary>
    public float restDownDegrees = 24f;
    /// <summary>How far across the line of reach a usable thing may be and still draw the probe onto itself.</summary>
    public float coneDegrees = 25f;
    /// <summary>How far up or down the line of reach it may be (shelves, the floor).</summary>
    public float coneUpDownDegrees = 45f;
    public Transform? sight;
    public Color sightColor = new(1f, 1f, 1f, 0.7f);
    public Color sightActiveColor = new(0.95f, 0.76f, 0.31f);

    // How often the list of usable things is read again (they come and go with the level).
    private const float RescanSeconds = 0.5f;

    private Interact? _probe;
    private MeshRenderer? _sightRenderer;
    private float _restPitch;
    private float _nextScan = float.NegativeInfinity;
    private readonly List<Collider> _usable = new();
    // The lock each usable collider is, or null (kept beside it, so the frame's choice looks nothing up).
    private readonly List<Lock?> _locks = new();
    private readonly List<Collider> _scratch = new();
    private Collider? _drawnBy;

    // The thing that drew the probe last frame keeps it against one that is only a little nearer the line, so that
    // two things about as near (a board and the door behind it) do not trade the probe, and its prompt, from frame
    // to frame while the view barely moves.
    private const float KeepFactor = 0.6f;

    // How far to the side of the line (metres) a thing close by may be and still be in reach.
    private const float NearSideways = 0.8f;

    // How much being off the figure's facing counts against what being off the view's line does: where both
    // offer something, the view's choice, which the player aims, comes first.
    private const float FacingAcrossShare = 1.2f;

    // How much being up or down from the line counts against a lock still shut (a board, a bar, a padlock): it sits
    // on its door wherever the door needs it, and it is what a press there can work, so a player facing the door
    // gets the high board rather than the door it holds shut. Aimed at the door itself, the door still comes first.
    private const float ShutLockUpDownShare = 0.05f;

    /// <summary>The player's own line of reach this frame, before a usable thing near it draws the probe aside.</summary>
    public Vector3 Reach { get; private set; } = Vector3.UnitZ;

    protected override void OnCreated()
    {
        _probe = GetComponent<Interact>();
        _sightRenderer = sight?.SceneObject.GetComponent<MeshRenderer>();
    }

    protected override void OnStart()
    {
        view ??= World.FindComponent<AvatarCamera>();
        _restPitch = view?.pitch ?? 0f;
    }

    protected override void OnUpdate()
    {
        if (view == null || !view.IsActiveAndEnabled || view.target == null) return;
        var origin = view.target.Position + Vector3.UnitY * reachHeight;
        var reach = ReachFor(view.Yaw, view.pitch);
        Reach = reach;
        var aim = Nearest(origin, reach, out var at) ? Vector3.Normalize(at - origin) : reach;
        Transform.SetPositionAndRotation(origin, MathUtil.LookRotation(aim, Vector3.UnitY));
    }

    /// <summary>The line of reach of a view at this heading and pitch (degrees, as the walking camera counts them).</summary>
    public Vector3 ReachFor(float viewYaw, float viewPitch)
    {
        float pitch = Math.Clamp(restDownDegrees + viewPitch - _restPitch, -80f, 80f);
        return Vector3.Transform(Vector3.UnitZ, MathUtil.FromEulerDegrees(pitch, viewYaw, 0f));
    }

    protected override void OnLateUpdate()
    {
        if (sight == null) return;
        bool show = _probe != null && _probe.IsActiveAndEnabled;
        if (sight.SceneObject.ActiveSelf != show) sight.SceneObject.SetActive(show);
        if (!show) return;
        sight.Position = _probe!.RayEnd;
        if (_sightRenderer != null) _sightRenderer.color = _probe.Current != null ? sightActiveColor : sightColor;
    }

    /// <summary>The middle of the usable thing within reach nearest the line, if one is near enough to it.</summary>
    private bool Nearest(Vector3 origin, Vector3 reach, out Vector3 at)
    {
        at = default;
        if (_probe == null) return false;
        Rescan();
        float range = _probe.rayDistance;
        float yaw = MathF.Atan2(reach.X, reach.Z), pitch = MathF.Asin(Math.Clamp(reach.Y, -1f, 1f));
        // The figure's own facing reaches too: a player who steps sideways up to a bag faces it with the figure,
        // not with the view.
        float facing = view!.target!.EulerAngles.Y * MathUtil.Deg2Rad;
        float best = float.MaxValue;
        Collider? chosen = null;
        for (int i = 0; i < _usable.Count; i++)
        {
            var c = _usable[i];
            if (c.IsDestroyed || !c.IsActiveAndEnabled) continue;
            var point = c.Transform.TransformPoint(c.center);
            var to = point - origin;
            float distance = to.Length();
            if (distance < 1e-3f || distance > range) continue;
            float heading = MathF.Atan2(to.X, to.Z);
            float offView = MathF.Abs(DeltaRadians(heading, yaw)), offFacing = MathF.Abs(DeltaRadians(heading, facing));
            float across = MathF.Min(offView, offFacing) * MathUtil.Rad2Deg;
            float upDown = MathF.Abs(MathF.Asin(Math.Clamp(to.Y / distance, -1f, 1f)) - pitch) * MathUtil.Rad2Deg;
            // Close by, what lies within an arm's width to the side is in reach too, though it is many degrees off.
            float flat = MathF.Sqrt(to.X * to.X + to.Z * to.Z);
            float cone = MathF.Max(coneDegrees, MathF.Atan2(NearSideways, flat) * MathUtil.Rad2Deg);
            if (across > cone || upDown > coneUpDownDegrees) continue;
            // Across counts twice what up and down does: the player faces a thing more readily than tilts to it.
            float upDownShare = _locks[i] is { isOpen: false } ? ShutLockUpDownShare : 0.5f;
            float ranked = MathF.Min(offView, offFacing * FacingAcrossShare) * MathUtil.Rad2Deg;
            float score = ranked / cone * (ranked / cone) + upDown / coneUpDownDegrees * (upDown / coneUpDownDegrees) * upDownShare;
            if (c == _drawnBy) score *= KeepFactor;
            if (score >= best) continue;
            best = score;
            chosen = c;
            at = point;
        }
        _drawnBy = chosen;
        return chosen != null;
    }

    /// <summary>Reads again, now and then, the colliders of the objects that carry the probe's tag.</summary>
    private void Rescan()
    {
        if (Time.Time < _nextScan) return;
        _nextScan = Time.Time + RescanSeconds;
        _usable.Clear();
        _locks.Clear();
        var objects = World.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (o.IsDestroyed || !o.ActiveInHierarchy || !o.CompareTag(_probe!.interactTag)) continue;
            _scratch.Clear();
            o.GetComponents(_scratch);
            if (_scratch.Count == 0) o.GetComponentsInChildren(_scratch);
            if (_scratch.Count == 0) continue;
            _usable.Add(_scratch[0]);
            _locks.Add(o.GetComponent<Lock>());
        }
    }

    private static float DeltaRadians(float a, float b)
    {
        float d = (a - b) % (2f * MathF.PI);
        if (d > MathF.PI) d -= 2f * MathF.PI;
        if (d < -MathF.PI) d += 2f * MathF.PI;
        return d;
    }
}
