using System.Globalization;
using System.Numerics;
using Heist.Platform.Core;
using Heist.Platform.Graphics;
using Heist.Platform.Ui;

namespace Heist;

/// <summary>
/// The objective marker: an icon on the interface that shows where the objective lies and how far it is. Each
/// physics step it projects the objective into the screen and slides the icon towards that point inside a margin
/// from the edges. An objective off the screen ahead holds the icon where the line from the screen's middle
/// towards it meets the margin; one behind the view holds it at the left or the right edge, on the side the
/// view turns less to face it, and keeps it on that side until the objective is well past straight behind
/// (<see cref="behindHold"/>), so that it never jumps from corner to corner. The icon keeps clear of the
/// interface panels named in <see cref="keepOutOf"/> while they show: one at the top pushes it down, one at the
/// bottom pushes it up, and it then counts as held there. The distance is written in whole metres. Each frame
/// it fades out near the objective and back in away from it, and while visible decides at which edge, if any,
/// the icon is held and tells <see cref="onClamp"/> (bind <see cref="Clamping"/> there to turn the edge arrow).
/// </summary>
public sealed class WayPoint : Component
{
    /// <summary>The marker's bound event list, called each frame while it is visible.</summary>
    public sealed class OnClamp : EventList { }

    /// <summary>At this distance from the objective or nearer the marker fades out.</summary>
    public float Hide_Range;
    public Image? UIWayPoint;
    public TextLabel? DistanceTxt;
    public Camera? cam;
    public Transform? Player;
    public Transform? target;
    public Transform? Arrow;
    /// <summary>Shown while the icon is in the free area, hidden while it is held at an edge.</summary>
    public SceneObject? HideOnClamp;
    public CanvasGroup? Group;
    /// <summary>Added to the objective's position before it is projected.</summary>
    public Vector3 offset;
    /// <summary>Interface panels the icon, its arrow and its distance never go over while they are drawn.</summary>
    public UiRect[] keepOutOf = Array.Empty<UiRect>();
    /// <summary>Degrees past straight behind the objective must go before the icon changes sides.</summary>
    public float behindHold = 30f;
    public OnClamp onClamp = new();
    /// <summary>The edge the icon is held at: 0 right, 90 top, 180 left, 270 bottom, -1 none.</summary>
    public float ClampDirection;
    public float Distance;
    public bool isHide;
    public Vector3 pos;
    public float minX;
    public float maxX;
    public float minY;
    public float maxY;

    // Gap kept between the icon's parts and a panel, in canvas units.
    private const float PanelGap = 8f;

    // Distance labels by whole metres, made once each, so the label is written without building text.
    private static readonly string?[] MetreTexts = new string?[4096];
    private Screen? _screen;
    // Boxes round what is drawn with the icon, from the icon's middle in canvas units: the icon and what always
    // shows with it, the free-area parts (the distance) and the edge arrow turned to the right (0 degrees).
    private Box _always, _free, _arrow;
    // The side (1 right, -1 left) an objective behind the view is shown at, while it stays behind.
    private int _side = 1;
    private bool _behind;
    // The edge the icon is held at by a panel (90 below a top one, 270 above a bottom one), or -1.
    private float _heldByPanel = -1f;

    public OnClamp onClick
    {
        get => onClamp;
        set => onClamp = value;
    }

    protected override void OnStart()
    {
        _screen = World.GetSystem<Screen>();
        MeasureParts();
        UpdateFreeArea();
    }

    protected override void OnPhysicsStep()
    {
        if (!Present(Player) || !Present(target) || cam == null) return;
        UpdateFreeArea();
        isHide = Vector3.Distance(target!.Position, Player!.Position) <= Hide_Range;

        var goal = target.Position + offset;
        pos = cam.WorldToScreenPoint(goal);
        var wanted = KeepClear(Wanted(goal), out _heldByPanel);

        float t = MathUtil.Clamp01(40f * Time.DeltaTime);
        var icon = UIWayPoint!.Transform;
        icon.Position = Vector3.Lerp(icon.Position, new Vector3(wanted, 0f), t);

        Distance = Vector3.Distance(target.Position, Player.Position);
        DistanceTxt!.text = MetresText(Distance);
    }

    protected override void OnUpdate()
    {
        float alpha = Group!.alpha;
        if (isHide)
        {
            Group.alpha = alpha + (0f - alpha) * MathUtil.Clamp01(8f * Time.DeltaTime);
            return;
        }
        if (alpha < 0.9f) Group.alpha = alpha + (1f - alpha) * MathUtil.Clamp01(3f * Time.DeltaTime);
        CheckClamp();
    }

    /// <summary>
    /// Where the icon is to go for an objective at this world point, before the panels are kept clear: the point
    /// itself on the screen, else held two pixels past the margin (see the class summary).
    /// </summary>
    public Vector2 Wanted(Vector3 goal)
    {
        var view = cam!.Transform;
        var local = Camera.CameraSpace(view.Position, view.Rotation, goal);
        var centre = new Vector2(ScreenWidth * 0.5f, ScreenHeight * 0.5f);

        // Ahead and behind go by the view's heading alone, as the player turns it.
        var ahead = view.Forward;
        ahead.Y = 0f;
        var across = view.Right;
        across.Y = 0f;
        var d = goal - view.Position;
        float side = Vector3.Dot(d, across), front = ahead.LengthSquared() > 1e-8f ? Vector3.Dot(d, Vector3.Normalize(ahead)) : local.Z;
        if (front >= 0f)
        {
            _behind = false;
            if (local.Z > 1e-3f)
            {
                var on = cam.WorldToScreenPoint(goal);
                if (on.X >= minX - 2f && on.X <= maxX + 2f && on.Y >= minY - 2f && on.Y <= maxY + 2f) return new Vector2(on.X, on.Y);
            }
            // Off the screen ahead: where the line from the middle towards it leaves the free area.
            return AlongFromCentre(centre, new Vector2(local.X, local.Y));
        }

        float angle = MathF.Atan2(side, front) * MathUtil.Rad2Deg;
        // Straight behind (within half a degree) there is no shorter way round: the right edge then.
        if (!_behind) _side = side >= -0.01f * MathF.Abs(front) ? 1 : -1;
        else if (_side > 0 && angle < 0f && angle > -180f + behindHold) _side = -1;
        else if (_side < 0 && angle > 0f && angle < 180f - behindHold) _side = 1;
        _behind = true;

        // At the side edge, as high as the line towards it would meet that edge were the objective turned to the
        // side: the same place it has when it is straight to the side, so the icon does not jump as it goes behind.
        float reach = MathF.Sqrt(side * side + front * front);
        float edgeX = _side > 0 ? maxX + 2f : minX - 2f;
        float y = reach > 1e-6f ? centre.Y + local.Y * MathF.Abs(edgeX - centre.X) / reach : centre.Y;
        return new Vector2(edgeX, Math.Clamp(y, minY - 2f, maxY + 2f));
    }

    /// <summary>
    /// Moves a point the icon could go to off every panel of <see cref="keepOutOf"/> drawn now, counting what the
    /// icon shows there (the distance in the free area, the arrow when held): down from one in the screen's upper
    /// half, up from one in its lower half. Gives the edge it is then held at by a panel (90 or 270), or -1.
    /// </summary>
    public Vector2 KeepClear(Vector2 point, out float heldAt)
    {
        heldAt = -1f;
        float scale = PixelsPerUnit;
        float gap = PanelGap * scale;
        float middle = ScreenHeight * 0.5f;
        float edge = EdgeAt(point);
        // A push off one panel can land on another (the pause button above the minimap): go round until clear.
        for (int pass = 0; pass < 4; pass++)
        {
            bool moved = false;
            for (int i = 0; i < keepOutOf.Length; i++)
            {
                var panel = keepOutOf[i];
                if (panel == null || panel.IsDestroyed || panel.DrawnAlpha <= 0.01f) continue;
                var (min, max) = panel.ScreenBounds;
                min -= new Vector2(gap);
                max += new Vector2(gap);
                var parts = Look(edge >= 0f ? edge : heldAt).Scaled(scale);
                if (point.X + parts.Max.X <= min.X || point.X + parts.Min.X >= max.X || point.Y + parts.Max.Y <= min.Y || point.Y + parts.Min.Y >= max.Y) continue;
                bool fromAbove = (min.Y + max.Y) * 0.5f > middle;
                heldAt = fromAbove ? 90f : 270f;
                // Held now, the icon shows its arrow (towards the panel, unless held at a side edge).
                parts = Look(edge >= 0f ? edge : heldAt).Scaled(scale);
                point.Y = fromAbove ? min.Y - parts.Max.Y : max.Y - parts.Min.Y;
                moved = true;
            }
            if (!moved) break;
        }
        return point;
    }

    // The edge a point is held at by the free area's bounds, in the order CheckClamp decides it, or -1.
    private float EdgeAt(Vector2 p) =>
        p.X < minX ? 180f : p.X > maxX ? 0f : p.Y < minY ? 270f : p.Y > maxY ? 90f : -1f;

    // What shows with the icon held at this edge (-1 free): the distance when free, else the arrow turned there.
    private Box Look(float heldAt) => _always.With(heldAt < 0f ? _free : _arrow.Turned(heldAt));

    /// <summary>Decides at which edge the icon is held (left before right before bottom before top, then a panel's) and tells the listeners.</summary>
    public void CheckClamp()
    {
        var p = UIWayPoint!.Transform.Position;
        if (p.X < minX) SetThenCall(180f);
        else if (p.X > maxX) SetThenCall(0f);
        else if (p.Y < minY) SetThenCall(270f);
        else if (p.Y > maxY) SetThenCall(90f);
        else if (_heldByPanel >= 0f) SetThenCall(_heldByPanel);
        else
        {
            // Back inside: the listeners still see the last edge this frame.
            onClamp.Invoke();
            ClampDirection = -1f;
        }
    }

    /// <summary>Shows the edge arrow turned towards the objective while the icon is held at an edge, else the free-area look.</summary>
    public void Clamping()
    {
        if (ClampDirection == -1f)
        {
            Arrow!.SceneObject.SetActive(false);
            HideOnClamp!.SetActive(true);
            return;
        }
        Arrow!.SceneObject.SetActive(true);
        Arrow.Rotation = MathUtil.FromEulerDegrees(0f, 0f, ClampDirection);
        HideOnClamp!.SetActive(false);
    }

    private void SetThenCall(float direction)
    {
        ClampDirection = direction;
        onClamp.Invoke();
    }

    /// <summary>
    /// Works out the free area: the icon's size from each edge, and room for its arrow to show whole. Done each
    /// step, so that it follows the window's size.
    /// </summary>
    public void UpdateFreeArea()
    {
        var size = UIWayPoint!.Rect.PixelSize;
        float arrow = MathF.Ceiling(_arrow.Reach * PixelsPerUnit);
        float w = ScreenWidth, h = ScreenHeight;
        minX = MathF.Max(size.X, arrow);
        maxX = w - minX;
        minY = MathF.Max(size.Y, arrow);
        maxY = h - minY;
        // An icon too big for the screen has no free area to move in: it stays at the middle.
        if (minX > maxX) minX = maxX = w / 2f;
        if (minY > maxY) minY = maxY = h / 2f;
    }

    private float PixelsPerUnit => MathF.Abs(UIWayPoint!.Transform.LossyScale.Y) is var s && s > 0f ? s : 1f;

    private static Vector2 AlongFromCentre(Vector2 centre, Vector2 direction, float minX, float maxX, float minY, float maxY)
    {
        float tx = direction.X > 0f ? (maxX + 2f - centre.X) / direction.X : direction.X < 0f ? (minX - 2f - centre.X) / direction.X : float.PositiveInfinity;
        float ty = direction.Y > 0f ? (maxY + 2f - centre.Y) / direction.Y : direction.Y < 0f ? (minY - 2f - centre.Y) / direction.Y : float.PositiveInfinity;
        float t = MathF.Min(tx, ty);
        return float.IsFinite(t) ? centre + direction * t : centre;
    }

    private Vector2 AlongFromCentre(Vector2 centre, Vector2 direction) => AlongFromCentre(centre, direction, minX, maxX, minY, maxY);

    // The boxes round the icon's parts, from the authored rectangles under it laid out as the interface lays
    // them out (the arrow's as it is authored, turned to the right).
    private void MeasureParts()
    {
        var icon = UIWayPoint!.Rect;
        var size = icon.sizeDelta;
        _always = new Box(-size * 0.5f, size * 0.5f);
        _free = _arrow = Box.Empty;
        MeasureChildren(icon.Transform, -size * 0.5f, size, 0);
    }

    // parentMin: the parent's lower left corner relative to the icon's middle; part: 0 always shown, 1 free-area
    // only, 2 the arrow.
    private void MeasureChildren(Transform parent, Vector2 parentMin, Vector2 parentSize, int part)
    {
        var children = parent.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            var rect = child.SceneObject.GetComponent<UiRect>();
            // A part without a rectangle of its own covers its parent's, as the interface gives it one.
            var anchorMin = rect?.anchorMin ?? Vector2.Zero;
            var anchorMax = rect?.anchorMax ?? Vector2.One;
            var pivot = rect?.Pivot ?? new Vector2(0.5f);
            var aMin = parentMin + anchorMin * parentSize;
            var aMax = parentMin + anchorMax * parentSize;
            var size = aMax - aMin + (rect?.sizeDelta ?? Vector2.Zero);
            var min = aMin + (aMax - aMin) * pivot + (rect?.anchoredPosition ?? Vector2.Zero) - pivot * size;
            int kind = part != 0 ? part : child == Arrow ? 2 : child.SceneObject == HideOnClamp ? 1 : 0;
            var box = new Box(min, min + size);
            if (kind == 0) _always = _always.With(box);
            else if (kind == 1) _free = _free.With(box);
            else _arrow = _arrow.With(box);
            MeasureChildren(child, min, size, kind);
        }
    }

    // An upright box from the icon's middle.
    private readonly record struct Box(Vector2 Min, Vector2 Max)
    {
        public static readonly Box Empty = new(new Vector2(float.PositiveInfinity), new Vector2(float.NegativeInfinity));

        public Box With(Box other) => new(Vector2.Min(Min, other.Min), Vector2.Max(Max, other.Max));

        public Box Scaled(float scale) => new(Min * scale, Max * scale);

        // Turned about the icon's middle by a multiple of a quarter turn, anticlockwise.
        public Box Turned(float degrees)
        {
            if (Min.X > Max.X) return this;
            int quarters = ((int)MathF.Round(degrees / 90f) % 4 + 4) % 4;
            return quarters switch
            {
                1 => new Box(new Vector2(-Max.Y, Min.X), new Vector2(-Min.Y, Max.X)),
                2 => new Box(-Max, -Min),
                3 => new Box(new Vector2(Min.Y, -Max.X), new Vector2(Max.Y, -Min.X)),
                _ => this,
            };
        }

        // How far the box reaches from the middle along either axis.
        public float Reach => Min.X > Max.X ? 0f : MathF.Max(MathF.Max(MathF.Abs(Min.X), MathF.Abs(Max.X)), MathF.Max(MathF.Abs(Min.Y), MathF.Abs(Max.Y)));
    }

    private int ScreenWidth => _screen?.Width ?? Screen.DefaultWidth;
    private int ScreenHeight => _screen?.Height ?? Screen.DefaultHeight;

    private static bool Present(Transform? t) => t != null && SceneObject.IsAlive(t.SceneObject);

    private static string MetresText(float distance)
    {
        float whole = MathF.Round(distance, MidpointRounding.AwayFromZero);
        if (whole >= 0f && whole < MetreTexts.Length)
        {
            int n = (int)whole;
            return MetreTexts[n] ??= n.ToString(CultureInfo.InvariantCulture) + "m";
        }
        return distance.ToString("0", CultureInfo.InvariantCulture) + "m";
    }
}
