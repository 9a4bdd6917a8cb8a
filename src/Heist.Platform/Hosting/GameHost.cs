using Heist.Platform.Core;
using Heist.Platform.Data;

namespace Heist.Platform.Hosting;

/// <summary>The program's whole life: flags, data folder, services, first scene, the host's loop, a clean quit.</summary>
public static class GameHost
{
    public static int Run(string[] args, GameDefinition game)
    {
        LaunchOptions options;
        try { options = CommandLine.Parse(args); }
        catch (CommandLine.UsageException ex)
        {
            Console.Error.WriteLine($"heist: {ex.Message}");
            return 2;
        }
        if (options.Help)
        {
            Console.Out.Write(CommandLine.HelpText());
            return 0;
        }
        if (options.Headless && options.ScreenshotFile != null)
        {
            Console.Error.WriteLine("heist: --screenshot needs the window; the headless host draws nothing to capture");
            return 2;
        }

        var data = DataFolder.Resolve(options.DataDir);
        using var log = new DebugLog(data.LogFile, Console.Out);
        using var store = new KeyValueStore(data.StoreFile, log);
        var settings = new Settings(data.SettingsFile, log);

        SceneFileSource scenes;
        try { scenes = SceneFileSource.FromBuildList(game.ScenesRoot, game.AssetsRoot); }
        catch (SceneLoadException ex)
        {
            log.Error(ex.Message);
            return 2;
        }

        if (options.SceneName is string name)
        {
            int found = scenes.IndexOf(name.EndsWith(".json", StringComparison.Ordinal) ? name : name + ".json");
            if (found < 0)
            {
                log.Error($"There is no scene named {name} in the build list ({string.Join(", ", scenes.Files)}).");
                return 2;
            }
            options.Scene = found;
        }

        var world = new World(log, store, settings, options.Seed ?? Environment.TickCount, scenes, game.CreateRegistry());
        if (options.CheckScenes)
        {
            var fault = scenes.CheckAll(world);
            if (fault != null)
            {
                log.Error(fault);
                return 2;
            }
            log.Info($"All {scenes.Count} scenes of the build list load.");
            return 0;
        }

        PlatformSetup.Install(world, options.Headless ? HostKind.Headless : HostKind.Window, data, game.AssetsRoot);
        if (options.WindowSize is var (width, height)) world.GetSystem<Graphics.Screen>()?.SetSize(width, height);
        try { return RunWorld(world, options, game, scenes.Count); }
        finally { PlatformSetup.Shutdown(world); }
    }

    private static int RunWorld(World world, LaunchOptions options, GameDefinition game, int sceneCount)
    {
        game.Configure?.Invoke(world, options);
        int first = options.Scene ?? (options.Level != null ? game.GameplayScene : 0);
        if (first >= sceneCount)
        {
            world.Log.Error($"There is no scene {first} to start at: the build list has scenes 0 to {sceneCount - 1}.");
            return 2;
        }
        if (!world.LoadNow(first)) return 2;

        if (!options.Headless) return new WindowHost(world, options, game.Title).Run();
        long frames = 0;
        var render = world.GetSystem<Graphics.RenderSystem>();
        while (!world.QuitRequested && (options.Frames is not long max || frames < max))
        {
            world.Frame(HeadlessGame.DefaultFrameTime);
            render?.Render();
            frames++;
        }
        return world.ExitCode;
    }
}
