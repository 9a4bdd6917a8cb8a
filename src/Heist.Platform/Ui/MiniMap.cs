using System.Numerics;
using Heist.Platform.Core;
using Heist.Platform.Graphics;

namespace Heist.Platform.Ui;

/// <summary>
/// A top-down map of the level around a target, drawn in its interface rectangle (a screen corner): the scene
/// seen straight down from above the target, <see cref="viewSize"/> metres across, north up (or the target's
/// heading up), with the active <see cref="MiniMapIcon"/>s over it. The map follows its target: set
/// <see cref="target"/> to another object (the car, the walking camera) and it follows that one.
/// The still ground is drawn once, in tiles kept between frames (<see cref="MiniMapGround"/>), and the map fills
/// itself from them in one draw; what moves is drawn over it as seen from above, each thing as the outline of its
/// top in its lit colour, highest last.
/// </summary>
public sealed class MiniMap : UiGraphic, IOffscreenView
{
    private static int _nextPicture;

    public Transform? target;
    public float viewSize = 60f;
    public float height = 60f;
    public bool rotateWithTarget;
    public LayerMask cullingMask = LayerMask.Everything;
    public Color background = new(0.16f, 0.19f, 0.22f);
    public Color frameColor = new(0.07f, 0.08f, 0.1f, 0.85f);
    public float frameWidth = 8f;
    public bool round = true;

    /// <summary>What moves and is smaller than this many pixels across on the map is left out (specks only clutter it).</summary>
    public const float SmallestPixels = 4f;
    /// <summary>
    /// The same for what moves with a picture on it (a footprint): painted as a flat patch of its colour it would
    /// stand out far more than its mostly clear picture does, and under this size the picture cannot be made out.
    /// </summary>
    public const float SmallestPicturedPixels = 8f;

    private readonly MiniMapGround _ground = new(++_nextPicture);
    private readonly List<MeshRenderer> _shown = new();
    private RenderSystem? _render;
    private MiniMapIconSet? _icons;
    private RenderView _view;
    private float _reach;
    private Vector3 _centre;
    private float _heading;
    private bool _hasView;

    public MiniMap() => raycastTarget = false;

    /// <summary>Ground tiles kept at the moment (for tests).</summary>
    internal int GroundTiles => _ground.TileCount;

    /// <summary>Follows another object from now on.</summary>
    public void SetTarget(SceneObject? obj) => target = obj?.Transform;

    protected override void OnEnabled()
    {
        _render ??= World.GetSystem<RenderSystem>();
        _icons ??= World.GetSystem<MiniMapIconSet>();
        if (_render == null) return;
        _render.AddOffscreen(this);
        // Still listening while hidden (a pause menu), so the kept tiles stay true.
        _ground.Attach(_render);
    }

    protected override void OnDisabled()
    {
        _render?.RemoveOffscreen(this);
        _hasView = false;
    }

    protected override void OnDestroyed()
    {
        _ground.Detach();
        _render?.Backend.ReleasePicture(_ground.Picture);
    }

    /// <summary>Before the frame's cameras: where the map looks this frame, and the ground tiles it needs.</summary>
    LayerMask IOffscreenView.CullingMask => cullingMask;

    public void DrawViews(RenderSystem render)
    {
        _hasView = false;
        if (!IsActiveAndEnabled || target == null || target.SceneObject.IsDestroyed) return;
        var px = Rect.PixelSize;
        if (px.X < 1f || px.Y < 1f) return;
        var f = target.Forward;
        _heading = rotateWithTarget ? MathF.Atan2(f.X, f.Z) : 0f;
        _centre = target.Position;
        float size = MathF.Max(1f, viewSize);
        _view = new RenderView
        {
            Position = _centre + Vector3.UnitY * height,
            OrthoHeight = size,
            Near = 0.5f,
            Far = height + 40f,
            Background = background,
        };
        render.Light(ref _view);
        // Half the diagonal of the ground the map shows, in metres: whatever the heading, it reaches no farther.
        _reach = 0.5f * size * MathF.Sqrt(1f + MathF.Pow(px.X / px.Y, 2));
        _ground.Update(render, _centre, _reach, px.Y / size, _view, cullingMask);
        _hasView = true;
    }

    internal override void Paint(UiPainter painter, float alpha)
    {
        var backend = painter.Backend;
        var q = BaseQuad(painter, alpha);
        q.Round = round;
        var frame = q;
        float fw = frameWidth * MathF.Abs(Transform.LossyScale.X);
        // Round the map's middle, the same width on every side.
        frame.Pivot = q.Pivot + (new Vector2(0.5f) - q.PivotFraction) * q.Size;
        frame.PivotFraction = new Vector2(0.5f);
        frame.Size += new Vector2(fw * 2f);
        frame.Color = frameColor.WithAlpha(frameColor.A * alpha);
        frame.CornerRadius = round ? 0f : fw * 2f;
        // A round map's frame is a ring laid over its edge afterwards; a square map's is a panel under it. Either
        // way the map's pixels are filled once.
        bool ring = round && MathF.Abs(frame.Size.X - frame.Size.Y) < 0.5f;
        if (ring) frame.RingWidth = fw + 1f;
        else backend.DrawQuad(frame);

        var centre = q.Pivot + (new Vector2(0.5f) - q.PivotFraction) * q.Size;
        float metresToPixels = q.Size.Y / MathF.Max(1f, viewSize);
        var (sin, cos) = MathF.SinCos(-_heading);
        if (_hasView)
        {
            var ground = q;
            ground.Color = Color.White.WithAlpha(alpha);
            if (!_ground.Covers(_centre, _reach))
            {
                var under = q;
                under.Color = background.WithAlpha(background.A * alpha);
                backend.DrawQuad(under);
            }
            _ground.Lay(backend, ground, _centre, _heading, metresToPixels);
            PaintMoving(backend, q, centre, metresToPixels, sin, cos, alpha);
        }
        if (ring) backend.DrawQuad(frame);
        if (_icons == null) return;
        var icons = _icons.Icons;
        float scale = MathF.Abs(Transform.LossyScale.X);
        for (int i = 0; i < icons.Count; i++)
        {
            var icon = icons[i];
            var m = OnMap(icon.Transform.Position, metresToPixels, sin, cos);
            var half = q.Size * 0.5f - new Vector2(icon.size * scale * 0.5f);
            if (round)
            {
                float r = MathF.Min(half.X, half.Y);
                if (m.Length() > r) { if (!icon.clampToEdge) continue; m = Vector2.Normalize(m) * r; }
            }
            else if (MathF.Abs(m.X) > half.X || MathF.Abs(m.Y) > half.Y)
            {
                if (!icon.clampToEdge) continue;
                m = Vector2.Clamp(m, -half, half);
            }
            var iconQuad = new UiQuad
            {
                Pivot = centre + new Vector2(m.X, -m.Y),
                Size = new Vector2(icon.size * scale),
                PivotFraction = new Vector2(0.5f, 0.5f),
                Color = icon.color.WithAlpha(icon.color.A * alpha),
                Texture = icon.sprite,
                UvMin = Vector2.Zero,
                UvMax = Vector2.One,
                Round = icon.shape == MiniMapIconShape.Circle && icon.sprite == null,
            };
            if (icon.rotateWithObject)
            {
                var f = icon.Transform.Forward;
                iconQuad.Rotation = -(MathF.Atan2(f.X, f.Z) - _heading) * MathUtil.Rad2Deg;
            }
            if (icon.shape == MiniMapIconShape.Arrow && icon.sprite == null) iconQuad.Texture = ArrowTexture;
            backend.DrawQuad(iconQuad);
        }
    }

    // Map x is world x, map up is world z, turned by the heading when the map turns with its target; in pixels.
    private Vector2 OnMap(Vector3 world, float metresToPixels, float sin, float cos)
    {
        var d = world - _centre;
        return new Vector2(d.X * cos + d.Z * sin, -d.X * sin + d.Z * cos) * metresToPixels;
    }

    /// <summary>
    /// What moves (the renderers drawn alone), wholly inside the map and big enough to see, as its top seen from
    /// above: a turned rectangle for boxes and planes, a disc for the round shapes, lit by the sun from above.
    /// </summary>
    private void PaintMoving(IRenderBackend backend, in UiQuad map, Vector2 centre, float metresToPixels, float sin, float cos, float alpha)
    {
        var moving = _render!.Moving;
        _shown.Clear();
        float inside = MathF.Min(map.Size.X, map.Size.Y) * 0.5f;
        for (int i = 0; i < moving.Count; i++)
        {
            var r = moving[i];
            if (!cullingMask.Contains(r.SceneObject.Layer)) continue;
            RenderSystem.Bounds(r, out var at, out var radius);
            float reach = radius * metresToPixels;
            if (reach * 2f < (r.ActiveMaterial?.MainTexture != null ? SmallestPicturedPixels : SmallestPixels)) continue;
            var m = OnMap(at, metresToPixels, sin, cos);
            bool within = round ? m.Length() + reach <= inside : MathF.Abs(m.X) + reach <= map.Size.X * 0.5f && MathF.Abs(m.Y) + reach <= map.Size.Y * 0.5f;
            if (!within) continue;
            // Highest last: from straight above, what stands higher covers what is under it.
            int k = _shown.Count;
            while (k > 0 && _shown[k - 1].LastMatrix.M42 > at.Y) k--;
            _shown.Insert(k, r);
        }
        float sunOnTop = MathF.Max(0f, -Vector3.Normalize(_view.LightDirection).Y);
        for (int i = 0; i < _shown.Count; i++)
        {
            var r = _shown[i];
            var w = r.LastMatrix;
            // The shape's axes as seen from above, the longest two.
            Vector2 a = new(w.M11, w.M13), b = new(w.M21, w.M23), c = new(w.M31, w.M33);
            if (b.LengthSquared() > a.LengthSquared()) (a, b) = (b, a);
            if (c.LengthSquared() > b.LengthSquared()) (b, c) = (c, b);
            if (b.LengthSquared() > a.LengthSquared()) (a, b) = (b, a);
            var tint = RenderSystem.TintOf(r);
            var lit = new Color(
                MathF.Min(1f, tint.R * (_view.SkyAmbient.R + _view.LightColor.R * sunOnTop)),
                MathF.Min(1f, tint.G * (_view.SkyAmbient.G + _view.LightColor.G * sunOnTop)),
                MathF.Min(1f, tint.B * (_view.SkyAmbient.B + _view.LightColor.B * sunOnTop)),
                tint.A * alpha);
            var m = OnMap(w.Translation, metresToPixels, sin, cos);
            bool boxy = r.shape is MeshShape.Box or MeshShape.Plane;
            float along = a.Length() * metresToPixels, across = b.Length() * metresToPixels;
            var top = new UiQuad
            {
                Pivot = centre + new Vector2(m.X, -m.Y),
                Size = boxy ? new Vector2(along, across) : new Vector2(along),
                PivotFraction = new Vector2(0.5f),
                Color = lit,
                UvMin = Vector2.Zero,
                UvMax = Vector2.One,
                Round = !boxy,
                // Turned from east to the longest axis, clockwise on the map from north as it is in the world.
                Rotation = boxy ? -(MathF.Atan2(a.X, a.Y) - _heading) * MathUtil.Rad2Deg + 90f : 0f,
            };
            backend.DrawQuad(top);
        }
    }

    /// <summary>The arrow sprite for arrow icons without a sprite of their own (generated under Assets).</summary>
    public static readonly Texture ArrowTexture = new() { path = "Textures/ui_arrow.png" };
}
