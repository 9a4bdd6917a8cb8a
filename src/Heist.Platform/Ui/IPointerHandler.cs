using System.Numerics;

namespace Heist.Platform.Ui;

/// <summary>
/// A component that answers the pointer (mouse or finger) on the interface: a button, an on-screen button, the
/// joystick. The interface finds the topmost graphic under the pointer and hands the press to the nearest
/// handler on its object or above it; the handler keeps the pointer until it is released.
/// </summary>
public interface IPointerHandler
{
    void OnPointerDown(int pointerId, Vector2 screenPixel);
    void OnPointerDrag(int pointerId, Vector2 screenPixel);
    /// <summary>The pointer was released; <paramref name="over"/> tells whether it is still over this handler.</summary>
    void OnPointerUp(int pointerId, Vector2 screenPixel, bool over);
    void OnHover(bool hovering) { }
}
