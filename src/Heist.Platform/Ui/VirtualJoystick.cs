using System.Numerics;
using Heist.Platform.Core;

namespace Heist.Platform.Ui;

/// <summary>
/// An on-screen stick: pressing inside its base and dragging gives a value of length up to 1 (x right, y up,
/// which is forward for walking and driving); the knob follows the finger within the base's radius and springs
/// back on release.
/// </summary>
public sealed class VirtualJoystick : OnScreenControl
{
    public JoystickOutput output = JoystickOutput.Move;
    /// <summary>The knob's rectangle, moved within the base.</summary>
    public UiRect? knob;
    /// <summary>How far the knob travels, in canvas units; 0 for half the base's width.</summary>
    public float radius;
    public float lookDegreesPerSecond = 140f;

    private UiRect? _rect;

    public Vector2 Value { get; private set; }

    protected override void OnCreated() => _rect = GetComponent<UiRect>();

    protected override void Pressed(Vector2 screenPixel) => Track(screenPixel);

    protected override void Dragged(Vector2 screenPixel) => Track(screenPixel);

    private void Track(Vector2 screenPixel)
    {
        _rect ??= GetComponent<UiRect>();
        if (_rect == null) return;
        var centre = CentrePixel(_rect);
        float units = radius > 0f ? radius : _rect.Width * 0.5f;
        float scale = MathF.Abs(Transform.LossyScale.X);
        float px = MathF.Max(1f, units * scale);
        var v = (screenPixel - centre) / px;
        if (v.LengthSquared() > 1f) v = Vector2.Normalize(v);
        Value = v;
        if (knob != null) knob.anchoredPosition = v * units;
    }

    private static Vector2 CentrePixel(UiRect r)
    {
        var min = r.LocalMin;
        var c = r.Transform.TransformPoint(new Vector3(min + r.Size * 0.5f, 0f));
        return new Vector2(c.X, c.Y);
    }

    protected override void Released()
    {
        Value = Vector2.Zero;
        if (knob != null) knob.anchoredPosition = Vector2.Zero;
    }
}
