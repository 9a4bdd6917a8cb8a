using System.Diagnostics.CodeAnalysis;
using Heist.Platform.Core;
using Heist.Platform.Data;

namespace Heist.Platform.Hosting;

/// <summary>The program's whole life: flags, data folder, services, first scene, the host's loop, a clean quit.</summary>
public static class GameHost
{
    public static int Run(string[] args, GameDefinition game)
    {
        LaunchOptions options;
        try { options = CommandLine.Parse(args, game.Flags); }
        catch (CommandLine.UsageException ex)
        {
            Console.Error.WriteLine($"{game.Name}: {ex.Message}");
            return 2;
        }
        if (options.Help)
        {
            Console.Out.Write(CommandLine.HelpText(game));
            return 0;
        }
        if (options.Headless && options.ScreenshotFile != null)
        {
            Console.Error.WriteLine($"{game.Name}: --screenshot needs the window; the headless host draws nothing to capture");
            return 2;
        }

        var data = DataFolder.Resolve(options.DataDir, game.Name);
        if (options.CheckScenes) return CheckScenes(game, data);

        if (!ReadBuildList(game, data, out var scenes)) return 2;
        IHost host = options.Headless ? new HeadlessHost() : new RaylibWindowHost();
        using (var session = GameSession.Create(host, game, options.Seed ?? Environment.TickCount, data, scenes, Console.Out))
        {
            var world = session.World;
            if (!ChooseFirstScene(world, scenes, options, game, out int first)) return 2;
            if (!world.LoadNow(first)) return 2;
            if (!host.Open(world, game.Title, options.WindowSize)) return 2;
            return session.Run(options.Frames, options.ScreenshotFile, options.ScreenshotAt ?? 0f);
        }
    }

    /// <summary>--scene by name or index, else what the game's own flags chose, else build index 0.</summary>
    private static bool ChooseFirstScene(World world, SceneFileSource scenes, LaunchOptions options, GameDefinition game, out int first)
    {
        first = 0;
        if (options.SceneName is string name)
        {
            int found = scenes.IndexOf(name.EndsWith(".json", StringComparison.Ordinal) ? name : name + ".json");
            if (found < 0)
            {
                world.Log.Error($"There is no scene named {name} in the build list ({string.Join(", ", scenes.Files)}).");
                return false;
            }
            options.Scene = found;
        }
        game.Configure?.Invoke(world, options);
        first = options.Scene ?? 0;
        if (first < scenes.Count) return true;
        world.Log.Error($"There is no scene {first} to start at: the build list has scenes 0 to {scenes.Count - 1}.");
        return false;
    }

    private static bool ReadBuildList(GameDefinition game, DataFolder data, [NotNullWhen(true)] out SceneFileSource? scenes)
    {
        try
        {
            scenes = SceneFileSource.FromBuildList(game.ScenesRoot, game.AssetsRoot);
            return true;
        }
        catch (SceneLoadException ex)
        {
            using var log = new DebugLog(data.LogFile, Console.Out);
            log.Error(ex.Message);
            scenes = null;
            return false;
        }
    }

    private static int CheckScenes(GameDefinition game, DataFolder data)
    {
        if (!ReadBuildList(game, data, out var scenes)) return 2;
        using var log = new DebugLog(data.LogFile, Console.Out);
        using var store = new KeyValueStore(null, log);
        var world = new World(log, store, new Settings(null, log), 1, scenes, game.CreateRegistry());
        var fault = scenes.CheckAll(world);
        if (fault != null)
        {
            log.Error(fault);
            return 2;
        }
        log.Info($"All {scenes.Count} scenes of the build list load.");
        return 0;
    }
}
