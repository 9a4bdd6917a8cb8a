using System.Numerics;
using Heist.Platform.Core;

namespace Heist.Platform.Ui;

/// <summary>
/// What the on-screen controls (<see cref="VirtualButton"/>, <see cref="VirtualJoystick"/>) share: while enabled
/// each is one of the on-screen input's controls, and the first pointer that presses it holds it until that
/// pointer lets go or the control is switched off; a second pointer meanwhile does nothing to it.
/// </summary>
public abstract class OnScreenControl : Component, IPointerHandler
{
    private OnScreenInput? _input;
    private int _heldBy = -1;

    /// <summary>Whether a pointer holds the control.</summary>
    protected bool Held => _heldBy >= 0;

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

    /// <summary>A pointer has just taken hold of the control, here.</summary>
    protected abstract void Pressed(Vector2 screenPixel);

    /// <summary>The holding pointer has moved to here.</summary>
    protected virtual void Dragged(Vector2 screenPixel) { }

    /// <summary>Nothing holds the control any more (let go, or switched off).</summary>
    protected abstract void Released();

    private void Release()
    {
        _heldBy = -1;
        Released();
    }
}
