using System.Numerics;
using Heist.Platform.Core;
using Heist.Platform.Input;

namespace Heist.Platform.Ui;

/// <summary>
/// An on-screen button that holds a named input button (such as "Interact") while a finger or the mouse
/// presses it, so that the game's went-down query sees it exactly as a key press. Its image must be enabled
/// to be pressed; the image darkens while held.
/// </summary>
public sealed class VirtualButton : OnScreenControl
{
    public string buttonName = InputBindings.Buttons.Interact;
    public Color pressedTint = new(0.72f, 0.72f, 0.72f);

    private Image? _image;

    public bool IsHeld => Held && IsActiveAndEnabled;

    protected override void OnCreated() => _image = GetComponent<Image>();

    protected override void Pressed(Vector2 screenPixel)
    {
        if (_image != null) _image.StateTint = pressedTint;
    }

    protected override void Released()
    {
        if (_image != null) _image.StateTint = Color.White;
    }
}
