using Heist.Platform.Core;
using Heist.Platform.Ui;

namespace Heist.Sandbox;

/// <summary>A countdown for the showcase HUD: a label with minutes and seconds and a bar that empties; it starts over at zero.</summary>
public sealed class ShowcaseClock : Component
{
    public float totalTime = 90f;
    public TextLabel? label;
    public Image? bar;

    private float _left;
    private int _shown = -1;

    protected override void OnStart() => _left = totalTime;

    protected override void OnUpdate()
    {
        _left -= Time.DeltaTime;
        if (_left <= 0f) _left += totalTime;
        if (bar != null) bar.fillAmount = _left / totalTime;
        int whole = (int)MathF.Ceiling(_left);
        if (whole == _shown || label == null) return;
        _shown = whole;
        // Once a second, written into the label's own buffer: the clock makes no garbage.
        Span<char> chars = stackalloc char[2 * Digits.MaxLength + 1];
        int n = Digits.Write(chars, whole / 60, 2);
        chars[n++] = ':';
        n += Digits.Write(chars[n..], whole % 60, 2);
        label.SetText(chars[..n]);
    }
}
