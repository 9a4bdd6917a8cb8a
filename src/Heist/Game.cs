using Heist.Platform.Core;
using Heist.Platform.Hosting;

namespace Heist;

/// <summary>What the platform needs to know about this game.</summary>
public static class Game
{
    public static string ScenesRoot => Path.Combine(AppContext.BaseDirectory, "Scenes");
    public static string AssetsRoot => Path.Combine(AppContext.BaseDirectory, "Assets");

    public static GameDefinition Definition { get; } = new()
    {
        Title = "Heist",
        Assemblies = new[] { typeof(Game).Assembly },
        ScenesRoot = ScenesRoot,
        AssetsRoot = AssetsRoot,
        GameplayScene = 4,
        Configure = Configure,
    };

    private static void Configure(World world, LaunchOptions options)
    {
        if (options.Level is int level) AppController.SelectedLevel = level;
        Sandbox.SandboxTour.Requested = options.Autoplay;
    }
}
