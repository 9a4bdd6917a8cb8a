using Heist.Platform.Audio;
using Heist.Platform.Core;
using Heist.Platform.Graphics;
using Heist.Platform.Input;
using Heist.Platform.Replay;
using Heist.Platform.Sdk.Ads;
using Heist.Platform.Sdk.Analytics;

namespace Heist.Platform.Hosting;

/// <summary>
/// A host around another that either records what each frame takes from outside the game (the frame time, the
/// window's state, the devices, the injected input) or gives each frame what a recording says it took: around the
/// headless host as fast as it goes, or around a window that shows it at the recorded pace (Escape stops it). The
/// game reads its devices through a still copy of them taken at the frame's start, the same in both, and the world
/// is hashed at every second of game time.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Reliability", "CA1001", Justification = "Memory streams only; they hold nothing to let go of.")]
public sealed class ReplayHost : IHost
{
    /// <summary>A recording kept in memory may grow to this size; a longer run is not kept.</summary>
    public const int MaxFrameBytes = 32 << 20;

    private readonly IHost _inner;
    private readonly FrameDevice _device;
    private readonly ReplayFrame _frame = new();
    private readonly ReplayFrame _before = new();
    private readonly MemoryStream? _frames;
    private readonly BinaryWriter? _writer;
    private readonly BinaryReader? _reader;
    private readonly int _recordedFrames;
    private int _repeat, _read;
    private InputSystem? _input;
    private Screen? _screen;
    private WindowEvents? _events;
    private int _nextSecond;
    private readonly int _recordedSeconds;
    // The hashes the recorded run took, to stop a replay at the first second that went otherwise.
    private readonly IReadOnlyList<(int Second, ulong Hash)> _recordedHashes;
    // Played in a window: real time since the first frame, and when the next frame is due by the recording.
    private readonly System.Diagnostics.Stopwatch _clock = new();
    private double _due;
    /// <summary>A replay that falls this far behind the recording's pace (a slower machine) stops trying to catch up.</summary>
    private const double MostLag = 0.25;

    private ReplayHost(IHost inner, IInputDevice? source, byte[]? frames, int frameCount, int recordedSeconds = 0,
        IReadOnlyList<(int Second, ulong Hash)>? recordedHashes = null)
    {
        _recordedSeconds = recordedSeconds;
        _recordedHashes = recordedHashes ?? Array.Empty<(int, ulong)>();
        _inner = inner;
        _device = new FrameDevice(source);
        if (frames == null)
        {
            _frames = new MemoryStream();
            _writer = new BinaryWriter(_frames);
        }
        else
        {
            _reader = new BinaryReader(new MemoryStream(frames, writable: false));
            _recordedFrames = frameCount;
        }
    }

    /// <summary>Records a run played on <paramref name="inner"/>.</summary>
    public static ReplayHost Recording(IHost inner) => new(inner, inner.CreateInputDevice(), null, 0);

    /// <summary>Plays a recording back on the headless host, or in a window that shows it (<see cref="RaylibWindowHost.ShowsReplay"/>).</summary>
    public static ReplayHost Playing(IHost inner, ReplayFile file)
    {
        if (inner is not HeadlessHost && inner is not RaylibWindowHost { ShowsReplay: true })
            throw new ArgumentException("A recording plays back headless or in a window that shows a replay.", nameof(inner));
        return new(inner, null, file.Frames, file.FrameCount, RecordedSeconds(file.Outcome), file.Outcome.Hashes);
    }

    private static int RecordedSeconds(ReplayOutcome outcome)
    {
        foreach (var line in outcome.Lines)
            if (line.StartsWith(GameTimeLine, StringComparison.Ordinal)
                && double.TryParse(line.AsSpan(GameTimeLine.Length), System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var t))
                return (int)Math.Min(int.MaxValue, Math.Max(0, t));
        return outcome.Hashes.Count > 0 ? outcome.Hashes[^1].Second : 0;
    }

    private const string GameTimeLine = "game time: ";

    public bool IsRecording => _writer != null;
    /// <summary>Frames recorded or played so far.</summary>
    public int Frames { get; private set; }
    /// <summary>False once a recording has grown past <see cref="MaxFrameBytes"/> and stopped.</summary>
    public bool Whole { get; private set; } = true;
    public ReplayOutcome Outcome { get; } = new();
    /// <summary>The player stopped a replay in the window (Escape, or closing it) before its end.</summary>
    public bool Stopped => _stopPressed || !IsRecording && _inner.CloseRequested;
    private bool _stopPressed;
    /// <summary>
    /// A replay whose world hashed otherwise than the recording's at some second: it stops there, since nothing
    /// after it can come out as recorded (in the window it would otherwise play out the rest at the recorded pace,
    /// pauses and all, for nothing).
    /// </summary>
    public bool Diverged { get; private set; }

    public HostKind Kind => _inner.Kind;
    public IInputDevice CreateInputDevice() => _device;
    public IRenderBackend CreateRenderBackend(string assetsRoot, DebugLog log) => _inner.CreateRenderBackend(assetsRoot, log);
    public IAudioBackend? OpenAudioDevice() => _inner.OpenAudioDevice();
    public IOverlay? CreateAdOverlay(AdNetwork network, IRenderBackend backend) => _inner.CreateAdOverlay(network, backend);
    public string? Unavailable() => _inner.Unavailable();
    public bool Open(World world, string title, (int Width, int Height)? size) => _inner.Open(world, title, size);
    public bool CloseRequested => Stopped || Diverged || _inner.CloseRequested;
    public bool CursorCaptured => _inner.CursorCaptured;
    public bool Capture(string file) => _inner.Capture(file);
    public void EndFrame() => _inner.EndFrame();
    public void Close() => _inner.Close();

    public float BeginFrame(World world)
    {
        TakeHash(world);
        if (_input == null)
        {
            _input = world.GetSystem<InputSystem>();
            _screen = world.GetSystem<Screen>();
            _events = world.GetSystem<WindowEvents>();
            world.Scenes.ReadingWatch = IsRecording ? NoteReading : RecordedReading;
            if (!IsRecording && _inner is RaylibWindowHost) ShowReplay(world);
        }
        if (IsRecording) WriteFrame();
        Frames++;
        return IsRecording ? Record(world) : Play(world);
    }

    // A background scene read as this frame sees it: noted with the frame; played back, as the recording saw it
    // (waiting for this run's own read when the recording's had finished by then).
    private (float, bool) NoteReading(SceneLoadOperation op)
    {
        var (progress, done) = op.Live;
        _frame.LoadProgress = progress;
        _frame.LoadDone = done;
        return (progress, done);
    }

    private (float, bool) RecordedReading(SceneLoadOperation op)
    {
        if (_frame.LoadDone && op.Reading is { } reading) SpinWait.SpinUntil(() => reading.IsCompleted);
        return (_frame.LoadProgress, _frame.LoadDone);
    }

    /// <summary>Writes the frame before this one, now that it is complete: only what changed, or one more to the run.</summary>
    private void WriteFrame()
    {
        if (Frames == 0 || !Whole) return;
        var f = _frame;
        if (Frames > 1 && f.SameAs(_before)) _repeat++;
        else
        {
            if (Frames > 1) _writer!.Write7BitEncodedInt(_repeat);
            _repeat = 0;
            f.Write(_writer!, Frames > 1 ? _before : null);
            _before.CopyFrom(f);
        }
        if (_frames!.Length > MaxFrameBytes) Whole = false;
    }

    private float Record(World world)
    {
        float dt = _inner.BeginFrame(world);
        _device.Take();
        var f = _frame;
        f.FrameTime = dt;
        f.Window = Flag(_events?.Focused ?? true, ReplayFrame.WindowFlags.Focused)
            | Flag(_events?.Minimized ?? false, ReplayFrame.WindowFlags.Minimized)
            | Flag(_screen?.Fullscreen ?? false, ReplayFrame.WindowFlags.Fullscreen)
            | Flag(_screen?.CursorCaptured ?? false, ReplayFrame.WindowFlags.CursorCaptured);
        f.Width = _screen?.Width ?? 0;
        f.Height = _screen?.Height ?? 0;
        f.TakeDevice(_device);
        f.LoadProgress = 0f;
        f.LoadDone = false;
        if (_input != null)
        {
            f.Move = _input.Injected.Move;
            f.Look = _input.Injected.Look;
            _input.Injected.Peek(f.Buttons, f.InjectedPointers);
        }
        return dt;
    }

    private static ReplayFrame.WindowFlags Flag(bool on, ReplayFrame.WindowFlags flag) => on ? flag : ReplayFrame.WindowFlags.None;

    // A replay in the window shows that it is one, and opens no web page the recorded run asked for.
    private void ShowReplay(World world)
    {
        if (_screen != null) world.GetSystem<Graphics.RenderSystem>()?.AddOverlay(new ReplayTag(_screen, world.Time, _recordedSeconds));
        if (world.GetSystem<LinkOpener>() is { } links) links.StartsNothing = true;
    }

    private float Play(World world)
    {
        var f = _frame;
        if (_read < _recordedFrames)
        {
            if (_repeat > 0) _repeat--;
            else
            {
                f.Read(_reader!);
                _repeat = _reader!.Read7BitEncodedInt();
            }
            _read++;
        }
        bool focused = f.Window.HasFlag(ReplayFrame.WindowFlags.Focused), minimized = f.Window.HasFlag(ReplayFrame.WindowFlags.Minimized);
        float dt;
        if (_inner is HeadlessHost headless)
        {
            headless.Focused = focused;
            headless.Minimized = minimized;
            headless.FrameTime = f.FrameTime;
            dt = headless.BeginFrame(world);
        }
        else
        {
            var window = (RaylibWindowHost)_inner;
            KeepPace(f.FrameTime);
            window.BeginFrame(world);
            if (window.StopPressed) _stopPressed = true;
            _events?.ReportFocus(focused);
            _events?.ReportMinimized(minimized);
            window.ShowSize(f.Width, f.Height);
            if (_screen != null) _screen.RequestedSize = null;
            dt = f.FrameTime;
        }
        if (_screen != null)
        {
            if (f.Width > 0 && f.Height > 0) _screen.SetSize(f.Width, f.Height);
            _screen.Fullscreen = f.Window.HasFlag(ReplayFrame.WindowFlags.Fullscreen);
            _screen.CursorCaptured = f.Window.HasFlag(ReplayFrame.WindowFlags.CursorCaptured);
        }
        f.GiveDevice(_device);
        _input?.Injected.Replace(f.Move, f.Look, f.Buttons, f.InjectedPointers);
        return dt;
    }

    /// <summary>Waits until this frame is due by the recorded frame times before it.</summary>
    private void KeepPace(float frameTime)
    {
        if (!_clock.IsRunning) _clock.Start();
        double now = _clock.Elapsed.TotalSeconds;
        if (now - _due > MostLag) _due = now;
        while (_due - now > 0)
        {
            if (_due - now > 0.002) Thread.Sleep(1);
            else Thread.SpinWait(64);
            now = _clock.Elapsed.TotalSeconds;
        }
        _due += frameTime;
    }

    /// <summary>The world's hash once each second of game time has been reached.</summary>
    private void TakeHash(World world)
    {
        double t = world.Time.TimeAsDouble;
        if (t < _nextSecond) return;
        int second = (int)Math.Floor(t);
        var taken = (second, WorldHash.Of(world));
        int at = Outcome.Hashes.Count;
        Outcome.Hashes.Add(taken);
        _nextSecond = second + 1;
        if (!IsRecording && at < _recordedHashes.Count && _recordedHashes[at] != taken) Diverged = true;
    }

    /// <summary>The run is over: its last hash and the end's lines (the platform's and the game's own).</summary>
    public ReplayOutcome Finish(World world, Func<World, IEnumerable<string>>? gameLines)
    {
        if (IsRecording && Whole)
        {
            WriteFrame();
            _writer!.Write7BitEncodedInt(_repeat);
            _writer.Flush();
        }
        Outcome.Lines.Add($"frames: {Frames}");
        Outcome.Lines.Add(FormattableString.Invariant($"{GameTimeLine}{world.Time.TimeAsDouble:R}"));
        Outcome.Lines.Add($"end hash: {WorldHash.Of(world):x16}");
        if (gameLines != null) Outcome.Lines.AddRange(gameLines(world));
        if (world.GetSystem<AnalyticsClient>() is { } analytics)
            foreach (var e in analytics.RecentEvents) Outcome.Lines.Add($"event: {e.Status} {e.Environment} {e.Stage}");
        return Outcome;
    }

    /// <summary>The recorded frames so far, as the file keeps them.</summary>
    public byte[] RecordedFrames => _frames?.ToArray() ?? Array.Empty<byte>();
}
