using Heist.Platform.Core;
using Heist.Platform.Graphics;
using Heist.Platform.Input;
using Raylib_cs;

namespace Heist.Platform.Hosting;

/// <summary>
/// Runs the world in a native window through Raylib: 1280 × 720 to start, resizable, F11 for fullscreen, the
/// world's target frame rate, real frame time, the render system's drawing, focus and minimise reports, and
/// the screenshot of --screenshot FILE --at SECONDS.
/// </summary>
public sealed class WindowHost
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;
    /// <summary>How the window is opened (4 × multisampling); the render bench opens its window the same way.</summary>
    public const ConfigFlags WindowFlags = ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint;

    private readonly World _world;
    private readonly LaunchOptions _options;
    private readonly string _title;

    public WindowHost(World world, LaunchOptions options, string title)
    {
        _world = world;
        _options = options;
        _title = title;
    }

    public int Run()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(WindowFlags);
        Raylib.InitWindow(DefaultWidth, DefaultHeight, _title);
        if (!Raylib.IsWindowReady())
        {
            _world.Log.Error("The game window could not be opened (is there a display?).");
            return 2;
        }
        Raylib.SetWindowMinSize(640, 360);
        // Escape is the game's pause key, not a way out of the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        var screen = _world.GetSystem<Screen>();
        var render = _world.GetSystem<RenderSystem>();
        var events = _world.GetSystem<WindowEvents>();
        var fullscreenKeys = _world.GetSystem<DeviceInput>()?.FullscreenKeys ?? new[] { Key.F11 };
        int fps = _world.Time.TargetFrameRate;
        Raylib.SetTargetFPS(fps);
        long frames = 0;
        bool first = true;
        while (!_world.QuitRequested && !Raylib.WindowShouldClose())
        {
            if (_world.Time.TargetFrameRate != fps) Raylib.SetTargetFPS(fps = _world.Time.TargetFrameRate);
            for (int i = 0; i < fullscreenKeys.Length; i++)
                if (Raylib.IsKeyPressed((KeyboardKey)(int)fullscreenKeys[i]) && screen != null) screen.Fullscreen = !screen.Fullscreen;
            if (screen != null && screen.Fullscreen != Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode)) Raylib.ToggleBorderlessWindowed();
            screen?.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            events?.ReportFocus(Raylib.IsWindowFocused());
            events?.ReportMinimized(Raylib.IsWindowMinimized());

            _world.Frame(first ? 1f / Math.Max(1, fps) : Raylib.GetFrameTime());
            first = false;
            Raylib.BeginDrawing();
            if (render != null) render.Render();
            else Raylib.ClearBackground(Raylib_cs.Color.Black);
            // Over the scene and the interface: what covers the whole game, such as ads.
            var systems = _world.Systems;
            for (int i = 0; i < systems.Count; i++) (systems[i] as IWindowOverlay)?.DrawOverlay();
            frames++;
            bool shoot = _options.ScreenshotFile != null && _world.Time.Time >= (_options.ScreenshotAt ?? 0f);
            if (shoot) TakeScreenshot(_options.ScreenshotFile!);
            Raylib.EndDrawing();
            if (shoot) break;
            if (_options.Frames is long max && frames >= max) break;
        }
        (render?.Backend as RaylibRenderBackend)?.Unload();
        Raylib.CloseWindow();
        return _world.ExitCode;
    }

    private void TakeScreenshot(string file)
    {
        var full = Path.GetFullPath(file);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        bool ok = Raylib.ExportImage(image, full);
        Raylib.UnloadImage(image);
        if (ok) _world.Log.Info($"Screenshot written to {full}");
        else _world.Log.Error($"The screenshot could not be written to {full}");
    }
}
