using Heist.Platform.Audio;
using Heist.Platform.Core;
using Heist.Platform.Graphics;
using Heist.Platform.Input;
using Heist.Platform.Sdk.Ads;
using Raylib_cs;

namespace Heist.Platform.Hosting;

/// <summary>
/// A native window through Raylib: 1280 × 720 to start (or the size asked for; the remembered size shrunk to fit the monitor),
/// resizable, F11 for fullscreen, the world's target frame rate and real frame time, with the sound device, the
/// mouse, keys and pad, and the lit renderer. Each frame it follows the screen's wishes (fullscreen, vertical
/// sync, a windowed size, a captured cursor) and reports the window's size and the monitor's.
/// </summary>
public sealed class RaylibWindowHost : IHost
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;
    /// <summary>How the window is opened: resizable, with 4 × multisampling (the bench opens its windows the same way).</summary>
    public const ConfigFlags WindowFlags = ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint;

    private World _world = null!;
    private Screen? _screen;
    private WindowEvents? _events;
    private RaylibRenderBackend? _render;
    private DeviceInput? _devices;
    private RaylibInputDevice? _device;
    private int _fps;
    private bool _vsync;
    private bool _first = true;
    private bool _open;

    public HostKind Kind => HostKind.Window;
    /// <summary>A PNG shown as the window's icon (in the title bar and the task switcher), or null.</summary>
    public string? IconFile { get; init; }
    /// <summary>
    /// The window shows a recording played back: the world takes its frame time, focus and size from the
    /// recording, so the window keeps to none of its own (no frame-rate limit, F11, captured cursor or size
    /// reports) and the player's keys reach nothing but <see cref="StopPressed"/>.
    /// </summary>
    public bool ShowsReplay { get; init; }
    public bool CloseRequested => _open && Raylib.WindowShouldClose();
    /// <summary>Escape was pressed this frame: while a replay is shown, the way to stop it.</summary>
    public bool StopPressed => _open && Raylib.IsKeyPressed(KeyboardKey.Escape);

    public IInputDevice CreateInputDevice() => _device = new RaylibInputDevice();

    public IRenderBackend CreateRenderBackend(string assetsRoot, DebugLog log) => _render = new RaylibRenderBackend(assetsRoot, log);

    public IAudioBackend? OpenAudioDevice() => RaylibAudioBackend.TryOpen();

    public IOverlay? CreateAdOverlay(AdNetwork network, IRenderBackend backend) => new RaylibAdOverlay(network, backend);

    /// <summary>
    /// The window library must load; on Linux it also needs an X display and ends the process when it finds
    /// none, so one is looked for first.
    /// </summary>
    public string? Unavailable()
    {
        if (RaylibLibrary.Problem() is string missing) return missing;
        if (!OperatingSystem.IsLinux() || X11.CanOpenDisplay()) return null;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        var which = string.IsNullOrEmpty(display) ? "DISPLAY is not set" : $"DISPLAY is {display}";
        return $"there is no display to open the window on ({which}); run with --headless, or under xvfb-run";
    }

    public bool Open(World world, string title, (int Width, int Height)? size)
    {
        _world = world;
        var (width, height) = size ?? (DefaultWidth, DefaultHeight);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(WindowFlags);
        Raylib.InitWindow(width, height, ShowsReplay ? $"{title} (replay)" : title);
        if (!Raylib.IsWindowReady())
        {
            world.Log.Error("The game window could not be opened (is there a display?).");
            return false;
        }
        _open = true;
        SetIcon(world.Log);
        Raylib.SetWindowMinSize(CommandLine.MinWindowWidth, CommandLine.MinWindowHeight);
        // Escape is the game's pause key, not a way out of the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        _screen = world.GetSystem<Screen>();
        _events = world.GetSystem<WindowEvents>();
        _devices = world.GetSystem<DeviceInput>();
        // A replay keeps the recording's pace itself.
        Raylib.SetTargetFPS(_fps = ShowsReplay ? 0 : world.Time.TargetFrameRate);
        // Only the remembered size is fitted: a size given on the command line is taken as asked (a screenshot's, say).
        if (world.GetSystem<WindowSettings>() is { RememberSize: true }) FitMonitor(width, height);
        return true;
    }

    private const int MaxIconSide = 128;

    private void SetIcon(DebugLog log)
    {
        if (IconFile == null) return;
        if (!File.Exists(IconFile))
        {
            log.Error($"The window's icon {IconFile} is missing; the system's own is shown.");
            return;
        }
        var image = Raylib.LoadImage(IconFile);
        if (!Raylib.IsImageValid(image))
        {
            log.Error($"The window's icon {IconFile} could not be read; the system's own is shown.");
            return;
        }
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        // An X server takes the icon in one request: at 256 × 256 it is over the plain request size and silently
        // dropped, so a large picture is scaled down to what title bars and task switchers show anyway.
        if (image.Width > MaxIconSide || image.Height > MaxIconSide) Raylib.ImageResize(ref image, MaxIconSide, MaxIconSide);
        Raylib.SetWindowIcon(image);
        Raylib.UnloadImage(image);
    }

    // A remembered size from a larger monitor would open partly off this one.
    private static void FitMonitor(int width, int height)
    {
        int monitor = Raylib.GetCurrentMonitor();
        int mw = Raylib.GetMonitorWidth(monitor), mh = Raylib.GetMonitorHeight(monitor);
        if (mw <= 0 || mh <= 0 || width <= mw && height <= mh) return;
        float scale = Math.Min((float)mw / width, (float)mh / height);
        Raylib.SetWindowSize(Math.Max(CommandLine.MinWindowWidth, (int)(width * scale)), Math.Max(CommandLine.MinWindowHeight, (int)(height * scale)));
    }

    public float BeginFrame(World world)
    {
        if (ShowsReplay)
        {
            // Polls the window's events (the close button, Escape) without letting them into the world.
            Raylib.BeginDrawing();
            return Raylib.GetFrameTime();
        }
        if (world.Time.TargetFrameRate != _fps) Raylib.SetTargetFPS(_fps = world.Time.TargetFrameRate);
        _device?.BeginFrame();
        if (_screen != null) FollowScreen(_screen);
        _events?.ReportFocus(Raylib.IsWindowFocused());
        _events?.ReportMinimized(Raylib.IsWindowMinimized());
        Raylib.BeginDrawing();
        // The first frame has no time before it to measure: it counts as one frame at the target rate.
        float dt = _first ? 1f / Math.Max(1, _fps) : Raylib.GetFrameTime();
        _first = false;
        return dt;
    }

    public bool CursorCaptured => _open && Raylib.IsCursorHidden();

    private void FollowScreen(Screen screen)
    {
        var keys = _devices?.FullscreenKeys ?? DefaultFullscreenKeys;
        for (int i = 0; i < keys.Length; i++)
            if (Raylib.IsKeyPressed((KeyboardKey)(int)keys[i])) screen.Fullscreen = !screen.Fullscreen;
        if (screen.Fullscreen != Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode)) Raylib.ToggleBorderlessWindowed();
        if (screen.RequestedSize is var (w, h))
        {
            screen.RequestedSize = null;
            if (!screen.Fullscreen) Resize(w, h);
        }
        if (screen.VSync != _vsync)
        {
            _vsync = screen.VSync;
            if (_vsync) Raylib.SetWindowState(ConfigFlags.VSyncHint);
            else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        }
        // A captured cursor is let go while another window has the focus, and taken again on return.
        bool capture = screen.CaptureCursor && Raylib.IsWindowFocused();
        if (capture != Raylib.IsCursorHidden())
        {
            if (capture) Raylib.DisableCursor();
            else Raylib.EnableCursor();
        }
        screen.CursorCaptured = Raylib.IsCursorHidden();
        int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
        // Asking which monitor the window is on, and its size, waits on the display server (over half a millisecond
        // a frame under X): it is asked again when the window's size or focus changes, and otherwise once a second,
        // which catches the window dragged to another monitor.
        bool focused = Raylib.IsWindowFocused();
        if (--_monitorCountdown <= 0 || width != screen.Width || height != screen.Height || focused != _wasFocused)
        {
            _monitorCountdown = MonitorCheckFrames;
            int monitor = Raylib.GetCurrentMonitor();
            screen.SetMonitorSize(Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
        }
        _wasFocused = focused;
        screen.SetSize(width, height);
    }

    private const int MonitorCheckFrames = 60;
    private int _monitorCountdown;
    private bool _wasFocused;

    private static readonly Key[] DefaultFullscreenKeys = { Key.F11 };

    private (int, int) _shownSize;

    /// <summary>While a replay is shown: the window takes the size the recorded one had, once each time it changes.</summary>
    public void ShowSize(int width, int height)
    {
        if (!_open || width <= 0 || height <= 0 || _shownSize == (width, height)) return;
        _shownSize = (width, height);
        if (width != Raylib.GetScreenWidth() || height != Raylib.GetScreenHeight()) Resize(width, height);
    }

    // A new size keeps the window's middle where it was, and the window on its monitor.
    private static void Resize(int width, int height)
    {
        var at = Raylib.GetWindowPosition();
        int oldW = Raylib.GetScreenWidth(), oldH = Raylib.GetScreenHeight();
        Raylib.SetWindowSize(width, height);
        int monitor = Raylib.GetCurrentMonitor();
        int x = (int)at.X + (oldW - width) / 2, y = (int)at.Y + (oldH - height) / 2;
        x = Math.Clamp(x, 0, Math.Max(0, Raylib.GetMonitorWidth(monitor) - width));
        y = Math.Clamp(y, 0, Math.Max(0, Raylib.GetMonitorHeight(monitor) - height));
        Raylib.SetWindowPosition(x, y);
    }

    public bool Capture(string file)
    {
        var full = Path.GetFullPath(file);
        if (ScreenshotPlace.Problem(full) is string why)
        {
            _world.Log.Error($"The screenshot could not be written to {DataFolder.Shorten(full)}: {why}");
            return false;
        }
        var image = ScreenPicture();
        bool ok = Raylib.ExportImage(image, full);
        Raylib.UnloadImage(image);
        if (ok) _world.Log.Info($"Screenshot written to {full}");
        else _world.Log.Error($"The screenshot could not be written to {full}");
        return ok;
    }

    // The picture as the window shows it. Read straight from a multisampled window, the software renderer gives one
    // sample of each pixel, with none of the smoothed edges on screen: the window's picture is resolved into a plain
    // one first, as showing it does.
    private static unsafe Image ScreenPicture()
    {
        Rlgl.DrawRenderBatchActive();
        int width = Raylib.GetRenderWidth(), height = Raylib.GetRenderHeight();
        var canvas = Raylib.LoadRenderTexture(width, height);
        Rlgl.BindFramebuffer(ReadFramebuffer, 0);
        Rlgl.BindFramebuffer(DrawFramebuffer, canvas.Id);
        RaylibBlit.Blit(0, 0, width, height, 0, 0, width, height, ColorBufferBit);
        Rlgl.BindFramebuffer(Framebuffer, 0);
        var image = Raylib.LoadImageFromTexture(canvas.Texture);
        Raylib.UnloadRenderTexture(canvas);
        Raylib.ImageFlipVertical(ref image);
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        // The window's alpha means nothing on screen: the picture is opaque.
        var pixels = (byte*)image.Data;
        for (int i = 3; i < width * height * 4; i += 4) pixels[i] = 255;
        return image;
    }

    private const uint Framebuffer = 0x8D40, ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9;
    private const int ColorBufferBit = 0x4000;

    public void EndFrame() => Raylib.EndDrawing();

    public void Close()
    {
        if (!_open) return;
        _open = false;
        _render?.Unload();
        Raylib.CloseWindow();
    }
}
