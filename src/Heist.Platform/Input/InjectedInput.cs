using System.Numerics;

namespace Heist.Platform.Input;

/// <summary>
/// Input set by code (tests, the autoplay bot): held until changed, or pressed for one frame. Its pointers are
/// added to the player's devices (<see cref="InputSystem.PlayerDevices"/>), so a click by code reaches the
/// interface and a full-screen ad exactly as a mouse's would, through the same gate.
/// </summary>
public sealed class InjectedInput : IInputSource
{
    private readonly HashSet<string> _held = new(StringComparer.Ordinal);
    private readonly List<string> _once = new();
    private readonly List<Pointer> _pointers = new();

    public Vector2 Move { get; set; }
    public Vector2 Look { get; set; }

    public IReadOnlyList<Pointer> Pointers => _pointers;

    public void Hold(string button) => _held.Add(button);
    public void Release(string button) => _held.Remove(button);

    /// <summary>Holds the button for the next frame only, so it goes down once.</summary>
    public void Press(string button) => _once.Add(button);

    /// <summary>Puts a pointer at a pixel (origin bottom left), pressing or not; the same id moves it.</summary>
    public void SetPointer(int id, Vector2 position, bool down)
    {
        for (int i = 0; i < _pointers.Count; i++)
            if (_pointers[i].Id == id) { _pointers[i] = new Pointer(id, position, down); return; }
        _pointers.Add(new Pointer(id, position, down));
    }

    public void RemovePointer(int id)
    {
        for (int i = _pointers.Count - 1; i >= 0; i--)
            if (_pointers[i].Id == id) _pointers.RemoveAt(i);
    }

    /// <summary>What the next frame will read: the buttons held or pressed, and the pointers (for a recording).</summary>
    internal void Peek(List<string> buttons, List<Pointer> pointers)
    {
        buttons.Clear();
        foreach (var b in _held) buttons.Add(b);
        for (int i = 0; i < _once.Count; i++) if (!_held.Contains(_once[i])) buttons.Add(_once[i]);
        pointers.Clear();
        pointers.AddRange(_pointers);
    }

    /// <summary>Sets everything the next frame reads, with the buttons held for that frame alone (a replay).</summary>
    internal void Replace(Vector2 move, Vector2 look, List<string> buttons, List<Pointer> pointers)
    {
        Move = move;
        Look = look;
        _held.Clear();
        _once.Clear();
        _once.AddRange(buttons);
        _pointers.Clear();
        _pointers.AddRange(pointers);
    }

    public void Write(InputFrame frame)
    {
        if (Move != Vector2.Zero) frame.AddMove(Move);
        if (Look != Vector2.Zero) frame.AddLook(Look);
        foreach (var b in _held) frame.Hold(b);
        for (int i = 0; i < _once.Count; i++) frame.Hold(_once[i]);
        _once.Clear();
    }
}
