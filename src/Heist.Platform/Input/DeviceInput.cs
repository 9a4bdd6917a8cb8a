using System.Numerics;
using Heist.Platform.Core;

namespace Heist.Platform.Input;

/// <summary>
/// Keyboard, mouse and gamepad as one input source: the bound keys and pad buttons hold the game's buttons,
/// WASD or the arrows and the left stick move, the mouse, the right stick and the look keys (J L I K) look. The
/// mouse looks while the
/// cursor is captured (the window holds it), or else while the right button is held. The bindings are read again
/// when the settings change (<see cref="Rebind"/>).
/// </summary>
public sealed class DeviceInput : IInputSource, IFrameSystem
{
    private readonly IInputDevice _device;
    private readonly InputBindings _b;
    private readonly DebugLog _log;
    private readonly Func<float> _frameTime;
    private readonly Func<bool> _cursorCaptured;
    private Key[] _fwd = Array.Empty<Key>(), _back = Array.Empty<Key>(), _left = Array.Empty<Key>(), _right = Array.Empty<Key>();
    private Key[] _lookLeft = Array.Empty<Key>(), _lookRight = Array.Empty<Key>(), _lookUp = Array.Empty<Key>(), _lookDown = Array.Empty<Key>();
    private (string Name, Key[] Keys, PadButton[] Pad)[] _buttons = Array.Empty<(string, Key[], PadButton[])>();
    private bool _wasCaptured;

    /// <param name="cursorCaptured">Whether the window holds the cursor now; null for never.</param>
    public DeviceInput(IInputDevice device, InputBindings bindings, DebugLog log, Func<float> unscaledFrameTime, Func<bool>? cursorCaptured = null)
    {
        _device = device;
        _b = bindings;
        _log = log;
        _frameTime = unscaledFrameTime;
        _cursorCaptured = cursorCaptured ?? (() => false);
        Rebind();
    }

    /// <summary>Reads the key and button names of the bindings again (after the options screen changed them).</summary>
    public void Rebind()
    {
        var bindings = _b;
        var log = _log;
        _fwd = InputBindings.Keys(bindings.moveForward, log, "moveForward");
        _back = InputBindings.Keys(bindings.moveBack, log, "moveBack");
        _left = InputBindings.Keys(bindings.moveLeft, log, "moveLeft");
        _right = InputBindings.Keys(bindings.moveRight, log, "moveRight");
        _lookLeft = InputBindings.Keys(bindings.lookLeft, log, "lookLeft");
        _lookRight = InputBindings.Keys(bindings.lookRight, log, "lookRight");
        _lookUp = InputBindings.Keys(bindings.lookUp, log, "lookUp");
        _lookDown = InputBindings.Keys(bindings.lookDown, log, "lookDown");
        _buttons = new[]
        {
            (InputBindings.Buttons.Interact, InputBindings.Keys(bindings.interact, log, "interact"), InputBindings.Pad(bindings.padInteract, log, "padInteract")),
            (InputBindings.Buttons.EnterCar, InputBindings.Keys(bindings.enterCar, log, "enterCar"), InputBindings.Pad(bindings.padEnterCar, log, "padEnterCar")),
            (InputBindings.Buttons.Pause, InputBindings.Keys(bindings.pause, log, "pause"), InputBindings.Pad(bindings.padPause, log, "padPause")),
            (InputBindings.Buttons.Run, InputBindings.Keys(bindings.run, log, "run"), InputBindings.Pad(bindings.padRun, log, "padRun")),
            (InputBindings.Buttons.Brake, InputBindings.Keys(bindings.brake, log, "brake"), InputBindings.Pad(bindings.padBrake, log, "padBrake")),
            (InputBindings.Buttons.Drop, InputBindings.Keys(bindings.drop, log, "drop"), InputBindings.Pad(bindings.padDrop, log, "padDrop")),
        };
        FullscreenKeys = InputBindings.Keys(bindings.fullscreen, log, "fullscreen");
    }

    public Key[] FullscreenKeys { get; private set; } = Array.Empty<Key>();

    public void Write(InputFrame frame)
    {
        var move = new Vector2(Axis(_right) - Axis(_left), Axis(_fwd) - Axis(_back));
        if (_device.HasGamepad) move += DeadZone(new Vector2(_device.PadAxisValue(PadAxis.LeftX), _device.PadAxisValue(PadAxis.LeftY)));
        if (move != Vector2.Zero) frame.AddMove(move);

        var look = Vector2.Zero;
        // The frame the cursor is taken, its jump to the window's middle is no turn of the view.
        bool captured = _cursorCaptured();
        if (captured && _wasCaptured || !captured && _device.IsMouseButtonDown(1)) look += _device.MouseDelta * _b.mouseDegreesPerPixel;
        _wasCaptured = captured;
        if (_device.HasGamepad)
            look += DeadZone(new Vector2(_device.PadAxisValue(PadAxis.RightX), _device.PadAxisValue(PadAxis.RightY))) * (_b.padDegreesPerSecond * _frameTime());
        if (_b.invertLookY) look.Y = -look.Y;
        // The look keys turn as they say (a positive look y tilts the view up), whatever the mouse's inversion.
        var turn = new Vector2(Axis(_lookRight) - Axis(_lookLeft), Axis(_lookUp) - Axis(_lookDown));
        if (turn != Vector2.Zero) look += turn * (_b.keyDegreesPerSecond * _frameTime());
        if (look != Vector2.Zero) frame.AddLook(look);
        bool used = move != Vector2.Zero || look != Vector2.Zero;

        for (int i = 0; i < _buttons.Length; i++)
        {
            var (name, keys, pad) = _buttons[i];
            if (!AnyKey(keys) && !(_device.HasGamepad && AnyPad(pad))) continue;
            frame.Hold(name);
            used = true;
        }
        UsedThisFrame = used;
    }

    /// <summary>Whether this frame's input holds keys, the mouse's look or the pad.</summary>
    public bool UsedThisFrame { get; private set; }

    private float Axis(Key[] keys) => AnyKey(keys) ? 1f : 0f;

    public bool AnyKey(Key[] keys)
    {
        for (int i = 0; i < keys.Length; i++) if (_device.IsKeyDown(keys[i])) return true;
        return false;
    }

    private bool AnyPad(PadButton[] buttons)
    {
        for (int i = 0; i < buttons.Length; i++) if (_device.IsPadButtonDown(buttons[i])) return true;
        return false;
    }

    /// <summary>
    /// Works on the stick's length, so its direction is kept, and rescales the rest to start from
    /// zero: with a dead zone of 0.2, length 0.6 becomes (0.6 - 0.2) / 0.8 = 0.5. A centred stick
    /// returns before the division by its length, even with a dead zone of 0.
    /// </summary>
    private Vector2 DeadZone(Vector2 v)
    {
        float len = v.Length();
        if (len <= _b.padDeadZone) return Vector2.Zero;
        float scaled = Math.Min(1f, (len - _b.padDeadZone) / (1f - _b.padDeadZone));
        return v / len * scaled;
    }
}
