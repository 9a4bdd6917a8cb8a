using System.Diagnostics;
using Heist.Platform.Core;
using Heist.Platform.Graphics;

namespace Heist.Platform.Hosting;

/// <summary>
/// One world with its log, store and settings, the platform's systems on the host's devices, and the frame
/// loop. The game's run and every headless test build it the same way and run the same frame.
/// </summary>
public sealed class GameSession : IDisposable
{
    private volatile bool _stopAsked;
    private readonly IDisposable[] _owned;
    private RenderSystem? _render;
    private bool _disposed;

    private GameSession(World world, IHost host, IDisposable[] owned)
    {
        World = world;
        Host = host;
        _owned = owned;
    }

    public World World { get; }
    public IHost Host { get; }
    /// <summary>Frames run so far.</summary>
    public long Frames { get; private set; }
    /// <summary>Whether each frame is drawn; a headless run from the command line has no one to see it, and skips it.</summary>
    public bool Draws { get; set; } = true;
    /// <summary>When set (--frame-stats), each frame's time is kept, and each scene's frames are summed up in the log.</summary>
    public FrameStatistics? Statistics { get; set; }

    /// <param name="data">The data folder for the store, settings, log and event log; null keeps them in memory.</param>
    /// <param name="console">Where log lines are echoed as well; null for nowhere.</param>
    /// <param name="captureLog">Keep the log's lines in memory (tests read them).</param>
    public static GameSession Create(IHost host, GameDefinition? game = null, int seed = 1, DataFolder? data = null,
        ISceneSource? scenes = null, TextWriter? console = null, bool captureLog = false, ComponentRegistry? registry = null)
    {
        var log = new DebugLog(data?.LogFile, console, captureLog);
        var store = new KeyValueStore(data?.StoreFile, log);
        var settings = new Settings(data?.SettingsFile, log);
        if (scenes == null && game != null) scenes = game.ReadBuildList();
        registry ??= game?.CreateRegistry() ?? GameDefinition.PlatformRegistry();
        var world = new World(log, store, settings, seed, scenes, registry);
        PlatformSetup.Install(world, host, data, game?.AssetsRoot);
        settings.CheckSections(PlatformSetup.SettingsSections);
        return new GameSession(world, host, new IDisposable[] { store, log });
    }

    /// <summary>One frame: the host starts it and gives its time, the world runs it, it is drawn, the host shows it.</summary>
    /// <summary>True once a screenshot was due and could not be written.</summary>
    public bool ScreenshotFailed { get; private set; }

    /// <param name="screenshot">A PNG file to write once game time reaches <paramref name="at"/>.</param>
    /// <returns>True when the screenshot was taken this frame.</returns>
    public bool RunFrame(string? screenshot = null, float at = 0f)
    {
        long started = Statistics != null ? Stopwatch.GetTimestamp() : 0;
        World.Frame(Host.BeginFrame(World));
        long worldEnded = Statistics != null ? Stopwatch.GetTimestamp() : 0;
        TidyAfterLoading();
        _render ??= World.GetSystem<RenderSystem>();
        if (Draws) _render?.Render();
        long drawn = Statistics != null ? Stopwatch.GetTimestamp() : 0;
        Frames++;
        bool shoot = screenshot != null && World.Time.Time >= at;
        if (shoot && !Host.Capture(screenshot!)) ScreenshotFailed = true;
        Host.EndFrame();
        Statistics?.FrameEnded(World, started, worldEnded, drawn);
        return shoot;
    }

    private Scene? _drawnScene;

    // A scene that replaces another leaves the last one's objects and the reading's garbage behind, and play itself
    // makes next to none: without a collection now, a window run would carry them for the whole level (level 1's
    // window held 275 MB where it now holds 227). Collected once, before the new scene's first picture, in the
    // frame that is slow anyway; the first scene of a run has nothing to leave behind, and its first frame is the
    // window's first. Headless runs, which go as fast as they can and end soon, leave it to the runtime.
    private void TidyAfterLoading()
    {
        var scene = World.Scenes.ActiveScene;
        if (ReferenceEquals(scene, _drawnScene)) return;
        bool replaced = _drawnScene != null;
        _drawnScene = scene;
        if (replaced && Host.Kind == HostKind.Window) GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
    }

    /// <summary>
    /// Runs frames until the game quits, the window is closed, <see cref="RequestStop"/> is called, <paramref name="maxFrames"/>
    /// have run or the screenshot is taken.
    /// </summary>
    /// <returns>The world's exit status.</returns>
    public int Run(long? maxFrames = null, string? screenshot = null, float at = 0f)
    {
        while (!World.QuitRequested && !Host.CloseRequested && !_stopAsked)
        {
            if (RunFrame(screenshot, at)) break;
            if (Frames >= maxFrames) break;
        }
        Statistics?.Finish(World.Log);
        // A screenshot asked for and not written is a failed run, whatever the game thought of it.
        return ScreenshotFailed ? 2 : World.ExitCode;
    }

    /// <summary>Asks <see cref="Run"/> to end after the frame it is running; safe from any thread (a stop signal's).</summary>
    public void RequestStop() => _stopAsked = true;

    /// <summary>Closes the window, shuts the world's systems down (flushing what they write), then the store and the log.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Host.Close();
        PlatformSetup.Shutdown(World);
        foreach (var d in _owned) d.Dispose();
    }
}
