using System.Numerics;
using Heist.Platform.Input;

namespace Heist;

/// <summary>
/// The bot's hands on the player's controls: the move stick, the look, the named buttons as the keys and the pad
/// press them, and one pointer that clicks where a button is drawn. All of it goes in through the injected
/// input, which reaches the game as the keyboard, the pad and the mouse do (the pointer through the same gate
/// that a full-screen ad shuts).
/// </summary>
internal sealed class BotHands
{
    /// <summary>The bot's pointer, apart from the mouse (0) and any fingers.</summary>
    public const int PointerId = 90;
    // Held for a tenth of a second at 60 frames a second, as a hand clicks.
    private const int ClickHoldFrames = 6;
    private int _pointer = PointerId;
    private bool _letGoMidClick;

    private readonly InjectedInput _input;
    private readonly List<string> _held = new();
    private Vector2 _clickAt;
    private int _clickFrame = -1;

    public BotHands(InjectedInput input) => _input = input;

    public bool Clicking => _clickFrame >= 0;

    public void Move(Vector2 stick) => _input.Move = stick;

    /// <summary>Turns the view by this many degrees this frame (x right, y up), as the mouse or the right stick do.</summary>
    public void Look(Vector2 degrees) => _input.Look = degrees;

    public void Hold(string button)
    {
        if (_held.Contains(button)) return;
        _held.Add(button);
        _input.Hold(button);
    }

    public void Release(string button)
    {
        if (_held.Remove(button)) _input.Release(button);
    }

    /// <summary>Down for one frame, as a key tapped.</summary>
    public void Press(string button) => _input.Press(button);

    /// <summary>Presses the pointer at a pixel (origin bottom left); it lets go there a few frames later.</summary>
    public void Click(Vector2 pixel)
    {
        // A click that follows one let go of mid-click (say on an ad's close button, held when the ad went) uses the
        // other finger: the one let go was never seen up, and what was held as an ad went stays unread until it is.
        if (_letGoMidClick) _pointer = _pointer == PointerId ? PointerId + 1 : PointerId;
        _letGoMidClick = false;
        _clickAt = pixel;
        _clickFrame = 0;
        _input.SetPointer(_pointer, pixel, down: true);
    }

    /// <summary>Once a frame: a click is held, let go over the same spot, then the pointer is lifted away.</summary>
    public void Tick()
    {
        if (_clickFrame < 0) return;
        _clickFrame++;
        if (_clickFrame == ClickHoldFrames) _input.SetPointer(_pointer, _clickAt, down: false);
        else if (_clickFrame > ClickHoldFrames + 1)
        {
            _input.RemovePointer(_pointer);
            _clickFrame = -1;
        }
    }

    /// <summary>Lets go of everything: stick centred, view still, buttons up, the pointer lifted mid-click.</summary>
    public void LetGo()
    {
        _input.Move = Vector2.Zero;
        _input.Look = Vector2.Zero;
        for (int i = 0; i < _held.Count; i++) _input.Release(_held[i]);
        _held.Clear();
        if (_clickFrame < 0) return;
        _input.RemovePointer(_pointer);
        _clickFrame = -1;
        _letGoMidClick = true;
    }
}
