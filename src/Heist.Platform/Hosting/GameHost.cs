using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using Heist.Platform.Core;
using Heist.Platform.Data;

namespace Heist.Platform.Hosting;

/// <summary>The program's whole life: flags, data folder, services, first scene, the host's loop, a clean quit.</summary>
public static class GameHost
{
    public static int Run(string[] args, GameDefinition game)
    {
        WindowsConsole.AttachToParent();
        try { return RunChecked(args, game); }
        catch (CommandLine.UsageException ex)
        {
            // Every fault of what the player asked for, found at any point before the game starts: one line, status 2.
            Console.Error.WriteLine($"{game.Name}: {ex.Message}");
            return 2;
        }
    }

    private static int RunChecked(string[] args, GameDefinition game)
    {
        var options = CommandLine.Parse(args, game.Flags);
        if (options.Help)
        {
            Console.Out.Write(CommandLine.HelpText(game));
            return 0;
        }
        if (options.Version)
        {
            Console.Out.WriteLine($"{game.Title} {game.Version}");
            return 0;
        }
        if (options.Headless && options.ScreenshotFile != null)
            throw new CommandLine.UsageException("--screenshot needs the window; the headless host draws nothing to capture");

        if (options.WriteSchema != null) return WriteSchema(game, options.WriteSchema);
        if (options.ScreenshotFile is string shot && ScreenshotPlace.Problem(shot) is string where)
            throw new CommandLine.UsageException($"--screenshot {DataFolder.Shorten(shot)}: {where}");

        var data = UsableDataFolder(options.DataDir, game.Name);
        if (options.CheckScenes) return CheckScenes(game, data);

        if (!ReadBuildList(game, data, out var scenes)) return 2;
        ResolveScene(scenes, options);
        IHost host = options.Headless ? new HeadlessHost()
            : new RaylibWindowHost { IconFile = game.Icon is string icon ? Path.Combine(game.AssetsRoot, icon) : null };
        if (host.Unavailable() is string why) throw new CommandLine.UsageException(why);
        game.PickScene?.Invoke(options, scenes);
        int first = options.Scene ?? 0;
        if (first >= scenes.Count) throw new CommandLine.UsageException(OutOfRange(first, scenes));
        if (game.CheckFirstScene != null && Problem(game, scenes, first, options) is string problem)
            throw new CommandLine.UsageException(problem);
        using (var session = GameSession.Create(host, game, options.Seed ?? Environment.TickCount, data, scenes, Console.Out))
        {
            var world = session.World;
            session.Draws = !options.Headless;
            StartLine(world.Log, game, data);
            FollowEdits(world, game, scenes);
            game.Configure?.Invoke(world, options);

            // Started through the launch scene, the first scene finds its services (sound, ads, analytics) running.
            bool throughServices = options.ServicesScene is int services && services != first;
            if (!world.LoadNow(throughServices ? options.ServicesScene!.Value : first)) return 2;
            // The window opens at the size the player left it, unless the command line says otherwise for this run.
            var window = world.GetSystem<WindowSettings>();
            if (window != null) window.RememberSize = host.Kind == HostKind.Window && options.WindowSize == null;
            var size = options.WindowSize ?? (host.Kind == HostKind.Window ? window?.StartSize : null);
            if (!host.Open(world, game.Title, size)) return 2;
            if (throughServices)
            {
                session.RunFrame();
                world.Scenes.ClearPendingLoad();
                world.Scenes.ClearPendingAsync();
                if (!world.LoadNow(first)) return 2;
            }
            return session.Run(options.Frames, options.ScreenshotFile, options.ScreenshotAt ?? 0f);
        }
    }

    /// <summary>--scene by name: its build index; by index: checked against the build list.</summary>
    private static void ResolveScene(SceneFileSource scenes, LaunchOptions options)
    {
        if (options.SceneName is string name)
        {
            int found = scenes.IndexOf(name.EndsWith(".json", StringComparison.Ordinal) ? name : name + ".json");
            if (found < 0)
            {
                var names = string.Join(", ", scenes.Files.Select(f => Path.GetFileNameWithoutExtension(f)));
                throw new CommandLine.UsageException($"--scene: there is no scene named {name} in the build list ({names})");
            }
            options.Scene = found;
        }
        if (options.Scene is int index && index >= scenes.Count) throw new CommandLine.UsageException($"--scene {index}: the build list has scenes 0 to {scenes.Count - 1}");
    }

    private static string OutOfRange(int index, SceneFileSource scenes) =>
        $"there is no scene {index} to start at: the build list has scenes 0 to {scenes.Count - 1}";

    // The game looks at its first scene built but not live, in a world of its own with nothing on disk, so that
    // nothing of it starts and nothing is written (the log, the settings) before the answer.
    private static string? Problem(GameDefinition game, SceneFileSource scenes, int first, LaunchOptions options)
    {
        using var log = new DebugLog(null, null);
        using var store = new KeyValueStore(null, log);
        var world = new World(log, store, new Settings(null, log), 1, scenes, game.CreateRegistry());
        BuiltScene built;
        try { built = scenes.Build(world, scenes.Read(first), first); }
        catch (SceneLoadException) { return null; } // the load itself says what is wrong with the file
        return game.CheckFirstScene!(options, scenes.NameOf(first), built.Objects);
    }

    /// <summary>The data folder, made if missing; a folder that cannot hold the game's files is a usage error.</summary>
    private static DataFolder UsableDataFolder(string? dataDir, string name)
    {
        DataFolder data;
        try { data = DataFolder.Resolve(dataDir, name); }
        catch (Exception ex) when (ex is ArgumentException or IOException or NotSupportedException or System.Security.SecurityException)
        {
            throw new CommandLine.UsageException($"the data folder {DataFolder.Shorten(dataDir ?? "")} cannot be used: {ex.Message}");
        }
        if (data.Prepare() is string why)
            throw new CommandLine.UsageException($"the data folder {DataFolder.Shorten(data.Root)} cannot be used: {why}"
                + (dataDir == null ? "" : "; give another with --data-dir DIR"));
        return data;
    }

    /// <summary>The first line of each run in the log: which build, when, and where its files are.</summary>
    private static void StartLine(DebugLog log, GameDefinition game, DataFolder data)
    {
        log.Info($"{game.Title} {game.Version} started at {DateTime.UtcNow.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture)} UTC; data folder {data.Root}");
    }

    private static bool ReadBuildList(GameDefinition game, DataFolder data, [NotNullWhen(true)] out SceneFileSource? scenes)
    {
        try
        {
            scenes = game.ReadBuildList();
            return true;
        }
        catch (SceneLoadException ex)
        {
            using var log = new DebugLog(data.LogFile, Console.Out);
            foreach (var line in ex.Lines) log.Error(line);
            scenes = null;
            return false;
        }
    }

    // A development build reads its scenes as they are edited: the edits come into the build's copy now, before
    // the first scene loads, and again at each reload in place.
    private static void FollowEdits(World world, GameDefinition game, SceneFileSource scenes)
    {
        if (world.GetSystem<SceneReloader>() is not { } reloader || game.SourceScenesRoot == null || scenes.ScenesRoot != game.ScenesRoot) return;
        reloader.RunningFolder = scenes.ScenesRoot;
        reloader.SourceFolder = game.SourceScenesRoot;
        reloader.BringEdits();
    }

    private static int WriteSchema(GameDefinition game, string folder)
    {
        var file = Path.Combine(folder, SceneSchema.FileName);
        try
        {
            Directory.CreateDirectory(folder);
            File.WriteAllText(file, SceneSchema.Write(game.CreateRegistry()));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new CommandLine.UsageException($"--write-schema: cannot write {file}: {DebugLog.OneLine(ex.Message)}");
        }
        Console.Out.WriteLine($"Schema written to {file}");
        return 0;
    }

    private static int CheckScenes(GameDefinition game, DataFolder data)
    {
        if (!ReadBuildList(game, data, out var scenes)) return 2;
        using var log = new DebugLog(data.LogFile, Console.Out);
        StartLine(log, game, data);
        using var store = new KeyValueStore(null, log);
        var world = new World(log, store, new Settings(null, log), 1, scenes, game.CreateRegistry());
        var built = new List<(string, BuiltScene)>();
        var faults = scenes.CheckAll(world, (file, scene) => built.Add((file, scene))).ToList();
        if (game.CheckAcrossScenes != null) faults.AddRange(game.CheckAcrossScenes(built));
        if (faults.Count > 0)
        {
            foreach (var fault in faults) log.Error(fault);
            log.Info($"{faults.Count} {(faults.Count == 1 ? "fault" : "faults")} in the scenes of the build list.");
            return 2;
        }
        log.Info($"All {scenes.Count} scenes of the build list load.");
        return 0;
    }
}
