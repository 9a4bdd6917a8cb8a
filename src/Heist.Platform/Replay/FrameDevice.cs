using System.Numerics;
using Heist.Platform.Input;

namespace Heist.Platform.Replay;

/// <summary>
/// The player's devices as one frame found them, held still for the whole frame: taken from the host's devices
/// while a run is recorded, or set from the recording while it is played back, so that both read the same thing.
/// </summary>
internal sealed class FrameDevice : IInputDevice
{
    internal static readonly Key[] AllKeys = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();
    internal static readonly PadButton[] AllPadButtons = Enum.GetValues<PadButton>().Where(b => b != PadButton.None).ToArray();
    internal const int AxisCount = 6;

    private readonly IInputDevice? _source;

    /// <param name="source">The host's devices to take each frame from; null when a replay sets the state.</param>
    public FrameDevice(IInputDevice? source) => _source = source;

    /// <summary>The keys down, in the order of <see cref="AllKeys"/>.</summary>
    public List<Key> Keys { get; } = new();
    public byte MouseButtons { get; set; }
    public Vector2 MouseDelta { get; set; }
    public List<Pointer> Pointers { get; } = new();
    public bool HasGamepad { get; set; }
    /// <summary>Bit i set: <see cref="AllPadButtons"/>[i] is down.</summary>
    public uint PadButtons { get; set; }
    public float[] Axes { get; } = new float[AxisCount];

    /// <summary>Reads the host's devices once for this frame.</summary>
    public void Take()
    {
        var d = _source!;
        Keys.Clear();
        for (int i = 0; i < AllKeys.Length; i++) if (d.IsKeyDown(AllKeys[i])) Keys.Add(AllKeys[i]);
        byte mouse = 0;
        for (int b = 0; b < 3; b++) if (d.IsMouseButtonDown(b)) mouse |= (byte)(1 << b);
        MouseButtons = mouse;
        MouseDelta = d.MouseDelta;
        Pointers.Clear();
        int n = d.PointerCount;
        for (int i = 0; i < n; i++) Pointers.Add(d.GetPointer(i));
        HasGamepad = d.HasGamepad;
        uint pad = 0;
        if (HasGamepad)
            for (int i = 0; i < AllPadButtons.Length; i++) if (d.IsPadButtonDown(AllPadButtons[i])) pad |= 1u << i;
        PadButtons = pad;
        for (int i = 0; i < AxisCount; i++) Axes[i] = HasGamepad ? d.PadAxisValue((PadAxis)i) : 0f;
    }

    public bool IsKeyDown(Key key)
    {
        for (int i = 0; i < Keys.Count; i++) if (Keys[i] == key) return true;
        return false;
    }

    public bool IsMouseButtonDown(int button) => button is >= 0 and < 3 && (MouseButtons & (1 << button)) != 0;
    public int PointerCount => Pointers.Count;
    public Pointer GetPointer(int index) => Pointers[index];

    public bool IsPadButtonDown(PadButton button)
    {
        int i = (int)button - 1;
        return i >= 0 && i < AllPadButtons.Length && (PadButtons & (1u << i)) != 0;
    }

    public float PadAxisValue(PadAxis axis) => (int)axis is >= 0 and < AxisCount ? Axes[(int)axis] : 0f;
}
