using Heist.Platform.Audio;
using Heist.Platform.Core;
using Heist.Platform.Graphics;
using Heist.Platform.Input;
using Heist.Platform.Sdk.Ads;

namespace Heist.Platform.Hosting;

/// <summary>
/// No window, GPU or sound device: a fixed frame time, input that code sets, and backends that record what
/// would have been drawn and heard. Code also says whether the (missing) window has the focus or is minimised,
/// and each frame reports it to the world's window events as the window host reports the real window's.
/// </summary>
public sealed class HeadlessHost : IHost
{
    public const float DefaultFrameTime = 1f / 60f;

    private WindowEvents? _events;
    private bool _reportedFocused = true, _reportedMinimized;

    public HostKind Kind => HostKind.Headless;
    public float FrameTime { get; set; } = DefaultFrameTime;
    public bool CloseRequested => false;
    /// <summary>Whether the window has the focus, as reported at the start of the next frame.</summary>
    public bool Focused { get; set; } = true;
    /// <summary>Whether the window is minimised, as reported at the start of the next frame.</summary>
    public bool Minimized { get; set; }

    public IInputDevice CreateInputDevice() => new NullInputDevice();
    public IRenderBackend CreateRenderBackend(string assetsRoot, DebugLog log) => new NullRenderBackend();
    public IAudioBackend? OpenAudioDevice() => new NullAudioBackend();
    public IOverlay? CreateAdOverlay(AdNetwork network, IRenderBackend backend) => null;

    public string? Unavailable() => null;

    public bool Open(World world, string title, (int Width, int Height)? size)
    {
        if (size is var (width, height)) world.GetSystem<Screen>()?.SetSize(width, height);
        return true;
    }

    public bool CursorCaptured { get; private set; }

    /// <summary>
    /// Follows the screen's wishes as a window would (a windowed size asked for, a captured cursor), and reports a
    /// change of <see cref="Focused"/> or <see cref="Minimized"/> to the window events; only a change of the host's
    /// own state is reported, so a test that raises the window events itself keeps them.
    /// </summary>
    public float BeginFrame(World world)
    {
        if (Focused != _reportedFocused || Minimized != _reportedMinimized)
        {
            _events ??= world.GetSystem<WindowEvents>();
            if (Focused != _reportedFocused) _events?.ReportFocus(_reportedFocused = Focused);
            if (Minimized != _reportedMinimized) _events?.ReportMinimized(_reportedMinimized = Minimized);
        }
        _screen ??= world.GetSystem<Screen>();
        if (_screen == null) return FrameTime;
        if (_screen.RequestedSize is var (width, height))
        {
            _screen.RequestedSize = null;
            if (!_screen.Fullscreen) _screen.SetSize(width, height);
        }
        _screen.CursorCaptured = CursorCaptured = _screen.CaptureCursor;
        return FrameTime;
    }

    private Screen? _screen;
    public bool Capture(string file) => false;
    public void EndFrame() { }
    public void Close() { }
}
