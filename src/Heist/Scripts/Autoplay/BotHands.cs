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
    // Held for a tenth of a second, as a hand clicks, at any frame rate (for a frame at least); lifted away two
    // frames after it lets go, so that the let-go is read over the button.
    private const float ClickHoldSeconds = 0.1f;
    private int _pointer = PointerId;
    private bool _letGoMidClick;

    private readonly InjectedInput _input;
    private readonly List<string> _held = new();
    private Vector2 _clickAt;
    // Frames since the click went down, or since it let go (-1: no click).
    private int _clickFrame = -1;
    private bool _clickLetGo;
    private float _clickHeld;

    public BotHands(InjectedInput input) => _input = input;

    public bool Clicking => _clickFrame >= 0;

    public void Move(Vector2 stick) => _input.Move = stick;

    /// <summary>Turns the view by this many degrees this frame (x right, y up), as the mouse or the right stick do.</summary>
    public void Look(Vector2 degrees) => _input.Look = degrees;

    /// <summary>
    /// The look given last frame. The game reads it as this frame starts and turns the view by it only after the
    /// bot has looked at the world, so it is still to come in what the bot sees.
    /// </summary>
    public Vector2 Turning => _input.Look;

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
        _clickLetGo = false;
        _clickHeld = 0f;
        _input.SetPointer(_pointer, pixel, down: true);
    }

    /// <summary>
    /// Once a frame, with the frame's real time (a click is the hand's, paused game or not): a click is held, let
    /// go over the same spot, then the pointer is lifted away.
    /// </summary>
    public void Tick(float realSeconds)
    {
        if (_clickFrame < 0) return;
        _clickFrame++;
        if (_clickLetGo)
        {
            if (_clickFrame < 2) return;
            _input.RemovePointer(_pointer);
            _clickFrame = -1;
            return;
        }
        _clickHeld += realSeconds;
        // A thousandth short counts: six sixtieths of a second may add up to a hair under a tenth.
        if (_clickHeld < ClickHoldSeconds - 1e-3f) return;
        _input.SetPointer(_pointer, _clickAt, down: false);
        _clickLetGo = true;
        _clickFrame = 0;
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
