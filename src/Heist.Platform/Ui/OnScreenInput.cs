using Heist.Platform.Core;
using Heist.Platform.Input;

namespace Heist.Platform.Ui;

/// <summary>
/// The on-screen controls as an input source: every held virtual button holds its named button, every
/// joystick adds its move or look, and dragging the free screen looks around.
/// </summary>
public sealed class OnScreenInput : IInputSource, IFrameSystem
{
    private readonly List<VirtualButton> _buttons = new();
    private readonly List<VirtualJoystick> _sticks = new();
    private readonly UiSystem? _ui;
    private readonly GameTime _time;

    public OnScreenInput(UiSystem? ui, GameTime time)
    {
        _ui = ui;
        _time = time;
    }

    public int Order => -940;

    internal void Add(VirtualButton b) { if (!_buttons.Contains(b)) _buttons.Add(b); }
    internal void Remove(VirtualButton b) => _buttons.Remove(b);
    internal void Add(VirtualJoystick j) { if (!_sticks.Contains(j)) _sticks.Add(j); }
    internal void Remove(VirtualJoystick j) => _sticks.Remove(j);

    public void Write(InputFrame frame)
    {
        for (int i = 0; i < _buttons.Count; i++)
            if (_buttons[i].IsHeld) frame.Hold(_buttons[i].buttonName);
        for (int i = 0; i < _sticks.Count; i++)
        {
            var j = _sticks[i];
            var v = j.Value;
            if (v == System.Numerics.Vector2.Zero) continue;
            if (j.output == JoystickOutput.Move) frame.AddMove(v);
            else frame.AddLook(v * (j.lookDegreesPerSecond * _time.UnscaledDeltaTime));
        }
        if (_ui != null && _ui.DragLook != System.Numerics.Vector2.Zero) frame.AddLook(_ui.DragLook);
    }
}
