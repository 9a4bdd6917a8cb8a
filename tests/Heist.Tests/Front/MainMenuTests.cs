/*
 * Tests the main menu's buttons: panel changes and play with their interstitials, the music
 * restart, the outside links and the removal of ads. Open runs only the launch scene, which leaves
 * the sound player and the ads controller alive; each test then loads the menu at index 1 when it
 * needs it. Results are read mostly from log lines, so rewording those messages breaks the tests.
 */
using Heist.Platform.Hosting;

namespace Heist.Tests.Front;

public sealed class MainMenuTests
{
    /// <summary>
    /// MoreGames holds a file address on purpose, for the test of refused links.
    /// </summary>
    private const string Menu = """
        { "name": "Panel", "active": false },
        { "name": "RemoveAds", "components": [ { "type": "RemoveAdsButton" } ] },
        { "name": "Menu", "components": [ { "type": "MainMenu", "LevelSelPanel": "Panel",
            "Privacy": "https://heist.example/privacy", "RateUs": "https://heist.example/rate", "MoreGames": "file:///etc/passwd" } ] }
        """;

    private static GameWorld Open()
    {
        var g = new GameWorld(scenes: new TextScenes(TextScenes.Launch, TextScenes.Scene("Menu", Menu), TextScenes.Scene("Loading")));
        g.World.LoadNow(0);
        g.Game.Step();
        return g;
    }

    /// <summary>
    /// Counts an ask whether or not an ad was ready, so the result does not depend on ad loading.
    /// </summary>
    private static int InterstitialAsks(GameWorld g) =>
        g.Game.Log.Lines.Count(l => l.Text is "$$ Showing interstitial ad." or "Interstitial ad is not ready yet.");

    [Fact]
    public void Every_panel_change_and_the_start_of_play_ask_for_an_interstitial_first()
    {
        using var g = Open();
        g.World.LoadNow(1);
        g.Game.RunSeconds(1f);
        var menu = g.World.FindComponent<MainMenu>()!;
        var panel = g.World.Find("Panel")!;
        Assert.Contains(g.Game.Log.InfoLines, l => l.StartsWith("$$ Banner ID", StringComparison.Ordinal));

        // A baseline, so asks made while the menu opened are left out. Two rounds of opening and
        // closing the panel then add four, and starting play a fifth.
        int before = InterstitialAsks(g);
        for (int i = 0; i < 2; i++)
        {
            menu.TurnOnLevelSelection();
            Assert.True(panel.ActiveSelf);
            g.Game.RunSeconds(1f);
            menu.LevelBackBtn();
            Assert.False(panel.ActiveSelf);
            g.Game.RunSeconds(1f);
        }
        Assert.Equal(4, InterstitialAsks(g) - before);

        menu.SceneLoad();
        Assert.Equal(5, InterstitialAsks(g) - before);
        // The switch to the loading scene, index 2, happens on the next frame.
        g.Game.Step();
        Assert.Equal(2, g.World.Scenes.ActiveScene!.BuildIndex);
    }

    [Fact]
    public void Coming_back_to_the_menu_starts_the_music_again_from_its_beginning_after_0_1_s()
    {
        using var g = Open();
        var music = AudioManager.instance!.sounds[0].source!;
        AudioManager.instance.PlaySound("GamePlay");
        // Moves the music well away from its beginning, so that a restart can be told from playing
        // on.
        g.Game.RunSeconds(2f);

        g.World.LoadNow(1);
        g.Game.RunSeconds(0.08f);
        // At 0.08 s the music is still going on, near 2.08 s. By 0.12 s it has restarted and
        // stands near 0.02 s.
        Assert.InRange(g.Audio.PositionOf(music.Voice), 2f, 2.2f);
        g.Game.RunSeconds(0.04f);
        Assert.InRange(g.Audio.PositionOf(music.Voice), 0f, 0.05f);
        Assert.True(music.IsPlaying);
    }

    [Fact]
    public void The_links_open_their_own_addresses_and_one_that_is_not_a_web_address_is_refused()
    {
        using var g = Open();
        g.World.LoadNow(1);
        g.Game.Step();
        var menu = g.World.FindComponent<MainMenu>()!;
        menu.PrivacyLink();
        menu.RateUsLink();
        menu.MoreGamesLink();
        // Compares the whole list in order, so the refused address must not appear in it.
        Assert.Equal(new[] { "https://heist.example/privacy", "https://heist.example/rate" }, g.World.GetSystem<LinkOpener>()!.Opened);
        Assert.Contains(g.Game.Log.ErrorLines, l => l.StartsWith("Not opening 'file:///etc/passwd'", StringComparison.Ordinal));
    }

    [Fact]
    public void The_remove_ads_button_switches_advertising_off_and_is_gone_from_then_on()
    {
        using var g = Open();
        g.World.LoadNow(1);
        g.Game.Step();
        g.World.FindComponent<RemoveAdsButton>()!.RemoveAds();
        Assert.Equal(1, g.World.Store.GetInt("rrr"));
        Assert.False(g.World.Find("RemoveAds")!.ActiveSelf);

        // Loads the menu scene afresh, so the button must hide itself again from what outlived the
        // first one.
        g.World.LoadNow(1);
        g.Game.Step();
        Assert.False(g.World.Find("RemoveAds")!.ActiveSelf);
    }
}
