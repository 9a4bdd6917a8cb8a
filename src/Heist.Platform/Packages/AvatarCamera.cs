using System.Numerics;
using Heist.Platform.Core;
using Heist.Platform.Graphics;
using Heist.Platform.Input;
using Heist.Platform.Physics;

namespace Heist.Platform.Packages;

/// <summary>
/// The walking avatar's camera rig: follows behind the target at <see cref="distance"/>, turns with the look
/// input, and keeps the whole target in sight. It keeps its distance by sweeping a sphere of <see cref="radius"/>
/// back from the pivot, so it never stands in a wall, a door leaf or a post: what the sweep meets pulls it in (at
/// once; it eases back out once the way is clear, never through anything). With <see cref="liftOverWalls"/> set
/// it first rises (looks down more steeply, by up to that many degrees, never past <see cref="maxLiftedPitch"/>)
/// when that gives it room over a wall behind the player, and settles back once the wall is passed. Backed up to
/// a wall it cannot rise over, it stays at its distance beyond the wall and the wall is faded, rather than come
/// into the player's head. What is drawn between the camera and the target (a wall, furniture, a tree's crown)
/// is faded to <see cref="fadeTo"/> while it is in the way. Only with no room anywhere does it come in close; so
/// close that it would look out of the avatar's head, it hides the avatar's renderers until it stands back again.
/// It moves its own object; the camera brain shows the view from it.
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
    /// <summary>Gap kept between the camera's sphere and a wall it pulls in for.</summary>
    public float wallMargin = 0.05f;
    /// <summary>The camera's own room: the sphere swept back from the pivot, and kept clear of everything solid.</summary>
    public float radius = 0.3f;
    public float minDistance = 0.6f;
    /// <summary>What pulls the camera in; the player, items and triggers do not.</summary>
    public LayerMask obstacleLayers = new(~((1 << Layers.Player) | (1 << Layers.IgnoreRaycast) | (1 << Layers.Item) | (1 << Layers.Ui)));
    /// <summary>Most degrees of pitch the camera may add to see over a wall instead of pulling in; 0 for none.</summary>
    public float liftOverWalls;
    /// <summary>The steepest the camera looks down when it rises over a wall: indoors the view stays behind the player.</summary>
    public float maxLiftedPitch = 55f;
    public float liftSharpness = 6f;
    /// <summary>
    /// Nearer than this to the pivot the camera hides the target's renderers; so near, it rather stands at its full
    /// distance beyond what is in the way, when that place is free.
    /// </summary>
    public float hideTargetWithin = 1.2f;
    /// <summary>How fast the camera eases back out once what it pulled in for is out of the way, per second.</summary>
    public float releaseSharpness = 5f;
    /// <summary>How solidly what stands between the camera and the target is drawn; 1 leaves it alone.</summary>
    public float fadeTo = 0.12f;
    /// <summary>What may be faded: everything but the player and the interface.</summary>
    public LayerMask fadeLayers = new(~((1 << Layers.Player) | (1 << Layers.Ui)));

    // Tried lifts, as shares of liftOverWalls: the lowest that gives a clear view is taken.
    private const int LiftSteps = 4;
    // A view counts as clear when the camera keeps this share of its distance.
    private const float ClearShare = 0.8f;
    // The target's feet and middle, as shares of the pivot's height, which must be in sight as well as the pivot.
    private const float FeetShare = 0.15f, MiddleShare = 0.55f;
    // The head itself, below the pivot (which hangs above it): what is faded must clear the line to it.
    private const float HeadShare = 0.85f;
    // Steps of the search for the furthest place from which the whole target is in sight.
    private const int ReachSearchSteps = 5;
    // Seconds a faded renderer takes to fade out or back in.
    private const float FadeTime = 0.15f;
    // How much further from the wall than hideTargetWithin the player steps before the camera comes back in from beyond it.
    private const float StayBeyondShare = 2f;
    // Gliding in from beyond a wall ends this near the place it glides to.
    private const float GlideDone = 0.05f;

    private InputSystem? _input;
    private RenderSystem? _render;
    private CameraSight _sight = null!;
    private float _yaw;
    private Vector3 _pivot;
    private bool _placed;
    private float _lift;
    // Whether the camera stands beyond a wall the player is backed up to, and whether it is gliding back in from there.
    private bool _standsBeyond, _glideIn;
    private readonly List<MeshRenderer> _hiddenRenderers = new();
    private bool _targetHidden;
    private readonly List<MeshRenderer> _faded = new();
    private readonly List<MeshRenderer> _inTheWay = new();
    // The target's own renderers are never faded (they are looked at); found again when the target changes.
    private readonly List<MeshRenderer> _targetRenderers = new();
    private Transform? _renderersOf;
    // Where the target is now (the pivot trails it a little): what must be in sight and unfaded.
    private Vector3 _top, _head, _feet, _middle;

    public float Yaw => _yaw;

    protected override void OnCreated()
    {
        _input = World.GetSystem<InputSystem>();
        _render = World.GetSystem<RenderSystem>();
        _sight = new CameraSight(World.GetSystem<PhysicsSystem>());
    }

    protected override void OnEnabled() => _placed = false;

    protected override void OnDisabled()
    {
        HideTarget(false);
        for (int i = 0; i < _faded.Count; i++)
            if (!_faded[i].IsDestroyed) _faded[i].Fade = 1f;
        _faded.Clear();
    }

    protected override void OnLateUpdate()
    {
        if (target == null || !SceneObject.IsAlive(target.SceneObject)) return;
        float dt = Time.DeltaTime;
        var body = target.SceneObject.GetComponent<Rigidbody>();
        var followed = body != null ? body.InterpolatedPosition : target.Position;
        var wantedPivot = followed + Vector3.UnitY * pivotHeight;
        _top = wantedPivot;
        _head = followed + Vector3.UnitY * (pivotHeight * HeadShare);
        _feet = followed + Vector3.UnitY * (pivotHeight * FeetShare);
        _middle = followed + Vector3.UnitY * (pivotHeight * MiddleShare);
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
            _pivot = MathUtil.Damp(_pivot, wantedPivot, followSharpness, dt);
        }

        if (liftOverWalls <= 0f) _lift = 0f;
        else if (snap) _lift = LiftNeeded(body);
        else if (dt > 0f)
        {
            // The camera rises at once when that keeps the player in sight (as it pulls in at once), and settles
            // back slowly, so the view does not bob as the player walks along a wall. Standing beyond a wall, it
            // sees the player through the faded wall already, so it rises smoothly too.
            float needed = LiftNeeded(body);
            _lift = needed > _lift && !_standsBeyond ? needed : MathUtil.Damp(_lift, needed, liftSharpness, dt);
        }

        var rotation = MathUtil.FromEulerDegrees(Lifted(_lift), _yaw, 0f);
        var back = -Vector3.Transform(Vector3.UnitZ, rotation);
        float wanted = Place(back, body);
        // Coming back in from beyond a wall, it glides through the faded wall rather than jumping to the player's back.
        if (_standsBeyond) _glideIn = true;
        else if (_glideIn && _sight.Kept <= wanted + GlideDone) _glideIn = false;
        bool glide = _glideIn && !_standsBeyond;
        float reach = _sight.Keep(wanted, releaseSharpness, dt, snap, glide);
        // Easing out must not carry the camera through what it stood clear of: it goes straight to the free place.
        if (reach < wanted && _sight.Inside(_pivot + back * reach, radius, obstacleLayers, body)) reach = _sight.Keep(wanted, releaseSharpness, dt, true);
        // Nor does gliding in stand it in the wall: it steps across the wall to the first free place on its way.
        else if (glide && reach > wanted) reach = GlidePast(back, reach, wanted, body);
        Transform.Position = _pivot + back * reach;
        Transform.Rotation = rotation;
        HideTarget(reach < hideTargetWithin);
        FadeWhatIsInTheWay(dt);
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

    /// <summary>
    /// How far the camera can stand back along this direction: as far as the swept sphere goes (less a small gap),
    /// and, as far as standing nearer helps, with nothing solid between it and the target's middle and feet.
    /// </summary>
    private float Reach(Vector3 back, Rigidbody? body)
    {
        float nearest = MathF.Min(minDistance, distance);
        float reach = distance;
        float free = _sight.FreeDistance(_pivot, back, distance + wallMargin, obstacleLayers, body, radius);
        if (free < distance + wallMargin) reach = MathF.Max(nearest, free - wallMargin);
        if (SeesBody(_pivot + back * reach, body)) return reach;
        float near = MathF.Min(nearest, reach);
        // When even the nearest place does not see the feet (a low prop right by the player), pulling in is no
        // help: the camera stays, and what is drawn in the way is faded.
        if (!SeesBody(_pivot + back * near, body)) return reach;
        float far = reach;
        for (int i = 0; i < ReachSearchSteps; i++)
        {
            float mid = (near + far) * 0.5f;
            if (SeesBody(_pivot + back * mid, body)) near = mid;
            else far = mid;
        }
        return near;
    }

    /// <summary>
    /// Where the camera stands along this direction: as far as <see cref="Reach"/> lets it, or, when that would
    /// put it in the player's head, at its full distance beyond what is in the way, if that place is free (what
    /// stands between is then faded).
    /// </summary>
    private float Place(Vector3 back, Rigidbody? body)
    {
        float reach = Reach(back, body);
        // Once beyond, it stays there until the player has stepped well clear of the wall, so a step to and fro by
        // the wall does not swing the view in and out.
        float within = _standsBeyond ? hideTargetWithin * StayBeyondShare : hideTargetWithin;
        _standsBeyond = reach < within && !_sight.Inside(_pivot + back * distance, radius, obstacleLayers, body);
        return _standsBeyond ? distance : reach;
    }

    /// <summary>The first place from <paramref name="reach"/> in towards <paramref name="wanted"/> where the camera stands in nothing.</summary>
    private float GlidePast(Vector3 back, float reach, float wanted, Rigidbody? body)
    {
        float free = reach;
        while (free > wanted && _sight.Inside(_pivot + back * free, radius, obstacleLayers, body)) free -= radius * 0.5f;
        free = MathF.Max(free, wanted);
        return free < reach ? _sight.Keep(free, releaseSharpness, 0f, true) : reach;
    }

    private bool SeesBody(Vector3 eye, Rigidbody? body) =>
        _sight.Clear(eye, _feet, obstacleLayers, body) && _sight.Clear(eye, _middle, obstacleLayers, body);

    /// <summary>
    /// Fades what is drawn between the camera and the target's top (the pivot), head, middle and feet, and brings back what no
    /// longer is; each eases over <see cref="FadeTime"/>.
    /// </summary>
    private void FadeWhatIsInTheWay(float dt)
    {
        _inTheWay.Clear();
        // Only what is drawn can be in the way of the eye (a headless run draws nothing).
        if (_render is { IsDrawing: true } && fadeTo < 1f && target != null)
        {
            var eye = Transform.Position;
            _render.RenderersOnSegment(eye, _top, fadeLayers, _inTheWay);
            _render.RenderersOnSegment(eye, _head, fadeLayers, _inTheWay);
            _render.RenderersOnSegment(eye, _middle, fadeLayers, _inTheWay);
            _render.RenderersOnSegment(eye, _feet, fadeLayers, _inTheWay);
            if (_renderersOf != target)
            {
                _renderersOf = target;
                _targetRenderers.Clear();
                target.SceneObject.GetComponentsInChildren(_targetRenderers, includeInactive: true);
            }
            // What is see-through by its own colour (glass, a security camera's beam and its patch on the floor)
            // hides nothing, and fading it would hide the beam just when the player walks into it.
            for (int i = _inTheWay.Count - 1; i >= 0; i--)
                if (_targetRenderers.Contains(_inTheWay[i]) || SeeThroughOfItself(_inTheWay[i])) _inTheWay.RemoveAt(i);
        }
        float step = dt > 0f ? dt / FadeTime : 1f;
        for (int i = 0; i < _inTheWay.Count; i++)
        {
            var r = _inTheWay[i];
            if (!_faded.Contains(r)) _faded.Add(r);
        }
        for (int i = _faded.Count - 1; i >= 0; i--)
        {
            var r = _faded[i];
            bool inTheWay = _inTheWay.Contains(r);
            if (r.IsDestroyed) { _faded.RemoveAt(i); continue; }
            r.Fade = MathUtil.MoveTowards(r.Fade, inTheWay ? fadeTo : 1f, step * (1f - fadeTo));
            if (!inTheWay && r.Fade >= 1f) _faded.RemoveAt(i);
        }
    }

    private static bool SeeThroughOfItself(MeshRenderer r) => r.color.A * (r.ActiveMaterial?.Color.A ?? 1f) < 0.999f;

    /// <summary>
    /// The smallest of the tried lifts from which the camera stands back nearly its full distance; when none does,
    /// the one that lets it stand back furthest (no lift when none helps: it then looks ahead).
    /// </summary>
    private float LiftNeeded(Rigidbody? body)
    {
        float best = 0f, bestReach = -1f;
        for (int i = 0; i <= LiftSteps; i++)
        {
            float lift = liftOverWalls * i / LiftSteps;
            if (i > 0 && Lifted(lift) <= Lifted(liftOverWalls * (i - 1) / LiftSteps)) break;
            var rotation = MathUtil.FromEulerDegrees(Lifted(lift), _yaw, 0f);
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

    /// <summary>The pitch with a lift added, no steeper than <see cref="maxLiftedPitch"/> (nor lower than the look's own pitch).</summary>
    private float Lifted(float lift) => lift <= 0f ? pitch : MathF.Max(pitch, MathF.Min(maxLiftedPitch, pitch + lift));
}
