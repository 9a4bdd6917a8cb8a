using Heist.Platform.Data;
using Heist.Platform.Hosting;

namespace Heist.Sandbox;

/// <summary>
/// The sandbox program: the game with its test grounds. Its build list is the game's followed by the sandbox's
/// own scenes, so that the game's build indices stay and a test ground's HOME, RESTART and NEXT LEVEL reach the
/// game's menu and levels as they would in the game. It takes the game's flags; without --scene or --level it
/// opens the playable sandbox, and with --autoplay the tours play (they look for the game's bot).
/// </summary>
public static class SandboxGame
{
    /// <summary>The sandbox's build list, read after the game's.</summary>
    public const string BuildList = "build-sandbox.json";
    /// <summary>The scene opened when the command line names none.</summary>
    public const string FirstScene = "Sandbox.json";

    public static GameDefinition Definition { get; } = new()
    {
        Title = "Heist sandbox",
        Name = "heist-sandbox",
        Version = Game.Definition.Version,
        Catalogs = Game.Definition.Catalogs.Append(ComponentCatalog.Register).ToArray(),
        ScenesRoot = Game.ScenesRoot,
        AssetsRoot = Game.AssetsRoot,
        Icon = Game.Definition.Icon,
        BuildLists = new[] { SceneFileSource.DefaultBuildList, BuildList },
        Flags = Game.Definition.Flags,
        PickScene = PickScene,
        Configure = Game.Definition.Configure,
        CheckFirstScene = Game.Definition.CheckFirstScene,
    };

    private static void PickScene(LaunchOptions options, SceneFileSource scenes)
    {
        Game.Definition.PickScene?.Invoke(options, scenes);
        options.Scene ??= scenes.IndexOf(FirstScene);
    }
}
