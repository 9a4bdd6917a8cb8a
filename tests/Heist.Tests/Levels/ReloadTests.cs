/*
 * Runs the game from a temporary copy of its scene files, so a level's JSON can be rewritten while
 * the level runs and the game's own scenes stay as they are. The constructor makes the copy, Edit
 * changes the level in it and Dispose deletes it. The test's steps build on each other, since each
 * reload reads the edits made before it.
 */
using System.Numerics;
using Heist.Platform.Data;
using Heist.Platform.Hosting;
using Heist.Platform.Input;
using Xunit.Abstractions;

namespace Heist.Tests.Levels;

/// <summary>F5 in a development build: the running level again from its files, as edited; a broken edit keeps it.</summary>
public sealed class ReloadTests : IDisposable
{
    /// <summary>
    /// Has to match the level file character for character, spaces included, because Edit looks it
    /// up as plain text.
    /// </summary>
    private const string Bag2 = "{ \"name\": \"Bag2\", \"template\": \"Bag\", \"position\": [-28.34, 0.92, 16]";
    private readonly ITestOutputHelper _output;
    private readonly string _scenes = Directory.CreateTempSubdirectory("heist-reload-").FullName;

    public ReloadTests(ITestOutputHelper output)
    {
        _output = output;
        SceneFolder.Copy(Game.ScenesRoot, _scenes);
    }

    public void Dispose() => Directory.Delete(_scenes, recursive: true);

    private string LevelFile => Path.Combine(_scenes, "Templates", "Levels", "Level1.json");

    private void Edit(string from, string to)
    {
        var text = File.ReadAllText(LevelFile);
        // Replace leaves the text unchanged when nothing matches, so a stale search string has to
        // fail here and not as a puzzling reload result.
        Assert.Contains(from, text);
        File.WriteAllText(LevelFile, text.Replace(from, to, StringComparison.Ordinal));
    }

    [Fact]
    public void F5_shows_an_edited_bag_at_its_new_place_Shift_F5_skips_the_opening_and_a_broken_edit_keeps_the_level()
    {
        // Disposed when the test method ends, before the test class's Dispose deletes the folder
        // the world reads from.
        using var g = new GameWorld(scenes: SceneFileSource.FromBuildList(_scenes, Game.AssetsRoot));
        AppController.SelectedLevel = 0;
        Assert.True(g.World.LoadNow(Game.GameplayScene));
        g.Game.Step(10);
        var reloader = g.World.GetSystem<SceneReloader>()!;
        var keys = g.Game.Devices!;
        Vector3 BagAt() => g.World.Find("Levels/Level1/Items/Bag2")!.Transform.LocalPosition;
        Assert.Equal(new Vector3(-28.34f, 0.92f, 16f), BagAt());

        // Only X changes, from -28.34 to -27.5, so Y and Z must come back as before.
        Edit(Bag2, Bag2.Replace("-28.34", "-27.5", StringComparison.Ordinal));
        keys.SetKey(Key.F5, true);
        g.Game.Step();
        keys.SetKey(Key.F5, false);
        Assert.Equal(new Vector3(-27.5f, 0.92f, 16f), BagAt());
        Assert.Empty(reloader.Faults);
        _output.WriteLine($"reloaded level 1 in {reloader.LastSeconds:0.000} s");
        g.Game.Step();
        Assert.False(LevelManager.Instance!.starttime, "the level starts again with its opening");
        Assert.Same(g.World.Find("Levels/Level1/Level")!.GetComponent<LevelManager>(), LevelManager.Instance);

        keys.SetKey(Key.LeftShift, true);
        keys.SetKey(Key.F5, true);
        g.Game.Step();
        keys.SetKey(Key.F5, false);
        keys.SetKey(Key.LeftShift, false);
        g.Game.Step();
        Assert.True(LevelManager.Instance!.starttime, "Shift+F5 went straight to play");

        // Kept to show by identity that the failed reload did not rebuild the level.
        var running = LevelManager.Instance;
        Edit("{\"type\": \"DialogueSpeakers\"", "{\"type\": \"DialogSpeakers\"");
        Assert.False(reloader.Reload(skipOpening: false));
        // The message includes the entry's position, so moving it within Level1.json changes this
        // text.
        Assert.Equal(
            "Templates/Levels/Level1.json:71:10: object 'Levels/Level1/Level': DialogSpeakers: unknown component type 'DialogSpeakers' (did you mean 'DialogueSpeakers'?)",
            Assert.Single(reloader.Faults));
        g.Game.Step();
        Assert.Same(running, LevelManager.Instance);
        Assert.Equal(new Vector3(-27.5f, 0.92f, 16f), BagAt());
    }
}
