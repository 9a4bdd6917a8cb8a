/*
 * Holds one frame's input and state and turns a series of such frames into a compact stream of
 * differences. Each frame starts with a 16-bit mask naming the parts that follow, and a part is
 * written whole if anything in it changed. Write compares this frame with the one before, while
 * Read lays the stored parts over an instance that still holds the previous frame, so frames must
 * be read in the order they were written. TakeDevice and GiveDevice carry the device state in from
 * and out to a FrameDevice. SameAs and Write share one comparison, so a frame that adds to a run
 * is exactly one whose mask would be zero.
 */
using System.Numerics;
using Heist.Platform.Input;

namespace Heist.Platform.Replay;

/// <summary>
/// Everything one frame took from outside the game: its frame time, the window's state, the player's devices
/// and the injected input (the bot's hands). A recording writes only the parts that changed since the frame
/// before, and a run of unchanged frames as one count.
/// </summary>
internal sealed class ReplayFrame
{
    /// <summary>
    /// The bit values are stored in the stream, so renumbering one changes how existing recordings
    /// are read.
    /// </summary>
    [Flags]
    private enum Part : ushort
    {
        None = 0,
        FrameTime = 1 << 0,
        Window = 1 << 1,
        Keys = 1 << 2,
        MouseButtons = 1 << 3,
        MouseDelta = 1 << 4,
        Pointers = 1 << 5,
        Pad = 1 << 6,
        Move = 1 << 7,
        Look = 1 << 8,
        Buttons = 1 << 9,
        InjectedPointers = 1 << 10,
        Loading = 1 << 11,
        /// <summary>
        /// Twelve parts give bits 0 to 11, so this is 4095. A new part has to widen it, or first
        /// frames would omit that part and Read would reject its bit.
        /// </summary>
        All = (1 << 12) - 1,
    }

    /// <summary>
    /// Stored as a single byte, which leaves room for four more flags.
    /// </summary>
    [Flags]
    public enum WindowFlags : byte { None = 0, Focused = 1, Minimized = 2, Fullscreen = 4, CursorCaptured = 8 }

    public float FrameTime;
    public WindowFlags Window = WindowFlags.Focused;
    public int Width, Height;
    public readonly List<Key> Keys = new();
    public byte MouseButtons;
    public Vector2 MouseDelta;
    public readonly List<Pointer> Pointers = new();
    public bool HasGamepad;
    public uint PadButtons;
    /// <summary>
    /// Stored without a length, so the axis count is part of the stream's layout.
    /// </summary>
    public readonly float[] Axes = new float[FrameDevice.AxisCount];
    public Vector2 Move, Look;
    public readonly List<string> Buttons = new();
    public readonly List<Pointer> InjectedPointers = new();
    /// <summary>A background scene read as the frame saw it.</summary>
    public float LoadProgress;
    public bool LoadDone;

    /// <summary>
    /// Copies the contents of the lists and axes instead of keeping references, because the device
    /// refills the same collections each frame and would otherwise change this frame too.
    /// </summary>
    public void TakeDevice(FrameDevice d)
    {
        Copy(d.Keys, Keys);
        MouseButtons = d.MouseButtons;
        MouseDelta = d.MouseDelta;
        Copy(d.Pointers, Pointers);
        HasGamepad = d.HasGamepad;
        PadButtons = d.PadButtons;
        d.Axes.CopyTo(Axes, 0);
    }

    public void GiveDevice(FrameDevice d)
    {
        Copy(Keys, d.Keys);
        d.MouseButtons = MouseButtons;
        d.MouseDelta = MouseDelta;
        Copy(Pointers, d.Pointers);
        d.HasGamepad = HasGamepad;
        d.PadButtons = PadButtons;
        Axes.CopyTo(d.Axes, 0);
    }

    /// <summary>
    /// Makes this an independent copy, lists included. A new field must be added here as well as in
    /// Changed, Write and Read.
    /// </summary>
    public void CopyFrom(ReplayFrame f)
    {
        FrameTime = f.FrameTime;
        Window = f.Window;
        Width = f.Width;
        Height = f.Height;
        Copy(f.Keys, Keys);
        MouseButtons = f.MouseButtons;
        MouseDelta = f.MouseDelta;
        Copy(f.Pointers, Pointers);
        HasGamepad = f.HasGamepad;
        PadButtons = f.PadButtons;
        f.Axes.CopyTo(Axes, 0);
        Move = f.Move;
        Look = f.Look;
        Copy(f.Buttons, Buttons);
        Copy(f.InjectedPointers, InjectedPointers);
        LoadProgress = f.LoadProgress;
        LoadDone = f.LoadDone;
    }

    /// <summary>
    /// Clears the target first, so the two lists must be different objects; passing one list twice
    /// would empty it.
    /// </summary>
    private static void Copy<T>(List<T> from, List<T> to)
    {
        to.Clear();
        to.AddRange(from);
    }

    private Part Changed(ReplayFrame before)
    {
        var p = Part.None;
        // Equals treats NaN as equal to NaN, where != would report a change on every frame.
        if (!FrameTime.Equals(before.FrameTime)) p |= Part.FrameTime;
        if (Window != before.Window || Width != before.Width || Height != before.Height) p |= Part.Window;
        if (!Same(Keys, before.Keys)) p |= Part.Keys;
        if (MouseButtons != before.MouseButtons) p |= Part.MouseButtons;
        if (!MouseDelta.Equals(before.MouseDelta)) p |= Part.MouseDelta;
        if (!Same(Pointers, before.Pointers)) p |= Part.Pointers;
        // The pad is one part: moving a single axis stores the connected flag, the button bits and
        // all six axes, 1 + 4 + 24 = 29 bytes.
        if (HasGamepad != before.HasGamepad || PadButtons != before.PadButtons || !Axes.AsSpan().SequenceEqual(before.Axes)) p |= Part.Pad;
        if (!Move.Equals(before.Move)) p |= Part.Move;
        if (!Look.Equals(before.Look)) p |= Part.Look;
        if (!Same(Buttons, before.Buttons)) p |= Part.Buttons;
        if (!Same(InjectedPointers, before.InjectedPointers)) p |= Part.InjectedPointers;
        if (!LoadProgress.Equals(before.LoadProgress) || LoadDone != before.LoadDone) p |= Part.Loading;
        return p;
    }

    /// <summary>
    /// Compares position by position, so the same items in another order count as a change.
    /// </summary>
    private static bool Same<T>(List<T> a, List<T> b)
    {
        if (a.Count != b.Count) return false;
        var eq = EqualityComparer<T>.Default;
        for (int i = 0; i < a.Count; i++) if (!eq.Equals(a[i], b[i])) return false;
        return true;
    }

    /// <summary>True when nothing differs from <paramref name="before"/> (the frame then only adds to a run).</summary>
    public bool SameAs(ReplayFrame before) => Changed(before) == Part.None;

    /// <summary>Writes the parts that differ from <paramref name="before"/> (all of them for the first frame).</summary>
    public void Write(BinaryWriter w, ReplayFrame? before)
    {
        // With no earlier frame every part is written, so the reader's starting values don't
        // matter. If only MouseDelta and Move changed, the mask is 16 + 128 = 144 and the frame
        // takes 2 + 8 + 8 = 18 bytes.
        var parts = before == null ? Part.All : Changed(before);
        w.Write((ushort)parts);
        if (parts.HasFlag(Part.FrameTime)) w.Write(FrameTime);
        if (parts.HasFlag(Part.Window))
        {
            w.Write((byte)Window);
            // The variable-length form keeps usual sizes short: 1280 takes two bytes instead of
            // four.
            w.Write7BitEncodedInt(Width);
            w.Write7BitEncodedInt(Height);
        }
        if (parts.HasFlag(Part.Keys))
        {
            w.Write7BitEncodedInt(Keys.Count);
            foreach (var k in Keys) w.Write7BitEncodedInt((int)k);
        }
        if (parts.HasFlag(Part.MouseButtons)) w.Write(MouseButtons);
        if (parts.HasFlag(Part.MouseDelta)) WriteVector(w, MouseDelta);
        if (parts.HasFlag(Part.Pointers)) WritePointers(w, Pointers);
        if (parts.HasFlag(Part.Pad))
        {
            w.Write(HasGamepad);
            w.Write(PadButtons);
            foreach (var a in Axes) w.Write(a);
        }
        if (parts.HasFlag(Part.Move)) WriteVector(w, Move);
        if (parts.HasFlag(Part.Look)) WriteVector(w, Look);
        if (parts.HasFlag(Part.Buttons))
        {
            w.Write7BitEncodedInt(Buttons.Count);
            foreach (var b in Buttons) w.Write(b);
        }
        if (parts.HasFlag(Part.InjectedPointers)) WritePointers(w, InjectedPointers);
        if (parts.HasFlag(Part.Loading))
        {
            w.Write(LoadProgress);
            w.Write(LoadDone);
        }
    }

    /// <summary>Reads the parts a frame wrote over this one (which holds the frame before it).</summary>
    public void Read(BinaryReader r)
    {
        // The parts carry no tags or lengths of their own, so they must be read in exactly the
        // order Write emits them. Parts not named keep the previous frame's values.
        var parts = (Part)r.ReadUInt16();
        // An unknown bit, such as 4096, means data of unknown length follows, and everything after
        // it would be read out of step.
        if ((parts & ~Part.All) != 0) throw new InvalidDataException("a frame names parts this version does not know");
        if (parts.HasFlag(Part.FrameTime)) FrameTime = r.ReadSingle();
        if (parts.HasFlag(Part.Window))
        {
            Window = (WindowFlags)r.ReadByte();
            Width = r.Read7BitEncodedInt();
            Height = r.Read7BitEncodedInt();
        }
        if (parts.HasFlag(Part.Keys))
        {
            // The list still holds the previous frame's keys, and a stored list replaces it rather
            // than adding to it.
            Keys.Clear();
            int n = Count(r);
            for (int i = 0; i < n; i++) Keys.Add((Key)r.Read7BitEncodedInt());
        }
        if (parts.HasFlag(Part.MouseButtons)) MouseButtons = r.ReadByte();
        if (parts.HasFlag(Part.MouseDelta)) MouseDelta = ReadVector(r);
        if (parts.HasFlag(Part.Pointers)) ReadPointers(r, Pointers);
        if (parts.HasFlag(Part.Pad))
        {
            HasGamepad = r.ReadBoolean();
            PadButtons = r.ReadUInt32();
            for (int i = 0; i < Axes.Length; i++) Axes[i] = r.ReadSingle();
        }
        if (parts.HasFlag(Part.Move)) Move = ReadVector(r);
        if (parts.HasFlag(Part.Look)) Look = ReadVector(r);
        if (parts.HasFlag(Part.Buttons))
        {
            Buttons.Clear();
            int n = Count(r);
            for (int i = 0; i < n; i++) Buttons.Add(r.ReadString());
        }
        if (parts.HasFlag(Part.InjectedPointers)) ReadPointers(r, InjectedPointers);
        if (parts.HasFlag(Part.Loading))
        {
            LoadProgress = r.ReadSingle();
            LoadDone = r.ReadBoolean();
        }
    }

    /// <summary>
    /// Bounds a list length before anything is read for it, so damaged data fails here instead of
    /// driving a huge loop. Zero is valid and means the list became empty; a negative number or
    /// 1025 throws.
    /// </summary>
    private static int Count(BinaryReader r)
    {
        int n = r.Read7BitEncodedInt();
        return n is >= 0 and <= 1024 ? n : throw new InvalidDataException($"a frame lists {n} items");
    }

    private static void WriteVector(BinaryWriter w, Vector2 v)
    {
        w.Write(v.X);
        w.Write(v.Y);
    }

    /// <summary>
    /// C# evaluates arguments from left to right, so X is read before Y, as WriteVector wrote them.
    /// </summary>
    private static Vector2 ReadVector(BinaryReader r) => new(r.ReadSingle(), r.ReadSingle());

    private static void WritePointers(BinaryWriter w, List<Pointer> pointers)
    {
        w.Write7BitEncodedInt(pointers.Count);
        foreach (var p in pointers)
        {
            w.Write(p.Id);
            WriteVector(w, p.Position);
            w.Write(p.Down);
        }
    }

    private static void ReadPointers(BinaryReader r, List<Pointer> pointers)
    {
        pointers.Clear();
        int n = Count(r);
        // Relies on the same left-to-right order: id, position, then the down flag, 4 + 8 + 1 = 13
        // bytes for each pointer.
        for (int i = 0; i < n; i++) pointers.Add(new Pointer(r.ReadInt32(), ReadVector(r), r.ReadBoolean()));
    }
}
