using Heist.Platform.Core;
using Heist.Platform.Input;

namespace Heist.Platform.Ui;

/// <summary>
/// The on-screen controls as an input source: every held virtual button holds its named button, every
/// joystick adds its move or look, and dragging the free screen looks around. It also notes when the controls
/// are used (pressed, or the free screen dragged), so that they can be shown while a finger or the mouse plays
/// with them and hidden while keys or a pad play.
/// </summary>
public sealed class OnScreenInput : IInputSource, IFrameSystem
{
    private readonly List<OnScreenControl> _controls = new();
    private readonly UiSystem? _ui;
    private readonly GameTime _time;
    private bool _pressed;

    public OnScreenInput(UiSystem? ui, GameTime time)
    {
        _ui = ui;
        _time = time;
    }

    public int Order => -940;

    internal void Add(OnScreenControl c) { if (!_controls.Contains(c)) _controls.Add(c); }
    internal void Remove(OnScreenControl c) => _controls.Remove(c);
    internal void MarkUsed() => _pressed = true;

    /// <summary>Whether this frame's input holds a press of a control or a drag of the free screen.</summary>
    public bool UsedThisFrame { get; private set; }

    public void Write(InputFrame frame)
    {
        UsedThisFrame = _pressed;
        _pressed = false;
        for (int i = 0; i < _controls.Count; i++)
        {
            if (_controls[i] is VirtualButton b)
            {
                if (b.IsHeld) frame.Hold(b.buttonName);
            }
            else if (_controls[i] is VirtualJoystick j && j.Value is var v && v != System.Numerics.Vector2.Zero)
            {
                if (j.output == JoystickOutput.Move) frame.AddMove(v);
                else frame.AddLook(v * (j.lookDegreesPerSecond * _time.UnscaledDeltaTime));
            }
        }
        if (_ui != null && _ui.DragLook != System.Numerics.Vector2.Zero)
        {
            frame.AddLook(_ui.DragLook);
            UsedThisFrame = true;
        }
    }
}
