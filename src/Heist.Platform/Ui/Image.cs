using Heist.Platform.Core;
using Heist.Platform.Graphics;

namespace Heist.Platform.Ui;

/// <summary>
/// A picture filling its rectangle: a sprite tinted by the colour, or a plain panel of the colour with rounded
/// corners. A filled image shows only <see cref="fillAmount"/> of itself (progress bars).
/// </summary>
public sealed class Image : UiGraphic
{
    public Texture? sprite;
    public ImageType imageType = ImageType.Simple;
    public FillMethod fillMethod = FillMethod.LeftToRight;
    /// <summary>Fraction shown when filled, 0 to 1.</summary>
    public float fillAmount = 1f;
    /// <summary>Corner radius in canvas units, for plain panels.</summary>
    public float cornerRadius;
    /// <summary>Drawn as an ellipse inside the rectangle.</summary>
    public bool round;

    /// <summary>Set by a button to show its state; multiplies the colour.</summary>
    internal Color StateTint = Color.White;
    internal Texture? StateSprite;

    internal override void Paint(UiPainter painter, float alpha)
    {
        var q = BaseQuad(painter, alpha);
        q.Color = RenderSystem.Multiply(q.Color, StateTint);
        q.Texture = StateSprite ?? sprite;
        q.Round = round;
        q.CornerRadius = cornerRadius * MathF.Abs(Transform.LossyScale.Y);
        if (imageType == ImageType.Filled)
        {
            float f = MathUtil.Clamp01(fillAmount);
            if (f <= 0f) return;
            Fill(ref q, f);
        }
        painter.Backend.DrawQuad(q);
    }

    // Shrinks the quad towards its origin side and crops the texture to match.
    private void Fill(ref UiQuad q, float f)
    {
        var full = q.Size;
        var topLeft = q.Pivot - q.PivotFraction * full;
        switch (fillMethod)
        {
            case FillMethod.LeftToRight: q.Size.X *= f; q.UvMax.X = f; break;
            case FillMethod.RightToLeft: q.Size.X *= f; topLeft.X += full.X * (1 - f); q.UvMin.X = 1 - f; break;
            case FillMethod.TopToBottom: q.Size.Y *= f; q.UvMax.Y = f; break;
            case FillMethod.BottomToTop: q.Size.Y *= f; topLeft.Y += full.Y * (1 - f); q.UvMin.Y = 1 - f; break;
        }
        if (q.Rotation == 0f)
        {
            q.PivotFraction = System.Numerics.Vector2.Zero;
            q.Pivot = topLeft;
        }
    }
}
