using System.Numerics;
using Raylib_cs;

namespace Heist.Platform.Input;

/// <summary>
/// The window's devices through Raylib: keyboard, mouse (pointer 0, y turned to point up; none while the cursor
/// is captured) and gamepad 0. A key pressed and let go between two frames (a quick tap while frames are slow) counts
/// as down for the next frame, so no press is lost to the frame rate.
/// </summary>
public sealed class RaylibInputDevice : IInputDevice
{
    private const int Pad = 0;
    private readonly KeyTaps _taps = new(() => Raylib.GetKeyPressed());

    /// <summary>Called once a frame, before anything reads the keys: takes the presses the last frame's events held.</summary>
    public void BeginFrame() => _taps.BeginFrame();

    public bool IsKeyDown(Key key) => Raylib.IsKeyDown((KeyboardKey)(int)key) || _taps.Pressed(key);

    public bool IsMouseButtonDown(int button) => button is >= 0 and < 3 && Raylib.IsMouseButtonDown((MouseButton)button);

    public Vector2 MouseDelta
    {
        // Raylib's y grows downwards: a move 5 pixels up arrives as -5 and leaves as 5.
        get { var d = Raylib.GetMouseDelta(); return new Vector2(d.X, -d.Y); }
    }

    // A captured cursor points at nothing: the mouse only turns the view.
    public int PointerCount => Raylib.IsCursorHidden() ? 0 : 1;

    public Pointer GetPointer(int index)
    {
        var p = Raylib.GetMousePosition();
        // Measured from the bottom edge: in a window 720 high, a mouse y of 100 becomes 620. The
        // index is ignored, as there is one pointer.
        return new Pointer(0, new Vector2(p.X, Raylib.GetScreenHeight() - p.Y), Raylib.IsMouseButtonDown(MouseButton.Left));
    }

    public bool HasGamepad => Raylib.IsGamepadAvailable(Pad);

    public bool IsPadButtonDown(PadButton button)
    {
        // The triggers are read as axes, on Raylib's raw -1 to 1 scale. A raw 0.3 is 0.65 from
        // PadAxisValue, so the button goes down about two thirds of the way through the pull.
        if (button == PadButton.LT) return Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftTrigger) > 0.3f;
        if (button == PadButton.RT) return Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.RightTrigger) > 0.3f;
        var b = button switch
        {
            PadButton.A => GamepadButton.RightFaceDown,
            PadButton.B => GamepadButton.RightFaceRight,
            PadButton.X => GamepadButton.RightFaceLeft,
            PadButton.Y => GamepadButton.RightFaceUp,
            PadButton.LB => GamepadButton.LeftTrigger1,
            PadButton.RB => GamepadButton.RightTrigger1,
            PadButton.Back => GamepadButton.MiddleLeft,
            PadButton.Start => GamepadButton.MiddleRight,
            PadButton.LeftStick => GamepadButton.LeftThumb,
            PadButton.RightStick => GamepadButton.RightThumb,
            PadButton.DPadUp => GamepadButton.LeftFaceUp,
            PadButton.DPadDown => GamepadButton.LeftFaceDown,
            PadButton.DPadLeft => GamepadButton.LeftFaceLeft,
            PadButton.DPadRight => GamepadButton.LeftFaceRight,
            _ => GamepadButton.Unknown,
        };
        // None and unmapped values end up as Unknown and read as not pressed, without asking
        // Raylib.
        return b != GamepadButton.Unknown && Raylib.IsGamepadButtonDown(Pad, b);
    }

    /// <summary>
    /// Stick y is negated because Raylib gives -1 for a stick pushed fully up.
    /// </summary>
    public float PadAxisValue(PadAxis axis) => axis switch
    {
        PadAxis.LeftX => Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftX),
        PadAxis.LeftY => -Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftY),
        PadAxis.RightX => Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.RightX),
        PadAxis.RightY => -Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.RightY),
        // Triggers rest at -1 and reach 1 when pulled: give 0 to 1.
        PadAxis.LeftTrigger => (Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftTrigger) + 1f) * 0.5f,
        PadAxis.RightTrigger => (Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.RightTrigger) + 1f) * 0.5f,
        _ => 0f,
    };
}
