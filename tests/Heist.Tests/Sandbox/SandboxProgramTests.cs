/*
 * Checks that the sandbox's build list is the game's scenes followed by its own, and that its
 * arguments lead to the expected first scene. The second test takes the startup steps by hand: it
 * parses the arguments, turns a scene name into an index, then calls PickScene and Configure and
 * looks at the options and the world.
 */
using Heist.Platform.Data;
using Heist.Platform.Hosting;
using Heist.Sandbox;

namespace Heist.Tests.Sandbox;

/// <summary>The test grounds are a program of their own: the game's build list holds only the game's scenes.</summary>
public sealed class SandboxProgramTests
{
    private static readonly string[] GameScenes = { "Splash.json", "MainMenu.json", "Loading.json", "CutScene.json", "Gameplay.json" };

    [Fact]
    public void The_game_lists_its_five_scenes_and_the_sandbox_lists_the_test_grounds_after_them()
    {
        Assert.Equal(GameScenes, Game.Definition.ReadBuildList().Files);
        var sandbox = SandboxGame.Definition.ReadBuildList().Files;
        // As the game's scenes come first and in the same order, each has the same index in both
        // lists.
        Assert.Equal(GameScenes, sandbox.Take(GameScenes.Length));
        Assert.Equal(
            new[] { "Demo.json", "Sandbox.json", "AudioSandbox.json", "Showcase.json", "AdsSandbox.json", "TestLevel.json", "Town.json", "WorldSandbox.json" },
            sandbox.Skip(GameScenes.Length));
    }

    [Theory]
    [InlineData(new string[0], "Sandbox.json")]           // the playable sandbox, when nothing is named
    [InlineData(new[] { "--autoplay" }, "Sandbox.json")]  // and its tour
    [InlineData(new[] { "--level", "2" }, "Gameplay.json")]
    [InlineData(new[] { "--scene", "Town" }, "Town.json")]
    public void The_sandbox_opens_the_scene_asked_for_or_the_playable_sandbox(string[] args, string first)
    {
        using var g = GameWorld.Sandbox();
        var options = CommandLine.Parse(args, SandboxGame.Definition.Flags);
        // The name comes without its extension, so Town is looked up as Town.json. This has to
        // come before PickScene, which is given the options with that scene already set.
        if (options.SceneName is string name) options.Scene = BuildList.IndexOf(name + ".json");
        SandboxGame.Definition.PickScene!(options, (SceneFileSource)g.World.Scenes.Source!);
        SandboxGame.Definition.Configure!(g.World, options);
        Assert.Equal(BuildList.IndexOf(first), options.Scene);
        Assert.Equal(args.Contains("--autoplay"), g.World.FindComponent<AutoplayPilot>() != null); // the tours play for it
    }
}
