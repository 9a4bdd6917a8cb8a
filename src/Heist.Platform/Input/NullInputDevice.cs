/*
 * Keeps input state in memory: the setters write it and the query methods read it back. Nothing
 * resets between frames, so a held key or a MouseDelta stays as it is until code sets it again.
 */
using System.Numerics;

namespace Heist.Platform.Input;

/// <summary>The headless host's devices: nothing is pressed until code (a test) says so.</summary>
public sealed class NullInputDevice : IInputDevice
{
    private readonly HashSet<Key> _keys = new();
    private readonly HashSet<PadButton> _pad = new();
    private readonly Dictionary<PadAxis, float> _axes = new();
    private readonly List<Pointer> _pointers = new();

    public bool[] MouseButtons { get; } = new bool[3];
    public Vector2 MouseDelta { get; set; }
    public bool HasGamepad { get; set; }

    public void SetKey(Key key, bool down) { if (down) _keys.Add(key); else _keys.Remove(key); }
    public void SetPadButton(PadButton b, bool down) { if (down) _pad.Add(b); else _pad.Remove(b); }
    public void SetPadAxis(PadAxis a, float value) => _axes[a] = value;

    /// <summary>Puts a pointer at a pixel (origin bottom left), pressing or not; the same id moves it.</summary>
    public void SetPointer(int id, Vector2 position, bool down)
    {
        // A known id is replaced in place, so its index holds while it moves; a new id goes to the
        // end.
        for (int i = 0; i < _pointers.Count; i++)
            if (_pointers[i].Id == id) { _pointers[i] = new Pointer(id, position, down); return; }
        _pointers.Add(new Pointer(id, position, down));
    }

    public void RemovePointer(int id) => _pointers.RemoveAll(p => p.Id == id);

    public bool IsKeyDown(Key key) => _keys.Contains(key);
    /// <summary>
    /// The range test runs first, so -1 or 3 gives false instead of an index exception.
    /// </summary>
    public bool IsMouseButtonDown(int button) => button is >= 0 and < 3 && MouseButtons[button];
    public int PointerCount => _pointers.Count;
    public Pointer GetPointer(int index) => _pointers[index];
    public bool IsPadButtonDown(PadButton button) => _pad.Contains(button);
    /// <summary>
    /// An axis that was never set reads as 0.
    /// </summary>
    public float PadAxisValue(PadAxis axis) => _axes.TryGetValue(axis, out var v) ? v : 0f;
}
