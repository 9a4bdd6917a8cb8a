using System.Numerics;
using Heist.Platform.Core;
using Heist.Platform.Input;

namespace Heist.Platform.Ui;

/// <summary>
/// What the on-screen controls share: while switched on they are read by the on-screen input each frame; one
/// pointer at a time holds a control, from its press until it lets go (or the control is switched off), and a
/// press tells the on-screen input that the controls are in use.
/// </summary>
public abstract class OnScreenControl : Component, IPointerHandler
{
    private OnScreenInput? _input;
    private int _heldBy = -1;

    public bool IsHeld => _heldBy >= 0 && IsActiveAndEnabled;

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
        _input?.MarkUsed();
        Pressed(screenPixel);
    }

    public void OnPointerDrag(int pointerId, Vector2 screenPixel)
    {
        if (pointerId == _heldBy) Dragged(screenPixel);
    }

    public void OnPointerUp(int pointerId, Vector2 screenPixel, bool over)
    {
        if (pointerId == _heldBy) Release();
    }

    /// <summary>Adds what the control gives this frame to the input.</summary>
    internal abstract void Write(InputFrame frame, float unscaledDeltaTime);

    protected virtual void Pressed(Vector2 screenPixel) { }

    protected virtual void Dragged(Vector2 screenPixel) { }

    /// <summary>The pointer let go, or the control was switched off while held.</summary>
    protected virtual void Released() { }

    private void Release()
    {
        _heldBy = -1;
        Released();
    }
}
