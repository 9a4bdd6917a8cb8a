using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using Heist.Platform.Core;
using Heist.Platform.Data;
using Heist.Platform.Replay;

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

        if (options.ReplayFile != null) return Replayer.Run(game, options, data);

        if (!ReadBuildList(game, data, out var scenes)) return 2;
        ResolveScene(scenes, options);
        IHost window = options.Headless ? new HeadlessHost() : Window(game);
        if (window.Unavailable() is string why) throw new CommandLine.UsageException(why);
        // Every run is recorded: to --record's file, and for the data folder's last runs of each level.
        var start = new ReplayStart { Seed = options.Seed ?? Environment.TickCount, Store = RunArchive.ReadText(data.StoreFile), Settings = RunArchive.ReadText(data.SettingsFile) };
        var host = ReplayHost.Recording(window);
        return Play(game, options, data, scenes, host, start, Console.Out, (session, status) => Recorded(game, options, data, session, host, start, status));
    }

    /// <summary>The game's window, with its icon; one that shows a replay keeps to the recording's frames (<see cref="RaylibWindowHost.ShowsReplay"/>).</summary>
    internal static RaylibWindowHost Window(GameDefinition game, bool showsReplay = false) =>
        new() { IconFile = game.Icon is string icon ? Path.Combine(game.AssetsRoot, icon) : null, ShowsReplay = showsReplay };

    /// <summary>
    /// A run from its start to its end on <paramref name="host"/>: the first scene checked, the session, the game's
    /// flags, the first scene (through the services scene when asked), the window, the frame loop; <paramref name="end"/>
    /// sees the session after the loop, before it shuts down, and gives the run's exit status.
    /// </summary>
    internal static int Play(GameDefinition game, LaunchOptions options, DataFolder data, SceneFileSource scenes, ReplayHost host,
        ReplayStart start, TextWriter? console, Func<GameSession, int, int> end)
    {
        game.PickScene?.Invoke(options, scenes);
        int first = options.Scene ?? 0;
        if (first >= scenes.Count) throw new CommandLine.UsageException(OutOfRange(first, scenes));
        if (game.CheckFirstScene != null && Problem(game, scenes, first, options) is string problem)
            throw new CommandLine.UsageException(problem);
        using (var session = GameSession.Create(host, game, start.Seed, data, scenes, console))
        using (new StopSignals(session.RequestStop))
        {
            var world = session.World;
            // A headless replay paints the frames the recorded run painted; a window paints them all.
            session.Draws = options.Replaying && options.Headless ? start.Drawn || options.PaintsEveryFrame : !options.Headless;
            start.Drawn = session.Draws;
            if (options.FrameStats) session.Statistics = new FrameStatistics();
            StartLine(world.Log, game, data);
            FollowEdits(world, game, scenes);
            game.Configure?.Invoke(world, options);
            start.Scene = first;
            start.ServicesScene = options.ServicesScene ?? -1;
            foreach (var (name, value) in options.GameFlags) start.GameFlags[name] = value;
            if (world.GetSystem<Sdk.Ads.AdNetwork>() is { } ads)
            {
                // The operating system's answer is the one thing of the network that comes from outside: a replay gets the recorded one.
                if (options.Replaying && start.Reachability is int reach) ads.ReachabilityOverride = (Sdk.Ads.NetworkReachability)reach;
                else if (ads.ReachabilityOverride == null) start.Reachability = (int)Sdk.Ads.NetworkStatus.Query();
                // A window's full-screen ads wait for their close button; a replay of one must too, although it has no window.
                if (options.Replaying) ads.Screen.AutoClose = start.AdsCloseThemselves;
                else start.AdsCloseThemselves = ads.Screen.AutoClose;
            }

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
            int status = session.Run(options.Frames, options.ScreenshotFile, options.ScreenshotAt ?? 0f);
            return end(session, status);
        }
    }

    /// <summary>The recording of a run that has ended: written to --record's file, and kept among the level's last runs.</summary>
    private static int Recorded(GameDefinition game, LaunchOptions options, DataFolder data, GameSession session, ReplayHost host, ReplayStart start, int status)
    {
        var log = session.World.Log;
        if (!host.Whole)
        {
            log.Info($"The run was too long to keep a recording of (more than {ReplayHost.MaxFrameBytes >> 20} MB of input).");
            if (options.RecordFile != null) log.Error($"--record: no recording written to {options.RecordFile}.");
            return options.RecordFile != null && status == 0 ? 2 : status;
        }
        var outcome = host.Finish(session.World, game.ReplayLines);
        var file = new ReplayFile { GameVersion = game.Version, Start = start, FrameCount = host.Frames, Frames = host.RecordedFrames, Outcome = outcome };
        if (options.RecordFile != null)
        {
            try
            {
                file.Save(options.RecordFile);
                log.Info($"Recording of {host.Frames} frames written to {options.RecordFile} ({new FileInfo(options.RecordFile).Length / 1024.0:0.0} KB).");
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                log.Error($"--record: cannot write {options.RecordFile}: {DebugLog.OneLine(ex.Message)}");
                if (status == 0) status = 2;
            }
        }
        if (game.ReplayLabel?.Invoke(session.World) is string label) RunArchive.Keep(data, label, file, log);
        return status;
    }

    /// <summary>--scene by name: its build index; by index: checked against the build list.</summary>
    internal static void ResolveScene(SceneFileSource scenes, LaunchOptions options)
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
        // Resolve reports a bad path by throwing, whereas Prepare below returns its reason as
        // text; both become usage errors.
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
    internal static void StartLine(DebugLog log, GameDefinition game, DataFolder data)
    {
        log.Info($"{game.Title} {game.Version} started at {DateTime.UtcNow.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture)} UTC; data folder {data.Root}");
    }

    internal static bool ReadBuildList(GameDefinition game, DataFolder data, [NotNullWhen(true)] out SceneFileSource? scenes)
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

    /// <summary>How many frames of each scene --check-scenes runs, headless and with nothing on disk.</summary>
    public const int CheckedFrames = 10;

    // A scene that builds may still fail as it runs: a component that throws as it starts or in the first frames
    // (a reference the scene left empty, a size the code cannot take) is a fault of the scene, told with the object.
    private static List<string> FirstFrameFaults(GameDefinition game, SceneFileSource scenes, int index)
    {
        using var session = GameSession.Create(new HeadlessHost(), game, 1, null, scenes, null, captureLog: true);
        var world = session.World;
        var faults = new List<string>();
        if (!world.LoadNow(index)) return faults; // the build already said why
        for (int frame = 0; frame < CheckedFrames && !world.QuitRequested; frame++)
        {
            session.RunFrame();
            if (world.Scenes.ActiveScene?.BuildIndex != index) break; // moved on to another scene: that one is checked on its own
        }
        foreach (var line in world.Log.ErrorLines)
            if (line.Contains(" failed in ", StringComparison.Ordinal)) faults.Add($"{scenes.NameOf(index)}: in its first frames, {line}");
        return faults;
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
        for (int i = 0; i < scenes.Count; i++)
            if (built.Any(b => b.Item1 == scenes.Files[i])) faults.AddRange(FirstFrameFaults(game, scenes, i));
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
