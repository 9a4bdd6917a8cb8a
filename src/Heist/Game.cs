using Heist.Platform.Core;
using Heist.Platform.Hosting;
using Heist.Platform.Sdk.Ads;

namespace Heist;

/// <summary>What the platform needs to know about this game.</summary>
public static class Game
{
    public const int LevelCount = 5;
    /// <summary>Build index of the gameplay scene, where --level starts.</summary>
    public const int GameplayScene = 4;
    /// <summary>Build index of the launch scene, which holds the services every other scene uses.</summary>
    public const int LaunchScene = 0;

    public static string ScenesRoot => Path.Combine(AppContext.BaseDirectory, "Scenes");
    public static string AssetsRoot => Path.Combine(AppContext.BaseDirectory, "Assets");

    public static GameDefinition Definition { get; } = new()
    {
        Title = "Heist",
        Name = "heist",
        Assemblies = new[] { typeof(Game).Assembly },
        ScenesRoot = ScenesRoot,
        AssetsRoot = AssetsRoot,
        Flags = new GameFlag[]
        {
            new("--level", "N", $"start the gameplay scene on level index N (0 to {LevelCount - 1})", GameFlag.WholeNumber(0, LevelCount - 1)),
            new("--autoplay", null, "let the bot play the level, then quit: exit 0 when won, 1 when lost"),
            new("--ads", "JSON", AdNetworkSettings.OverrideHelp, AdNetworkSettings.CheckOverride),
        },
        Configure = Configure,
        CheckFirstScene = CheckFirstScene,
    };

    private static void Configure(World world, LaunchOptions options)
    {
        if (options.GameFlag("--level") is string level)
        {
            AppController.SelectedLevel = int.Parse(level, System.Globalization.CultureInfo.InvariantCulture);
            options.Scene ??= GameplayScene;
            // As after the menu: the launch scene's sound player, ads and analytics are up when the level opens.
            options.ServicesScene = LaunchScene;
        }
        Sandbox.SandboxTour.Requested = options.GameFlag("--autoplay") != null;
        Sandbox.WorldSandboxTour.Requested = Sandbox.SandboxTour.Requested;
        if (options.GameFlag("--ads") is string ads) AdNetworkSettings.ApplyOverride(world, ads);
    }

    private static string? CheckFirstScene(LaunchOptions options, string file, IReadOnlyList<SceneObject> objects)
    {
        var components = objects.SelectMany(o => o.Components);
        if (options.GameFlag("--level") != null && !components.Any(c => c is LevelManager))
            return $"--level needs the gameplay scene (build index {GameplayScene}), and {file} is not one yet";
        if (options.GameFlag("--autoplay") != null && !components.Any(c => c is IAutoplay { CanAutoplay: true }))
            return $"--autoplay needs a scene with a bot to play it, and {file} has none";
        return null;
    }
}
