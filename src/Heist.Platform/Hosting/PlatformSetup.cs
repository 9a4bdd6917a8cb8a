using Heist.Platform.Audio;
using Heist.Platform.Core;
using Heist.Platform.Graphics;
using Heist.Platform.Input;
using Heist.Platform.Sdk.Ads;
using Heist.Platform.Sdk.Analytics;
using Heist.Platform.Ui;

namespace Heist.Platform.Hosting;

/// <summary>Adds the platform's frame systems (input, physics, audio ...) to a new world, for either host.</summary>
public static class PlatformSetup
{
    /// <summary>The sections of the settings file that the platform's systems read; any other top-level key gets a line.</summary>
    public static readonly IReadOnlyCollection<string> SettingsSections = new[] { "input", "audio", "display", AdNetworkSettings.SectionName, "analytics" };

    /// <param name="data">The data folder, for systems that keep files there; null keeps everything in memory.</param>
    /// <param name="assetsRoot">The game's Assets folder, where the window backend loads textures and fonts.</param>
    public static void Install(World world, IHost host, DataFolder? data = null, string? assetsRoot = null)
    {
        world.AddSystem(new HostInfo(host.Kind, data));
        world.AddSystem(new LinkOpener(host.Kind, world.Log));
        var screen = new Screen();
        world.AddSystem(screen);
        world.AddSystem(new WindowSettings(world, screen));
        var windowEvents = new WindowEvents();
        world.AddSystem(windowEvents);
        var input = new InputSystem();
        input.Device = host.CreateInputDevice();
        world.AddSystem(input);
        var bindings = world.Settings.Section<InputBindings>("input");
        var devices = new DeviceInput(input.GameDevice, bindings, world.Log, () => world.Time.UnscaledDeltaTime, () => screen.CursorCaptured);
        world.AddSystem(devices);
        world.Settings.Changed += section => { if (section == "input") devices.Rebind(); };
        input.AddSource(devices);
        var ui = new UiSystem(input.GameDevice, screen, bindings, world.Log);
        world.AddSystem(ui);
        var onScreen = new OnScreenInput(ui, world.Time);
        world.AddSystem(onScreen);
        input.AddSource(onScreen);
        world.AddSystem(new Physics.PhysicsSystem(world));
        world.AddSystem(new Graphics.CameraDirector());
        world.AddSystem(host.Kind == HostKind.Headless
            ? new AudioSystem(world, new NullAudioBackend())
            : AudioSystem.Open(world, host.OpenAudioDevice));
        world.AddSystem(new AnalyticsClient(world.Log, world.Settings, data?.AnalyticsFile));
        var backend = host.CreateRenderBackend(assetsRoot ?? Path.Combine(AppContext.BaseDirectory, "Assets"), world.Log);
        var render = new RenderSystem(backend, screen);
        render.AddOverlay(ui);
        world.AddSystem(render);
        world.AddSystem(new MiniMapIconSet());
        var ads = new AdNetwork(world);
        ads.Screen.AutoClose = host.Kind == HostKind.Headless;
        ads.AppState.Follow(windowEvents);
        world.AddSystem(ads);
        world.AddSystem(new AdScreenInput(ads.Screen, input, screen));
        // Ads draw over the scene and the interface.
        if (host.CreateAdOverlay(ads, backend) is { } adOverlay) render.AddOverlay(adOverlay);
#if DEBUG
        // Development builds reload the running scene from its files on F5; a reload that fails shows why, on top.
        var reloader = new SceneReloader(world, input.Device);
        world.AddSystem(reloader);
        render.AddOverlay(new SceneReloadOverlay(reloader, screen));
#endif
    }

    /// <summary>On a normal quit: systems that hold devices, threads or files let go of them, the last added first.</summary>
    public static void Shutdown(World world)
    {
        world.ReportRepeatedFaults();
        var systems = world.Systems;
        for (int i = systems.Count - 1; i >= 0; i--)
        {
            if (systems[i] is not IDisposable disposable) continue;
            try { disposable.Dispose(); }
            catch (Exception ex) { world.Log.Error($"{systems[i].GetType().Name} failed to shut down: {ex.Message}"); }
        }
    }
}

/// <summary>Lets components ask which host they run under, and where the data folder is.</summary>
public sealed class HostInfo : IFrameSystem
{
    public HostInfo(HostKind kind, DataFolder? data = null)
    {
        Kind = kind;
        Data = data;
    }

    public HostKind Kind { get; }
    /// <summary>Null when the world keeps everything in memory (most tests).</summary>
    public DataFolder? Data { get; }
    public int Order => -1000;
}
