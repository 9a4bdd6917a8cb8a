using Heist.Platform.Core;
using Heist.Platform.Data;
using Heist.Platform.Graphics;
using Heist.Platform.Hosting;
using Raylib_cs;

namespace Heist.Bench;

/// <summary>
/// One scene of the build list running in a real window as the game runs it: the window opened with the game's
/// own flags, the platform's window services, the world stepped at 60 frames a second and drawn, the scene kept
/// (a splash screen that moves on by itself stays). Needs a display.
/// </summary>
public sealed class LiveScene : IDisposable
{
    public const float FrameTime = 1f / 60f;

    private readonly DebugLog _log;
    private readonly KeyValueStore _store;
    private readonly List<IWindowOverlay> _overlays = new();

    public LiveScene(string scene, bool openWindow = true)
    {
        if (openWindow) OpenWindow();
        _log = new DebugLog(null, null, capture: false);
        _store = new KeyValueStore(null, _log);
        var scenes = SceneFileSource.FromBuildList(Game.ScenesRoot, Game.AssetsRoot);
        World = new World(_log, _store, new Settings(null, _log), 1, scenes, Game.Definition.CreateRegistry());
        PlatformSetup.Install(World, HostKind.Window, null, Game.AssetsRoot);
        Game.Definition.Configure?.Invoke(World, new LaunchOptions());
        int index = BuildList.IndexOf(scenes, scene);
        if (index < 0 || !World.LoadNow(index)) throw new InvalidOperationException($"The scene {scene} does not load.");
        World.Scenes.KeepScene = true;
        World.GetSystem<Screen>()!.SetSize(WindowHost.DefaultWidth, WindowHost.DefaultHeight);
        Render = World.GetSystem<RenderSystem>()!;
        foreach (var s in World.Systems)
            if (s is IWindowOverlay o) _overlays.Add(o);
    }

    public World World { get; }
    public RenderSystem Render { get; }

    public static void OpenWindow()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(WindowHost.WindowFlags);
        Raylib.InitWindow(WindowHost.DefaultWidth, WindowHost.DefaultHeight, "bench");
        Raylib.SetTargetFPS(0);
    }

    /// <summary>One frame as the window host runs it: the world's frame, then the picture.</summary>
    public void Frame()
    {
        World.Frame(FrameTime);
        Raylib.BeginDrawing();
        Render.Render();
        for (int i = 0; i < _overlays.Count; i++) _overlays[i].DrawOverlay();
        Raylib.EndDrawing();
    }

    public void Dispose()
    {
        (Render.Backend as RaylibRenderBackend)?.Unload();
        PlatformSetup.Shutdown(World);
        _store.Dispose();
        _log.Dispose();
    }
}
