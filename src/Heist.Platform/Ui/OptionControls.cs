using System.Numerics;
using Heist.Platform.Core;

namespace Heist.Platform.Ui;

/// <summary>A control that Left and Right work while it has the keyboard focus (a slider, a switch), in place of moving the focus.</summary>
public interface ISideStep
{
    /// <summary>One step: -1 for Left, +1 for Right.</summary>
    void Step(int direction);
}

/// <summary>An options control that shows a setting's value, written again when the value may have changed.</summary>
internal interface IOptionControl
{
    void Refresh();
}

/// <summary>
/// A slider over a number: a press or a drag along it sets the value at that point, Left and Right (while its
/// button has the focus) step it; the value is snapped to its step and shown as a fill and a text.
/// </summary>
public sealed class OptionSlider : Component, IPointerHandler, ISideStep, IOptionControl
{
    private Func<float> _get = () => 0f;
    private Action<float> _set = _ => { };
    private float _min, _max = 1f, _step = 0.1f;
    private Func<float, string> _format = v => v.ToString(System.Globalization.CultureInfo.InvariantCulture);
    private Image? _fill;
    private TextLabel? _text;
    private float _shown = float.NaN;
    private int _pointer = -1;

    public float Value => _get();

    internal void Setup(Func<float> get, Action<float> set, float min, float max, float step, Func<float, string> format, Image fill, TextLabel text)
    {
        (_get, _set, _min, _max, _step, _format, _fill, _text) = (get, set, min, max, step, format, fill, text);
        Refresh();
    }

    public void Refresh()
    {
        float v = _get();
        if (v == _shown) return;
        _shown = v;
        if (_fill != null) _fill.fillAmount = _max > _min ? Math.Clamp((v - _min) / (_max - _min), 0f, 1f) : 0f;
        if (_text != null) _text.text = _format(v);
    }

    public void Step(int direction) => Set(_get() + direction * _step);

    private void Set(float value)
    {
        float snapped = _min + MathF.Round((Math.Clamp(value, _min, _max) - _min) / _step) * _step;
        snapped = MathF.Round(Math.Clamp(snapped, _min, _max) * 1000f) / 1000f;
        if (snapped == _get()) return;
        _set(snapped);
        Refresh();
    }

    private void SetAt(Vector2 screenPixel)
    {
        var rect = GetComponent<UiRect>();
        if (rect == null) return;
        var size = rect.PixelSize;
        if (size.X <= 0f) return;
        float left = rect.ScreenPosition.X - rect.Pivot.X * size.X;
        Set(_min + (_max - _min) * Math.Clamp((screenPixel.X - left) / size.X, 0f, 1f));
    }

    public void OnPointerDown(int pointerId, Vector2 screenPixel)
    {
        if (_pointer >= 0) return;
        _pointer = pointerId;
        SetAt(screenPixel);
    }

    public void OnPointerDrag(int pointerId, Vector2 screenPixel)
    {
        if (pointerId == _pointer) SetAt(screenPixel);
    }

    public void OnPointerUp(int pointerId, Vector2 screenPixel, bool over)
    {
        if (pointerId == _pointer) _pointer = -1;
    }

    public void OnHover(bool hovering) { }
}

/// <summary>
/// A switch or a choice from a list, shown on its button: a press takes the next value (round), Left and Right
/// the one before or after. A switch (two values, off and on) shows the on state in gold.
/// </summary>
public sealed class OptionChoice : Component, ISideStep, IOptionControl
{
    private static readonly Color On = Color.Hex("#F2C14E"), Off = Color.Hex("#2B3445"), Ink = Color.Hex("#1B1F2A");

    private Func<int> _count = () => 0;
    private Func<int> _get = () => 0;
    private Action<int> _set = _ => { };
    private Func<int, string> _format = _ => "";
    private Button? _button;
    private TextLabel? _label;
    private bool _toggle;
    private int _shown = -1;
    private int _shownCount = -1;

    public int Index => _get();

    internal void Setup(Func<int> count, Func<int> get, Action<int> set, Func<int, string> format, Button button, bool toggle)
    {
        (_count, _get, _set, _format, _button, _toggle) = (count, get, set, format, button, toggle);
        _label = button.SceneObject.GetComponentInChildren<TextLabel>(includeInactive: true);
        Refresh();
    }

    /// <summary>The next value, round to the first after the last.</summary>
    public void Next()
    {
        int n = _count();
        if (n > 0) Choose((_get() + 1) % n);
    }

    public void Step(int direction)
    {
        int n = _count();
        if (n == 0) return;
        // A switch goes either way with either key; a list stops at its ends.
        Choose(_toggle ? (_get() + 1) % n : Math.Clamp(_get() + direction, 0, n - 1));
    }

    private void Choose(int index)
    {
        if (index == _get()) return;
        _set(index);
        Refresh();
    }

    public void Refresh()
    {
        int v = _get(), n = _count();
        if (v == _shown && n == _shownCount) return;
        _shown = v;
        _shownCount = n;
        if (_label != null)
        {
            _label.text = _toggle ? _format(v) : (v > 0 ? "◀  " : "    ") + _format(v) + (v < n - 1 ? "  ▶" : "    ");
            if (_toggle) _label.color = v == 1 ? Ink : Color.White;
        }
        if (_toggle && _button?.targetGraphic is Image image) image.color = v == 1 ? On : Off;
    }
}
