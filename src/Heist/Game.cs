using Heist.Platform.Core;
using Heist.Platform.Hosting;
using Heist.Platform.Sdk.Ads;

namespace Heist;

/// <summary>What the platform needs to know about this game.</summary>
public static class Game
{
    // Flags of the platform's services that this game takes; registered before any command line is read.
    static Game() => AdNetworkSettings.RegisterCommandLine();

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
        AdNetworkSettings.ApplyCommandLine(world, options);
    }
}
