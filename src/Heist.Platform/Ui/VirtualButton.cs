using System.Numerics;
using Heist.Platform.Core;
using Heist.Platform.Input;

namespace Heist.Platform.Ui;

/// <summary>
/// An on-screen button that holds a named input button (such as "Interact") while a finger or the mouse
/// presses it, so that the game's went-down query sees it exactly as a key press. Its image must be enabled
/// to be pressed; the image darkens while held.
/// </summary>
public sealed class VirtualButton : Component, IPointerHandler
{
    public string buttonName = InputBindings.Buttons.Interact;
    public Color pressedTint = new(0.72f, 0.72f, 0.72f);

    private OnScreenInput? _input;
    private Image? _image;
    private int _heldBy = -1;

    public bool IsHeld => _heldBy >= 0 && IsActiveAndEnabled;

    protected override void OnCreated() => _image = GetComponent<Image>();

    protected override void OnEnabled()
    {
        _input ??= World.GetSystem<OnScreenInput>();
        _input?.Add(this);
    }

    protected override void OnDisabled()
    {
        _input?.Remove(this);
        Release();
    }

    public void OnPointerDown(int pointerId, Vector2 screenPixel)
    {
        if (_heldBy >= 0) return;
        _heldBy = pointerId;
        if (_image != null) _image.StateTint = pressedTint;
    }

    public void OnPointerDrag(int pointerId, Vector2 screenPixel) { }

    public void OnPointerUp(int pointerId, Vector2 screenPixel, bool over)
    {
        if (pointerId == _heldBy) Release();
    }

    private void Release()
    {
        _heldBy = -1;
        if (_image != null) _image.StateTint = Color.White;
    }
}
