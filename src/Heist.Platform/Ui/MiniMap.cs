using System.Numerics;
using Heist.Platform.Core;
using Heist.Platform.Graphics;

namespace Heist.Platform.Ui;

/// <summary>
/// A top-down map of the level around a target, drawn in its interface rectangle (a screen corner): the scene
/// seen straight down from above the target, <see cref="viewSize"/> metres across, north up (or the target's
/// heading up), with the active <see cref="MiniMapIcon"/>s over it. The map follows its target: set
/// <see cref="target"/> to another object (the car, the walking camera) and it follows that one.
/// The still ground is drawn once, in tiles kept between frames (<see cref="MiniMapGround"/>); each frame the
/// tiles are laid straight onto the screen in the map's rectangle and what moves is drawn over them.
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

    private readonly MiniMapGround _ground = new(() => ++_nextPicture);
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
        if (_render == null) return;
        _ground.Detach();
        _ground.Release(_render.Backend);
    }

    /// <summary>Before the frame's cameras: where the map looks this frame, and the ground tiles it needs.</summary>
    public void DrawViews(RenderSystem render)
    {
        _hasView = false;
        if (!IsActiveAndEnabled || target == null || target.SceneObject.IsDestroyed) return;
        var px = Rect.PixelSize;
        if (px.X < 1f || px.Y < 1f) return;
        var f = target.Forward;
        _heading = rotateWithTarget ? MathF.Atan2(f.X, f.Z) : 0f;
        _centre = target.Position;
        var up = new Vector3(MathF.Sin(_heading), 0f, MathF.Cos(_heading));
        float size = MathF.Max(1f, viewSize);
        _view = new RenderView
        {
            Position = _centre + Vector3.UnitY * height,
            Rotation = MathUtil.LookRotation(-Vector3.UnitY, up),
            OrthoHeight = size,
            Near = 0.5f,
            Far = height + 40f,
            Background = background,
            ScreenSize = px,
            ClipRound = round,
            Content = ViewContent.Moving,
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
        frame.Size += new Vector2(fw * 2f);
        frame.Color = frameColor.WithAlpha(frameColor.A * alpha);
        frame.CornerRadius = round ? 0f : fw * 2f;
        backend.DrawQuad(frame);
        if (_hasView && _render != null)
        {
            if (!_ground.Covers(_centre, _reach))
            {
                var under = q;
                under.Color = background.WithAlpha(background.A * alpha);
                backend.DrawQuad(under);
            }
            _view.ScreenMin = q.Pivot - q.PivotFraction * q.Size;
            _view.ScreenSize = q.Size;
            _view.Fade = 1f - alpha;
            backend.BeginView(_view);
            _ground.Lay(backend, _centre, _reach);
            _render.DrawContent(_view, cullingMask);
            backend.EndView();
        }
        if (_icons == null) return;
        var icons = _icons.Icons;
        var topLeft = q.Pivot - q.PivotFraction * q.Size;
        var centre = topLeft + q.Size * 0.5f;
        float scale = MathF.Abs(Transform.LossyScale.X);
        float metresToPixels = q.Size.Y / MathF.Max(1f, viewSize);
        var (sin, cos) = MathF.SinCos(-_heading);
        for (int i = 0; i < icons.Count; i++)
        {
            var icon = icons[i];
            var d = icon.Transform.Position - _centre;
            // Map x is world x, map up is world z, turned by the heading when the map turns with its target.
            var m = new Vector2(d.X * cos + d.Z * sin, -d.X * sin + d.Z * cos) * metresToPixels;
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
            painter.Backend.DrawQuad(iconQuad);
        }
    }

    /// <summary>The arrow sprite for arrow icons without a sprite of their own (generated under Assets).</summary>
    public static readonly Texture ArrowTexture = new() { path = "Textures/ui_arrow.png" };
}
