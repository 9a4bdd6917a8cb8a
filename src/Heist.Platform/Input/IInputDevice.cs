using System.Numerics;

namespace Heist.Platform.Input;

/// <summary>
/// The player's devices as the frame finds them: keyboard, mouse (pointer 0), touches and the first gamepad.
/// The window reads them through Raylib; the headless host has a device that code sets.
/// </summary>
public interface IInputDevice
{
    bool IsKeyDown(Key key);
    /// <summary>0 left, 1 right, 2 middle.</summary>
    bool IsMouseButtonDown(int button);
    /// <summary>Mouse movement since the last frame in pixels (x right, y up).</summary>
    Vector2 MouseDelta { get; }
    int PointerCount { get; }
    Pointer GetPointer(int index);
    bool HasGamepad { get; }
    bool IsPadButtonDown(PadButton button);
    float PadAxisValue(PadAxis axis);
}
