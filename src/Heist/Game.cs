using System.Reflection;
using Heist.Platform.Core;
using Heist.Platform.Data;
using Heist.Platform.Hosting;
using Heist.Platform.Sdk.Ads;

namespace Heist;

/// <summary>What the platform needs to know about this game.</summary>
public static class Game
{
    /// <summary>Build index of the gameplay scene, where --level starts.</summary>
    public const int GameplayScene = 4;
    /// <summary>Build index of the launch scene, which holds the services every other scene uses.</summary>
    public const int LaunchScene = 0;

    /// <summary>
    /// Anchored to the program's own folder, so the working directory at launch does not matter.
    /// </summary>
    public static string ScenesRoot => Path.Combine(AppContext.BaseDirectory, "Scenes");
    public static string AssetsRoot => Path.Combine(AppContext.BaseDirectory, "Assets");

    public static GameDefinition Definition { get; } = new()
    {
        Title = "Heist",
        Name = "heist",
        Version = typeof(Game).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0.0.0",
        Catalogs = new Action<ComponentRegistry>[] { ComponentCatalog.Register },
        ScenesRoot = ScenesRoot,
        SourceScenesRoot = SourceScenesRoot(),
        AssetsRoot = AssetsRoot,
        Icon = "Textures/icon.png",
        Flags = new GameFlag[]
        {
            new("--level", "N", $"start the gameplay scene on level index N (0 to {LevelList.Count - 1})", LevelCheck),
            new("--autoplay", null, "let the bot play the level (from the splash: through the menus to the furthest level unlocked), then quit: exit 0 when won, 1 when lost"),
            new("--route", "NAME", $"with --autoplay: follow the level's route named NAME (e.g. careless) instead of \"{AutoplayRoute.DefaultName}\"", RouteCheck),
            new("--ads", "JSON", AdNetworkSettings.OverrideHelp, AdNetworkSettings.CheckOverride),
        },
        PickScene = PickScene,
        Configure = Configure,
        ReplayLines = ReplayLines,
        ReplayLabel = ReplayLabel,
        CheckFirstScene = CheckFirstScene,
        CheckAcrossScenes = LevelListCheck.Faults,
    };

    // A development build names the folder its scenes were copied from, for a reload in place to read edits there.
    private static string? SourceScenesRoot() =>
        typeof(Game).Assembly.GetCustomAttributes(typeof(System.Reflection.AssemblyMetadataAttribute), false)
            .OfType<System.Reflection.AssemblyMetadataAttribute>()
            .FirstOrDefault(a => a.Key == "ScenesSource")?.Value is { } folder && Directory.Exists(folder) ? folder : null;

    private static string? LevelCheck(string value) => LevelList.Count == 0
        ? $"needs a level, and the level opener of {LevelList.GameplayFile} lists none (see --check-scenes)"
        : GameFlag.WholeNumber(0, LevelList.Count - 1)(value);

    private static void PickScene(LaunchOptions options, SceneFileSource scenes)
    {
        if (options.GameFlag("--level") is not null)
        {
            options.Scene ??= GameplayScene;
            // As after the menu: the launch scene's sound player, ads and analytics are up when the level opens.
            options.ServicesScene = LaunchScene;
        }
    }

    private static void Configure(World world, LaunchOptions options)
    {
        if (options.GameFlag("--level") is string level)
            AppController.SelectedLevel = int.Parse(level, System.Globalization.CultureInfo.InvariantCulture);
        // A replay's recording holds the bot's hands: the bot itself does not come along.
        if (options.GameFlag("--autoplay") != null && !options.Replaying) AutoplayPilot.Launch(world, options.GameFlag("--route"));
        if (options.GameFlag("--ads") is string ads) AdNetworkSettings.ApplyOverride(world, ads);
    }

    /// <summary>How a run ended, for a replay to check: the level's result, the countdown left and the progress kept.</summary>
    private static IEnumerable<string> ReplayLines(World world)
    {
        var result = GameManager.Instance?.End switch
        {
            GameManager.Ending.Won => "won",
            GameManager.Ending.Lost => "lost",
            null => "no level",
            _ => "unfinished",
        };
        yield return $"result: {result}";
        if (LevelManager.Instance is { } level) yield return System.FormattableString.Invariant($"countdown left: {level.currentTime:R}");
        yield return $"progress: {world.Store.GetInt(SavedProgress.CurrentProgressKey, 0)}";
    }

    /// <summary>A run that played a level is kept among that level's last runs.</summary>
    private static string? ReplayLabel(World world) =>
        LevelManager.Instance != null ? $"level-{AppController.SelectedLevel + 1}" : null;

    private static string? CheckFirstScene(LaunchOptions options, string file, IReadOnlyList<SceneObject> objects)
    {
        var components = objects.SelectMany(o => o.Components);
        if (options.GameFlag("--level") != null && !components.Any(c => c is LevelManager))
            return $"--level needs the gameplay scene (build index {GameplayScene}), and {file} is not one yet";
        // A route without the bot is refused here rather than silently ignored.
        if (options.GameFlag("--autoplay") == null)
            return options.GameFlag("--route") != null ? "--route needs --autoplay" : null;
        // From the splash the bot finds its way through the menus; each scene's route is looked for when it opens.
        if (options.GameFlag("--level") == null && (options.Scene ?? LaunchScene) == LaunchScene) return null;
        if (!components.Any(c => c is IAutoplay { CanAutoplay: true }))
            return $"--autoplay needs a scene with a bot to play it, and {file} has none";
        var route = options.GameFlag("--route") ?? AutoplayRoute.DefaultName;
        var routes = components.OfType<AutoplayRoute>().ToList();
        // Only routes below the chosen level's root count, so another level's route of the same
        // name cannot satisfy the check. An index past the opener's list, or an empty slot, gives
        // a null root, which drops every route and ends in the error. The message counts from one:
        // --level 2 is reported as level 3.
        if (options.GameFlag("--level") is string level && components.OfType<LevelOpener>().FirstOrDefault() is { } opener)
        {
            int index = int.Parse(level, System.Globalization.CultureInfo.InvariantCulture);
            var root = index < opener.Levels.Length ? opener.Levels[index] : null;
            routes = routes.Where(r => root != null && Under(r.SceneObject, root)).ToList();
            if (!routes.Any(r => r.Answers(route))) return $"--autoplay: level {index + 1} has no route named \"{route}\" in {file}";
        }
        else if (routes.Count > 0 && !routes.Any(r => r.Answers(route))) return $"--autoplay: {file} has no route named \"{route}\"";
        // A scene with a bot but no routes also passes, unless a level was picked through an
        // opener.
        return null;
    }

    /// <summary>
    /// Climbs the parent chain from the object itself, so the root counts as under itself.
    /// </summary>
    private static bool Under(SceneObject obj, SceneObject root)
    {
        for (var t = obj.Transform; t != null; t = t.Parent)
            if (t.SceneObject == root) return true;
        return false;
    }

    /// <summary>
    /// Null means accepted: "careless" passes, while an empty name or "my route", with its space,
    /// gets the error text.
    /// </summary>
    private static string? RouteCheck(string name) =>
        name.Length > 0 && name.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_') ? null : $"needs a route name of letters, digits, - and _, not '{name}'";
}
