using System.Numerics;
using Heist.Platform.Core;

namespace Heist.Platform.Ui;

/// <summary>
/// The rectangle of an interface object inside its parent's. Anchors (0 to 1 in the parent, from the bottom
/// left) fix a point or an area of the parent; <see cref="anchoredPosition"/> places the pivot relative to the
/// anchors and <see cref="sizeDelta"/> is the size beyond the anchors' area. Units are those of the canvas's
/// reference resolution. The object's transform follows: its world position is the pivot in screen pixels from
/// the bottom-left corner, and code that moves the transform moves the rectangle.
/// </summary>
public sealed class UiRect : Component
{
    public AnchorPreset anchor = AnchorPreset.Custom;
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    /// <summary>The pivot (0 to 1 in this rectangle); when not authored it follows the anchor preset, else the centre.</summary>
    public Vector2 pivot = new(float.NaN, float.NaN);
    public Vector2 anchoredPosition;
    public Vector2 sizeDelta = new(100f, 100f);

    private Vector2 _anchorReference;
    private Vector3 _written = new(float.NaN);
    private Vector2 _laidAnchored = new(float.NaN);

    /// <summary>Size in canvas units, as last laid out.</summary>
    public Vector2 Size { get; private set; }

    /// <summary>The rectangle in its own units relative to its pivot: min corner and size.</summary>
    public Vector2 LocalMin => -Pivot * Size;

    public Vector2 Pivot => pivot;

    public float Width => Size.X;
    public float Height => Size.Y;

    protected override void OnCreated() => ApplyPreset();

    private void ApplyPreset()
    {
        Vector2? point = anchor switch
        {
            AnchorPreset.TopLeft => new Vector2(0, 1),
            AnchorPreset.Top => new Vector2(0.5f, 1),
            AnchorPreset.TopRight => new Vector2(1, 1),
            AnchorPreset.Left => new Vector2(0, 0.5f),
            AnchorPreset.Center => new Vector2(0.5f, 0.5f),
            AnchorPreset.Right => new Vector2(1, 0.5f),
            AnchorPreset.BottomLeft => new Vector2(0, 0),
            AnchorPreset.Bottom => new Vector2(0.5f, 0),
            AnchorPreset.BottomRight => new Vector2(1, 0),
            _ => null,
        };
        if (point is Vector2 p) { anchorMin = p; anchorMax = p; }
        if (anchor == AnchorPreset.Stretch) { anchorMin = Vector2.Zero; anchorMax = Vector2.One; }
        if (float.IsNaN(pivot.X) || float.IsNaN(pivot.Y)) pivot = point ?? new Vector2(0.5f, 0.5f);
    }

    /// <summary>
    /// Places this rectangle in its parent's (given by the parent's min corner and size, relative to the
    /// parent's pivot). A transform moved by code since the last layout moves the anchored position with it.
    /// </summary>
    internal void Layout(Vector2 parentMin, Vector2 parentSize)
    {
        if (float.IsNaN(pivot.X)) ApplyPreset();
        var local = Transform.LocalPosition;
        bool moved = !float.IsNaN(_written.X) && (local.X != _written.X || local.Y != _written.Y);
        if (moved) anchoredPosition = new Vector2(local.X, local.Y) - _anchorReference;

        var aMin = parentMin + anchorMin * parentSize;
        var aMax = parentMin + anchorMax * parentSize;
        Size = aMax - aMin + sizeDelta;
        var reference = aMin + (aMax - aMin) * pivot;
        // In a parent that has not changed, a position moved by code stands as the code set it, and one nothing
        // has moved stays as it was laid out. Worked out again from the anchored position, either could come back
        // a rounding off, so the interface would differ with how often it is laid out (once a frame, or again to
        // be painted).
        Vector2 pos;
        if (reference != _anchorReference || !moved && anchoredPosition != _laidAnchored) pos = reference + anchoredPosition;
        else pos = new Vector2(local.X, local.Y);
        _anchorReference = reference;
        _laidAnchored = anchoredPosition;
        _written = new Vector3(pos.X, pos.Y, local.Z);
        if (local != _written) Transform.LocalPosition = _written;
    }

    /// <summary>Lays out a canvas root: it covers the screen, its pivot at the bottom-left corner.</summary>
    internal void LayoutRoot(Vector2 size, float scale)
    {
        pivot = Vector2.Zero;
        anchorMin = anchorMax = Vector2.Zero;
        Size = size;
        sizeDelta = size;
        _written = Vector3.Zero;
        if (Transform.LocalPosition != Vector3.Zero) Transform.LocalPosition = Vector3.Zero;
        var s = new Vector3(scale, scale, 1f);
        if (Transform.LocalScale != s) Transform.LocalScale = s;
    }

    /// <summary>The pivot's position in screen pixels from the bottom left (the transform's world position).</summary>
    public Vector2 ScreenPosition
    {
        get { var p = Transform.Position; return new Vector2(p.X, p.Y); }
        set { var p = Transform.Position; Transform.Position = new Vector3(value.X, value.Y, p.Z); }
    }

    /// <summary>Width and height on screen, rounded to whole pixels.</summary>
    public Vector2 PixelSize
    {
        get
        {
            var s = Transform.LossyScale;
            return new Vector2(MathF.Round(Size.X * MathF.Abs(s.X)), MathF.Round(Size.Y * MathF.Abs(s.Y)));
        }
    }

    /// <summary>
    /// The rectangle as drawn, in screen pixels from the bottom left: the smallest upright box round its corners
    /// (so a turned rectangle gives the box it covers).
    /// </summary>
    public (Vector2 Min, Vector2 Max) ScreenBounds
    {
        get
        {
            var min = LocalMin;
            var max = min + Size;
            var a = Transform.TransformPoint(new Vector3(min.X, min.Y, 0f));
            var b = Transform.TransformPoint(new Vector3(max.X, min.Y, 0f));
            var c = Transform.TransformPoint(new Vector3(min.X, max.Y, 0f));
            var d = Transform.TransformPoint(new Vector3(max.X, max.Y, 0f));
            return (new Vector2(MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X)), MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y))),
                    new Vector2(MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X)), MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y))));
        }
    }

    /// <summary>
    /// How strongly the branch is drawn: the alphas of the canvas groups on this object and above it multiplied
    /// together (0 while a group has faded it out), or 0 while the object is not active in the hierarchy.
    /// </summary>
    public float DrawnAlpha
    {
        get
        {
            if (!SceneObject.ActiveInHierarchy) return 0f;
            float alpha = 1f;
            for (var t = Transform; t != null; t = t.Parent)
                if (t.SceneObject.GetComponent<CanvasGroup>() is { Enabled: true } group) alpha *= MathUtil.Clamp01(group.alpha);
            return alpha;
        }
    }

    /// <summary>True when the screen pixel (origin bottom left) lies inside the rectangle as drawn.</summary>
    public bool Contains(Vector2 screenPixel)
    {
        var local = Transform.InverseTransformPoint(new Vector3(screenPixel, Transform.Position.Z));
        var min = LocalMin;
        return local.X >= min.X && local.Y >= min.Y && local.X <= min.X + Size.X && local.Y <= min.Y + Size.Y;
    }
}
