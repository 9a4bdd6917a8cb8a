/*
 * Tests the way from the loading screen to play, with the cut scene in between until it has been
 * played once. Scenes gives five small scenes whose positions are their build indexes, and each
 * test follows the active index while time runs. The store's CutScene key decides the route, so
 * the tests also check when it gets written.
 */
namespace Heist.Tests.Front;

public sealed class SceneFlowTests
{
    private static TextScenes Scenes() => new(
        TextScenes.Launch,
        TextScenes.Scene("Menu"),
        TextScenes.Scene("Loading", """{ "name": "Loading", "components": [ { "type": "Loading", "SceneNum": 4 } ] }"""),
        TextScenes.Scene("CutScene", """{ "name": "Director", "components": [ { "type": "LoadNextScene" } ] }"""),
        TextScenes.Scene("Gameplay"));

    private static int Showing(GameWorld g) => g.World.Scenes.ActiveScene!.BuildIndex;

    [Theory]
    [InlineData(null, 3)]
    [InlineData(0, 4)] // only the key's presence counts
    [InlineData(1, 4)]
    public void The_loading_screen_waits_a_moment_then_opens_the_cut_scene_until_it_has_been_played(int? cutScene, int opens)
    {
        using var g = new GameWorld(scenes: Scenes());
        if (cutScene is int value) g.World.Store.SetInt("CutScene", value);
        g.World.LoadNow(2);
        // Brackets the wait: still on the loading screen at 0.15 s, gone by 0.25 s.
        g.Game.RunSeconds(0.15f);
        Assert.Equal(2, Showing(g));
        g.Game.RunSeconds(0.1f);
        Assert.Equal(opens, Showing(g));
    }

    [Fact]
    public void On_a_fresh_install_the_cut_scene_runs_24_s_then_opens_play_and_is_not_shown_again()
    {
        using var g = new GameWorld(scenes: Scenes());
        g.World.LoadNow(0);
        g.Game.Step();
        g.World.LoadNow(2);
        g.Game.RunSeconds(0.25f);
        Assert.Equal(3, Showing(g));
        // The big banner is asked for as the loading screen starts and hidden just before it moves on.
        var banner = g.Game.Log.InfoLines.ToList();
        // Checks the order and also fails if either line is missing, since IndexOf then gives -1:
        // the first falls below 0, or the upper bound becomes -2.
        Assert.InRange(banner.IndexOf("$$ BigBanner IDm/bb"), 0, banner.IndexOf("$$ Hiding Bigbanner ad.") - 1);

        // Stops just short of the 24 seconds, where the key must still be absent; the next 0.15 s
        // carries it past the end.
        g.Game.RunSeconds(23.9f);
        Assert.Equal((3, false), (Showing(g), g.World.Store.HasKey("CutScene")));
        g.Game.RunSeconds(0.15f);
        Assert.Equal((4, 1), (Showing(g), g.World.Store.GetInt("CutScene")));

        g.World.LoadNow(2);
        g.Game.RunSeconds(0.25f);
        Assert.Equal(4, Showing(g));
    }

    [Fact]
    public void Skipping_the_cut_scene_opens_play_at_once_and_leaves_it_unplayed()
    {
        using var g = new GameWorld(scenes: Scenes());
        g.World.LoadNow(3);
        g.Game.RunSeconds(10f);
        g.World.FindComponent<LoadNextScene>()!.Skip();
        g.Game.Step();
        Assert.Equal(4, Showing(g));
        // Brings the total to 30 seconds, beyond the cut scene's natural end, to show that a
        // skipped one does not mark itself as played later.
        g.Game.RunSeconds(20f);
        Assert.False(g.World.Store.HasKey("CutScene"));
    }
}
