using Heist.Platform.Core;
using Heist.Platform.Graphics;

namespace Heist.Platform.Ui;

/// <summary>
/// Something the interface draws in its object's rectangle: an image, a label, the minimap. Switching the
/// component off hides it (and it stops catching the pointer); <see cref="raycastTarget"/> decides whether it
/// catches the pointer at all.
/// </summary>
public abstract class UiGraphic : Component
{
    public Color color = Color.White;
    public bool raycastTarget = true;

    private UiRect? _rect;

    public UiRect Rect => _rect ??= GetComponent<UiRect>() ?? SceneObject.AddComponent<UiRect>();

    /// <summary>Draws the graphic; <paramref name="alpha"/> is the product of the canvas groups above it.</summary>
    internal abstract void Paint(UiPainter painter, float alpha);

    /// <summary>Screen-space picture of this rectangle, in the backend's top-left pixels.</summary>
    internal UiQuad BaseQuad(UiPainter painter, float alpha)
    {
        var t = Transform;
        var pos = t.Position;
        var s = t.LossyScale;
        var r = Rect;
        var q = t.Rotation;
        return new UiQuad
        {
            Pivot = new System.Numerics.Vector2(pos.X, painter.ScreenHeight - pos.Y),
            Size = new System.Numerics.Vector2(r.Size.X * MathF.Abs(s.X), r.Size.Y * MathF.Abs(s.Y)),
            PivotFraction = new System.Numerics.Vector2(r.Pivot.X, 1f - r.Pivot.Y),
            Rotation = 2f * MathF.Atan2(q.Z, q.W) * MathUtil.Rad2Deg,
            Color = color.WithAlpha(color.A * alpha),
            UvMin = System.Numerics.Vector2.Zero,
            UvMax = System.Numerics.Vector2.One,
        };
    }
}
