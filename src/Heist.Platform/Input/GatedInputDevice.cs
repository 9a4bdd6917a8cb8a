using System.Numerics;

namespace Heist.Platform.Input;

/// <summary>
/// The player's devices as the game reads them (its keys and pad, the interface's pointers). While the gate
/// is shut (a full-screen ad covers the window) nothing is pressed and no pointer is on the screen; when it
/// opens, whatever was still held stays hidden until it is let go, so the click or key that closed the ad
/// never lands on the game underneath.
/// </summary>
public sealed class GatedInputDevice : IInputDevice
{
    private static readonly Key[] AllKeys = Enum.GetValues<Key>();
    private static readonly PadButton[] AllPadButtons = Enum.GetValues<PadButton>();

    private readonly HashSet<Key> _heldKeys = new();
    private readonly HashSet<PadButton> _heldPad = new();
    private readonly HashSet<int> _heldPointers = new();
    private readonly bool[] _heldMouse = new bool[3];
    private bool _shut;

    private readonly Predicate<int> _lifted;

    public GatedInputDevice(IInputDevice inner)
    {
        Inner = inner;
        _lifted = id => !Present(id);
    }

    public IInputDevice Inner { get; set; }

    public bool Shut
    {
        get => _shut;
        set
        {
            if (_shut == value) return;
            _shut = value;
            if (!value) NoteHeld();
        }
    }

    // Everything down at the moment the gate opens; each is let through again once it has been released.
    private void NoteHeld()
    {
        for (int i = 0; i < AllKeys.Length; i++)
            if (AllKeys[i] != Key.None && Inner.IsKeyDown(AllKeys[i])) _heldKeys.Add(AllKeys[i]);
        if (Inner.HasGamepad)
            for (int i = 0; i < AllPadButtons.Length; i++)
                if (AllPadButtons[i] != PadButton.None && Inner.IsPadButtonDown(AllPadButtons[i])) _heldPad.Add(AllPadButtons[i]);
        for (int i = 0; i < _heldMouse.Length; i++) _heldMouse[i] = Inner.IsMouseButtonDown(i);
        for (int i = 0; i < Inner.PointerCount; i++)
        {
            var p = Inner.GetPointer(i);
            if (p.Down) _heldPointers.Add(p.Id);
        }
    }

    public bool IsKeyDown(Key key)
    {
        if (_shut) return false;
        bool down = Inner.IsKeyDown(key);
        if (_heldKeys.Count > 0 && _heldKeys.Contains(key))
        {
            if (down) return false;
            _heldKeys.Remove(key);
        }
        return down;
    }

    public bool IsMouseButtonDown(int button)
    {
        if (_shut || button is < 0 or >= 3) return false;
        bool down = Inner.IsMouseButtonDown(button);
        if (_heldMouse[button])
        {
            if (down) return false;
            _heldMouse[button] = false;
        }
        return down;
    }

    public Vector2 MouseDelta => _shut ? Vector2.Zero : Inner.MouseDelta;

    public int PointerCount
    {
        get
        {
            if (_shut) return 0;
            // A pointer lifted away while still held (a touch that ends off the screen, a bot's hand let go
            // mid-click) is never seen up: it is forgotten, so the next press with its id is a press.
            if (_heldPointers.Count > 0) _heldPointers.RemoveWhere(_lifted);
            return Inner.PointerCount;
        }
    }

    private bool Present(int id)
    {
        for (int i = 0; i < Inner.PointerCount; i++)
            if (Inner.GetPointer(i).Id == id) return true;
        return false;
    }

    public Pointer GetPointer(int index)
    {
        var p = Inner.GetPointer(index);
        if (!p.Down) _heldPointers.Remove(p.Id);
        else if (_heldPointers.Count > 0 && _heldPointers.Contains(p.Id)) return p with { Down = false };
        return p;
    }

    public bool HasGamepad => Inner.HasGamepad;

    public bool IsPadButtonDown(PadButton button)
    {
        if (_shut) return false;
        bool down = Inner.IsPadButtonDown(button);
        if (_heldPad.Count > 0 && _heldPad.Contains(button))
        {
            if (down) return false;
            _heldPad.Remove(button);
        }
        return down;
    }

    public float PadAxisValue(PadAxis axis) => _shut ? 0f : Inner.PadAxisValue(axis);
}
