using System.Numerics;
using Heist.Platform.Core;
using Heist.Platform.Graphics;
using Heist.Platform.Packages;
using Heist.Platform.Physics;

namespace Heist.Tests.Levels;

/// <summary>
/// What a player sees along each level's winning route, sampled every frame the walking view is live: the camera
/// stands in nothing solid, never shows the view from inside the figure, and has the figure's head on screen
/// with nothing drawn solid in the way (a faded wall does not count) but for moments of at most
/// <see cref="LongestBlocked"/>; and a security camera's floor patch has an edge that stands apart from the floor
/// it lands on (the hall's carpet, the lawn, the road).
/// </summary>
public sealed class PlayerViewTests : IDisposable
{
    // The longest the head may be hidden at a stretch: the camera pulls in at once, but a door leaf swinging
    // shut between frames, or the figure passing a post, may hide it for a moment.
    private const float LongestBlocked = 0.5f;
    // How far apart (in RGB) the patch's edge must be from the floor under it.
    private const float EdgeContrast = 0.3f;

    private readonly GameWorld _g = new();

    public void Dispose() => _g.Dispose();

    private World W => _g.World;

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Along_the_winning_route_the_player_stays_in_view_and_the_beam_reads_on_every_floor(int level)
    {
        W.Store.SetInt("uLevels0", level);
        AppController.SelectedLevel = level;
        var pilot = AutoplayPilot.Launch(W, "win");
        Assert.True(W.LoadNow(Game.GameplayScene));
        var watch = new Watch(W);
        _g.StepUntilQuit(60 * 220, watch.Frame);
        Assert.StartsWith($"Autoplay: level {level + 1} (index {level}), route \"win\": won", Assert.Single(pilot.Summaries));

        Assert.True(watch.Sampled > 600, $"the walking view was live for {watch.Sampled} frames");
        Assert.True(watch.Inside == null, watch.Inside);
        Assert.True(watch.LongestInFigure <= LongestBlocked, $"the camera was in the figure for {watch.LongestInFigure:0.00} s at a stretch, {watch.HidFigure}");
        Assert.True(watch.OffScreen == null, watch.OffScreen);
        Assert.True(watch.LongestBlocked <= LongestBlocked, $"the head was hidden for {watch.LongestBlocked:0.00} s at a stretch, {watch.Blocker}");
        // (The last level's yard camera wakes only when the trip-wire snaps, which the winning route keeps clear of.)
        if (level != 4) Assert.NotEmpty(watch.Floors);
        foreach (var (floor, contrast) in watch.Floors)
            Assert.True(contrast >= EdgeContrast, $"the beam's edge on {floor} is only {contrast:0.00} from the floor's colour");
    }

    private sealed class Watch
    {
        private readonly World _w;
        private readonly AvatarCamera _rig;
        private readonly Camera _eye;
        private readonly Transform _player;
        private readonly Rigidbody _body;
        private readonly PhysicsSystem _physics;
        private readonly RenderSystem _render;
        private readonly List<MeshRenderer> _own = new();
        private readonly List<MeshRenderer> _scratch = new();
        private readonly List<ViewCone> _cones = new();
        private float _blockedFor, _inFigureFor;

        public Watch(World w)
        {
            _w = w;
            _rig = w.FindComponent<AvatarCamera>()!;
            _eye = w.Find("Main Camera")!.GetComponent<Camera>()!;
            _player = w.Find("Player")!.Transform;
            _body = _player.SceneObject.GetComponent<Rigidbody>()!;
            _physics = w.GetSystem<PhysicsSystem>()!;
            _render = w.GetSystem<RenderSystem>()!;
            _player.SceneObject.GetComponentsInChildren(_own, includeInactive: true);
        }

        public int Sampled { get; private set; }
        public string? Inside { get; private set; }
        public string? HidFigure { get; private set; }
        public float LongestInFigure { get; private set; }
        public string? OffScreen { get; private set; }
        public float LongestBlocked { get; private set; }
        public string? Blocker { get; private set; }
        /// <summary>The smallest contrast seen between the patch's edge and each floor it lay on.</summary>
        public Dictionary<string, float> Floors { get; } = new();

        public void Frame()
        {
            Beams();
            // Only while the walking view is what is shown (not the opening or closing shots, the car, a hiding place).
            if (!_player.SceneObject.ActiveInHierarchy || !_rig.IsActiveAndEnabled) return;
            var eye = _eye.Transform.Position;
            if (Vector3.Distance(eye, _rig.Transform.Position) > 0.01f) return;
            if (!_own.Exists(r => r.IsActiveAndEnabled && r.SceneObject.ActiveInHierarchy)) return; // hidden in a bed or chest
            Sampled++;
            var at = $"at {_w.Time.Time:0.0} s with the player at {_player.Position} and the camera at {eye}";
            if (_physics.CheckSphere(eye, 0.15f, _rig.obstacleLayers, _body)) Inside ??= $"the camera stood inside something {at}";
            bool inFigure = Vector3.Distance(eye, _player.Position + Vector3.UnitY * _rig.pivotHeight) < _rig.hideTargetWithin;
            _inFigureFor = inFigure ? _inFigureFor + _w.Time.DeltaTime : 0f;
            if (_inFigureFor > LongestInFigure)
            {
                LongestInFigure = _inFigureFor;
                HidFigure = $"the camera came into the figure {at}";
            }
            var head = _player.Position + Vector3.UnitY * (_rig.pivotHeight * 0.85f);
            var screen = _eye.WorldToScreenPoint(head);
            if (!(screen.Z > 0f && screen.X >= 0f && screen.X <= _eye.PixelWidth && screen.Y >= 0f && screen.Y <= _eye.PixelHeight))
                OffScreen ??= $"the head was off screen at {screen} {at}";
            string? blocker = SolidBetween(eye, head);
            _blockedFor = blocker != null ? _blockedFor + _w.Time.DeltaTime : 0f;
            if (_blockedFor > LongestBlocked)
            {
                LongestBlocked = _blockedFor;
                Blocker = $"{blocker} in the way {at}";
            }
        }

        // What is drawn solid between the eye and the point: a collider whose renderers are not faded, or a renderer.
        private string? SolidBetween(Vector3 eye, Vector3 point)
        {
            var way = point - eye;
            if (_physics.RayCast(eye, Vector3.Normalize(way), way.Length() - 0.1f, _rig.obstacleLayers, out var hit, QueryTriggers.Ignore, _body)
                && hit.Collider.AttachedRigidbody is not { isKinematic: false })
            {
                _scratch.Clear();
                hit.Collider.SceneObject.GetComponentsInChildren(_scratch);
                if (_scratch.Count == 0 || !_scratch.TrueForAll(RenderSystem.IsSeeThrough)) return hit.Collider.SceneObject.Path;
            }
            _scratch.Clear();
            _render.RenderersOnSegment(eye, point, _rig.fadeLayers, _scratch);
            foreach (var r in _scratch)
                if (!_own.Contains(r) && !RenderSystem.IsSeeThrough(r)) return r.SceneObject.Path;
            return null;
        }

        private void Beams()
        {
            _cones.Clear();
            foreach (var c in _w.Components)
                if (c is ViewCone { IsActiveAndEnabled: true, spot: not null } cone) _cones.Add(cone);
            foreach (var cone in _cones)
            {
                var spot = cone.spot!;
                var look = spot.SceneObject.GetComponent<MeshRenderer>();
                if (look is not { Enabled: true } || !spot.SceneObject.ActiveInHierarchy) continue;
                if (!_physics.RayCast(spot.Position + Vector3.UnitY * 0.3f, -Vector3.UnitY, 1f, LayerMask.Everything, out var hit, QueryTriggers.Ignore)) continue;
                _scratch.Clear();
                hit.Collider.SceneObject.GetComponents(_scratch);
                if (_scratch.Count == 0) continue;
                var floor = Shade(_scratch[0]);
                var edge = cone.edgeColor;
                float contrast = MathF.Sqrt((edge.R - floor.R) * (edge.R - floor.R) + (edge.G - floor.G) * (edge.G - floor.G) + (edge.B - floor.B) * (edge.B - floor.B));
                string name = hit.Collider.SceneObject.Path;
                Floors[name] = Floors.TryGetValue(name, out var before) ? MathF.Min(before, contrast) : contrast;
            }
        }

        private static Color Shade(MeshRenderer r)
        {
            var m = r.ActiveMaterial?.Color ?? Color.White;
            return new Color(r.color.R * m.R, r.color.G * m.G, r.color.B * m.B);
        }
    }
}
