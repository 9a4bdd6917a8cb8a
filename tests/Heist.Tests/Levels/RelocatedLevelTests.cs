using System.Text.Json.Nodes;
using Heist.Platform.Data;

namespace Heist.Tests.Levels;

/// <summary>
/// A level file placed somewhere else in the gameplay scene than the game places it plays the same: every reference
/// it makes to its own objects is relative to where it is placed.
/// </summary>
public sealed class RelocatedLevelTests : IDisposable
{
    private readonly string _scenes = Directory.CreateTempSubdirectory("heist-relocated-").FullName;

    public void Dispose() => Directory.Delete(_scenes, recursive: true);

    [Theory]
    [MemberData(nameof(LevelIndices.All), MemberType = typeof(LevelIndices))]
    public void A_level_file_placed_at_another_path_is_won_by_its_route(int level)
    {
        SceneFolder.Copy(Game.ScenesRoot, _scenes);
        var gameplay = Path.Combine(_scenes, "Gameplay.json");
        var scene = JsonNode.Parse(File.ReadAllText(gameplay))!.AsObject();
        var objects = scene["objects"]!.AsArray();
        var levels = objects.Single(o => (string?)o!["name"] == "Levels")!.AsObject();
        // The game's copy goes; the same file is placed two levels down under another name instead.
        var children = levels["children"]!.AsArray();
        var original = children.Single(c => (string?)c!["template"] == $"Levels/Level{level + 1}")!;
        children.Remove(original);
        objects.Add(new JsonObject
        {
            ["name"] = "Jobs",
            ["children"] = new JsonArray(new JsonObject
            {
                ["name"] = "Copy",
                ["template"] = $"Levels/Level{level + 1}",
                ["active"] = false,
            }),
        });
        var opener = levels["components"]!.AsArray().Single(c => (string?)c!["type"] == "LevelOpener")!;
        opener["Levels"]![level] = "Jobs/Copy";
        File.WriteAllText(gameplay, scene.ToJsonString());

        using var g = new GameWorld(scenes: SceneFileSource.FromBuildList(_scenes, Game.AssetsRoot));
        AppController.SelectedLevel = level;
        var pilot = AutoplayPilot.Launch(g.World);
        Assert.True(g.World.LoadNow(Game.GameplayScene), string.Join("\n", g.Game.Log.ErrorLines));
        Assert.Null(g.World.Find($"Levels/Level{level + 1}"));
        g.StepUntilQuit(400 * 60);

        Assert.Equal(0, g.World.ExitCode);
        Assert.StartsWith($"Autoplay: level {level + 1} (index {level}), route \"win\": won, ", Assert.Single(pilot.Summaries));
        Assert.Same(g.World.Find("Jobs/Copy/Level")!.GetComponent<LevelManager>(), LevelManager.Instance);
    }
}
