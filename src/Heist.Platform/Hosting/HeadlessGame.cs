using Heist.Platform.Core;
using Heist.Platform.Data;

namespace Heist.Platform.Hosting;

/// <summary>
/// A world driven frame by frame at a fixed frame time, with no window, GPU or sound device. Tests, benchmarks
/// and the headless run all use it, so they run the very same game code as the window.
/// </summary>
public sealed class HeadlessGame : IDisposable
{
    public const float DefaultFrameTime = 1f / 60f;

    private HeadlessGame(World world, IDisposable[] owned)
    {
        World = world;
        _owned = owned;
    }

    private readonly IDisposable[] _owned;

    public World World { get; }
    public float FrameTime { get; set; } = DefaultFrameTime;
    public DebugLog Log => World.Log;

    /// <summary>
    /// A headless world. With no data folder the store and settings live in memory and the log is only
    /// captured; with one, they use its files as the game does.
    /// </summary>
    public static HeadlessGame Create(GameDefinition? game = null, int seed = 1, DataFolder? data = null,
        ISceneSource? scenes = null, TextWriter? console = null, ComponentRegistry? registry = null)
    {
        var log = new DebugLog(data?.LogFile, console, capture: true);
        var store = new KeyValueStore(data?.StoreFile, log);
        var settings = new Settings(data?.SettingsFile, log);
        if (scenes == null && game != null) scenes = SceneFileSource.FromBuildList(game.ScenesRoot, game.AssetsRoot);
        registry ??= game?.CreateRegistry() ?? DefaultRegistry();
        var world = new World(log, store, settings, seed, scenes, registry);
        PlatformSetup.Install(world, HostKind.Headless, data, game?.AssetsRoot);
        return new HeadlessGame(world, new IDisposable[] { store, log });
    }

    private static ComponentRegistry DefaultRegistry()
    {
        var r = new ComponentRegistry();
        r.RegisterAssembly(typeof(World).Assembly);
        return r;
    }

    /// <summary>Runs frames at the fixed frame time; each is drawn on the recording backend.</summary>
    public void Step(int frames = 1)
    {
        var render = World.GetSystem<Graphics.RenderSystem>();
        for (int i = 0; i < frames && !World.QuitRequested; i++)
        {
            World.Frame(FrameTime);
            render?.Render();
        }
    }

    /// <summary>What the last frame would have drawn.</summary>
    public Graphics.NullRenderBackend? Drawn => World.GetSystem<Graphics.RenderSystem>()?.Backend as Graphics.NullRenderBackend;

    /// <summary>The headless devices, for tests to press keys and move pointers.</summary>
    public Input.NullInputDevice? Devices => World.GetSystem<Input.InputSystem>()?.Device as Input.NullInputDevice;

    /// <summary>Runs frames until this much real (frame) time has passed.</summary>
    public void RunSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / FrameTime - 1e-4f));

    /// <summary>Shuts the world's systems down (flushing what they write), then the store and the log.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        PlatformSetup.Shutdown(World);
        foreach (var d in _owned) d.Dispose();
    }

    private bool _disposed;
}
