using System.Numerics;
using Heist.Platform.Core;

namespace Heist.Platform.Ui;

/// <summary>
/// The root of an interface drawn over the screen. Its children are laid out in units of the reference
/// resolution and scaled to the window: the scale blends the width and height ratios (in log space) by
/// <see cref="matchWidthOrHeight"/>, 0 following the width and 1 the height. Canvases draw in ascending
/// <see cref="sortOrder"/>, above the 3D picture.
/// </summary>
public sealed class Canvas : Component
{
    public Vector2 referenceResolution = new(1920f, 1080f);
    public float matchWidthOrHeight = 0.5f;
    public int sortOrder;
    /// <summary>The arrow keys, Tab and Enter (and the pad's D-pad and A) move between and press this canvas's buttons.</summary>
    public bool keyboardNavigation;
    /// <summary>The ring drawn round the button that has the keyboard focus.</summary>
    public Color focusColor = Color.White;

    private UiSystem? _system;

    /// <summary>Pixels per canvas unit, as last laid out.</summary>
    public float ScaleFactor { get; private set; } = 1f;
    /// <summary>The canvas's size in its own units (the screen divided by the scale).</summary>
    public Vector2 Size { get; private set; }
    internal UiRect Rect { get; private set; } = null!;

    protected override void OnCreated() => Rect = GetComponent<UiRect>() ?? SceneObject.AddComponent<UiRect>();

    protected override void OnEnabled()
    {
        _system ??= World.GetSystem<UiSystem>();
        _system?.AddCanvas(this);
    }

    protected override void OnDisabled() => _system?.RemoveCanvas(this);

    public static float ScaleFor(Vector2 screen, Vector2 reference, float match)
    {
        if (reference.X <= 0 || reference.Y <= 0) return 1f;
        float w = MathF.Log2(screen.X / reference.X), h = MathF.Log2(screen.Y / reference.Y);
        return MathF.Pow(2f, w + (h - w) * Math.Clamp(match, 0f, 1f));
    }

    internal void LayoutRoot(int width, int height)
    {
        ScaleFactor = ScaleFor(new Vector2(width, height), referenceResolution, matchWidthOrHeight);
        Size = new Vector2(width, height) / ScaleFactor;
        Rect.LayoutRoot(Size, ScaleFactor);
    }
}
