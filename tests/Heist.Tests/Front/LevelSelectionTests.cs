/*
 * Builds a small level-selection panel from scene text and checks how its five buttons follow the
 * progress stored under uLevels0. Panel writes the scene, Open stores the progress and then loads
 * the launch scene and the menu, and AssertButtons compares every button with the expected state.
 * The tests go on from there by clicking buttons, unlocking through a video or playing on to the
 * next scene. The last one uses a world of its own to check that LevelOpener activates the chosen
 * level's objects.
 */
using Heist.Platform.Sdk.Ads;
using Heist.Platform.Ui;

namespace Heist.Tests.Front;

public sealed class LevelSelectionTests
{
    // Five level buttons, each with its number, done mark, a lock holding the video offer, and a highlight.
    private static string Panel(int authoredUnlocked = -1)
    {
        // In these strings doubled braces are filled in and single ones are plain JSON. The
        // offer's button calls SelectideoLevel before WatchVideo, so the level is picked before
        // the video starts. An authoredUnlocked of -1 matches no button, so none gets a locked
        // value of its own.
        var buttons = string.Join(",", Enumerable.Range(0, 5).Select(i => $$"""
            { "name": "L{{i}}", "components": [ { "type": "Image" }, { "type": "Button", "onClick": [ { "target": "Panel/L{{i}}", "component": "LevelBtn", "method": "SelectLevel" } ] },
                { "type": "LevelBtn", "id": {{i}}, "Leveltext": "./Text", "_stars": "./Stars", "_lockObj": "./Lock", "_btn": ".", "_outLine": "./Outline"{{(i == authoredUnlocked ? ", \"locked\": false" : "")}} } ],
              "children": [
                { "name": "Text", "components": [ { "type": "TextLabel" } ] },
                { "name": "Stars" }, { "name": "Outline" },
                { "name": "Lock", "children": [ { "name": "Offer", "components": [ { "type": "Image" }, { "type": "Button", "onClick": [
                    { "target": "Panel/L{{i}}", "component": "LevelBtn", "method": "SelectideoLevel" },
                    { "target": "Panel", "component": "VideoUnlock", "method": "WatchVideo" } ] } ] } ] } ] }
            """));
        var list = string.Join(", ", Enumerable.Range(0, 5).Select(i => $"\"Panel/L{i}\""));
        // Next is authored inactive, so finding it active in a test means that the panel's code
        // showed it.
        return $$"""
            { "name": "Panel", "components": [ { "type": "Canvas" }, { "type": "ModeLevelManager", "LevelBtn": [ {{list}} ], "Nextbtn": "Panel/Next" }, { "type": "VideoUnlock" } ],
              "children": [ {{buttons}}, { "name": "Next", "active": false } ] }
            """;
    }

    private static GameWorld Open(int? progress, int authoredUnlocked = -1, bool adsReachable = false)
    {
        // The order of the scenes gives their build indexes: launch 0, menu 1, loading 2, cut
        // scene 3. The loads below and the scene check in the tests depend on it.
        var g = new GameWorld(scenes: new TextScenes(TextScenes.Launch, TextScenes.Scene("Menu", Panel(authoredUnlocked)), TextScenes.Scene("Loading"), TextScenes.Scene("CutScene")));
        if (adsReachable) g.World.GetSystem<AdNetwork>()!.ReachabilityOverride = NetworkReachability.ReachableViaLocalAreaNetwork;
        // Stored before the menu loads, because the buttons take their state from it on opening.
        // With null the key stays absent, as for a player who has won nothing.
        if (progress is int p) g.World.Store.SetInt("uLevels0", p);
        g.World.LoadNow(0);
        g.Game.Step();
        g.World.LoadNow(1);
        g.Game.Step();
        return g;
    }

    private static LevelBtn Button(GameWorld g, int i) => g.World.Find($"Panel/L{i}")!.GetComponent<LevelBtn>()!;

    /// <summary>
    /// Per button: unlocked (lock hidden, pressable, not locked) or locked, done (the progress has gone past it, and
    /// only then) and the highlight.
    /// </summary>
    private static void AssertButtons(GameWorld g, int[] unlocked, int highlighted)
    {
        int progress = g.World.Store.GetInt("uLevels0", 0);
        for (int i = 0; i < 5; i++)
        {
            var b = Button(g, i);
            bool open = unlocked.Contains(i);
            Assert.Equal($"LEVEL {i + 1}", b.Leveltext!.text);
            // The highest open level is normally not yet done. With a progress of 2, buttons 0 and
            // 1 are open and done, 2 is open without the mark, and 3 and 4 are locked. The extra
            // open test keeps the mark off a locked button even when the progress is beyond it.
            Assert.Equal((open, open && i < progress, !open, open, i == highlighted),
                (!b.locked, b._stars!.ActiveSelf, b._lockObj!.ActiveSelf, b._btn!.interactable, b._outLine!.ActiveSelf));
        }
    }

    /// <summary>
    /// Counts passes over the buttons, as a pass logs this line once for each of the five: 5 after
    /// opening, 10 once an unlock has refreshed them.
    /// </summary>
    private static int Foreach(GameWorld g) => g.Game.Log.InfoLines.Count(l => l == "foreach");

    [Theory]
    [InlineData(null, -1, new[] { 0 }, 0)]
    [InlineData(2, -1, new[] { 0, 1, 2 }, 2)]
    [InlineData(5, -1, new[] { 0, 1, 2, 3, 4 }, 4)] // the last level won: everything open and done, the last chosen
    [InlineData(0, 3, new[] { 0, 3 }, 0)] // a button authored unlocked is never shown locked
    [InlineData(-1, -1, new[] { 0 }, 0)] // a progress no play writes is read as the nearest one that it does
    [InlineData(int.MinValue, -1, new[] { 0 }, 0)]
    [InlineData(9, -1, new[] { 0, 1, 2, 3, 4 }, 4)]
    public void The_buttons_show_the_saved_progress(int? progress, int authoredUnlocked, int[] unlocked, int highlighted)
    {
        using var g = Open(progress, authoredUnlocked);
        AssertButtons(g, unlocked, highlighted);
        Assert.Equal(5, Foreach(g));
        Assert.Same(g.World.FindComponent<ModeLevelManager>(), ModeLevelManager.Instance);
        // PLAY is there at once, for the highlighted level.
        Assert.True(g.World.Find("Panel/Next")!.ActiveSelf);
        Assert.Equal(highlighted, AppController.SelectedLevel);
    }

    [Fact]
    public void Choosing_a_level_moves_the_highlight_to_it_shows_next_and_next_plays_through_the_cut_scene()
    {
        using var g = Open(2);
        // With a progress of 2, button 3 is the first locked one, so the click must leave the
        // selection at 2, where opening the panel put it.
        Button(g, 3)._btn!.Click(); // locked: cannot be chosen
        Assert.Equal(2, AppController.SelectedLevel);

        g.Audio.ClearCommands();
        Button(g, 1)._btn!.Click();
        Assert.Equal(1, AppController.SelectedLevel);
        Assert.Equal(new[] { "Click" }, g.Played);
        // Only the highlight moves, from 2 to 1; choosing a lower level leaves the progress and
        // the open levels as they were.
        AssertButtons(g, new[] { 0, 1, 2 }, 1);
        Assert.True(g.World.Find("Panel/Next")!.ActiveSelf);

        g.World.FindComponent<ModeLevelManager>()!.NextBtn();
        g.Game.Step();
        Assert.Equal(3, g.World.Scenes.ActiveScene!.BuildIndex);
        Assert.Equal(new[] { "Click", "Click" }, g.Played);
    }

    [Theory]
    [InlineData(1, 3, new[] { 0, 1, 2, 3 }, 3)]
    [InlineData(3, 1, new[] { 0, 1, 2, 3 }, 1)] // lower: stored as it is; what is open stays open until the menu loads again
    public void Unlocking_through_a_video_stores_the_picked_level_as_the_progress(int progress, int picked, int[] unlocked, int highlighted)
    {
        using var g = Open(progress);
        // The pick has to come first, since the unlock stores whichever level was picked last.
        // Picking 1 at a progress of 3 lowers the stored value to 1: buttons 0 to 3 stay open, but
        // only button 0 keeps its done mark.
        Button(g, picked).SelectideoLevel();
        g.World.FindComponent<ModeLevelManager>()!.unlocknextlevel();
        Assert.Equal(picked, g.World.Store.GetInt("uLevels0"));
        AssertButtons(g, unlocked, highlighted);
        Assert.Equal(picked, AppController.SelectedLevel);
        Assert.Equal(10, Foreach(g));
    }

    [Fact]
    public void A_locked_buttons_video_offer_runs_the_reward_flow_and_its_reward_unlocks_that_level()
    {
        using var g = Open(0, adsReachable: true);
        g.Game.RunSeconds(1f); // the panel asked for a rewarded ad when it opened
        var offer = g.World.Find("Panel/L2/Lock/Offer")!.GetComponent<Button>()!;
        offer.Click();
        Assert.Equal(2, AppController.SelectedLevelforVideo);
        Assert.True(AdsManager.instance!.StartCountDownPanel!.ActiveSelf);

        // After 4.1 seconds the countdown panel has given way to the rewarded ad. The progress
        // must still be 0 here, because the level is earned by watching the ad to its end and not
        // by opening it.
        g.Game.RunSeconds(4.1f);
        Assert.IsType<RewardedAd>(g.World.GetSystem<AdNetwork>()!.Screen.Showing!.Ad);
        Assert.Equal(0, g.World.Store.GetInt("uLevels0"));
        g.Game.RunSeconds(6f); // the creative runs to its end and grants the reward
        Assert.Equal(2, g.World.Store.GetInt("uLevels0"));
        AssertButtons(g, new[] { 0, 1, 2 }, 2);
    }

    [Theory]
    [InlineData(0, new[] { true, false, false })]
    [InlineData(2, new[] { false, false, true })]
    [InlineData(5, new[] { false, false, false })] // after the last level's next button: nothing
    public void The_level_opener_shows_only_the_chosen_levels_objects(int selected, bool[] shown)
    {
        // All three objects are authored inactive, so an active one was switched on by the opener.
        // A selection of 5 lies beyond the list and must leave them all off without failing.
        using var g = new GameWorld(scenes: new TextScenes(TextScenes.Scene("Play", """
            { "name": "Opener", "components": [ { "type": "LevelOpener", "Levels": [ "Level0", "Level1", "Level2" ] } ] },
            { "name": "Level0", "active": false }, { "name": "Level1", "active": false }, { "name": "Level2", "active": false }
            """)));
        // Set before the load, as the opener reads it when its scene starts.
        AppController.SelectedLevel = selected;
        g.World.LoadNow(0);
        g.Game.Step();
        Assert.Equal(shown, Enumerable.Range(0, 3).Select(i => g.World.Find($"Level{i}")!.ActiveSelf));
    }
}
