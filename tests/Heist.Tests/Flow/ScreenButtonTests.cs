/*
 * Runs UiManager's pause, resume, restart, next and home handlers one at a time, and checks that a
 * level's failing sequence waits out a pause. The table holds the results expected of each
 * handler. The theory calls the handler by name on a fresh LevelFixture, then compares the log
 * lines it added, the time scale, the panels and, one step later, the active scene. AdCall
 * translates log lines into ad names, so the order of the ads is read from the log.
 */
namespace Heist.Tests.Flow;

public class ScreenButtonTests
{
    private const string Interstitial = "interstitial";
    private const string BigBanner = "big banner";
    private const string CloseBig = "close big banner";

    public static TheoryData<string, string[], float, string?, string?, int> Handlers => new()
    {
        // handler, ad calls in order, time scale after, panel shown, panel hidden, scene loaded (-1: none)
        { "Pause", new[] { Interstitial, BigBanner }, 0f, "PausePanel", "MiniMap", -1 },
        { "PauseCar", new[] { Interstitial, BigBanner }, 0f, "PausePanelCar", "MiniMap", -1 },
        { "Resume", new[] { Interstitial, CloseBig }, 1f, "MiniMap", "PausePanel", -1 },
        { "ResumeCar", new[] { Interstitial, CloseBig }, 1f, "MiniMap", "PausePanelCar", -1 },
        { "RestartBtn", new[] { Interstitial, CloseBig }, 1f, null, null, UiManager.LoadingScene },
        { "NextBtn", new[] { Interstitial, CloseBig }, 1f, null, null, UiManager.LoadingScene },
        { "HomeBtn", new[] { Interstitial, CloseBig }, 1f, null, null, UiManager.MainMenuScene },
    };

    [Theory]
    [MemberData(nameof(Handlers))]
    public void Each_handler_asks_for_its_ads_sets_the_time_scale_and_switches_its_panels(
        string handler, string[] ads, float scale, string? shown, string? hidden, int scene)
    {
        using var f = new LevelFixture(level: 2, withAds: true);
        f.Step();
        var ui = f.Ui;
        // A resume needs its pause panel up and the map hidden first, or the panel checks could
        // pass without the handler doing anything.
        if (handler.StartsWith("Resume", StringComparison.Ordinal))
        {
            (handler == "Resume" ? ui.PausePanel : ui.PausePanelCar)!.SetActive(true);
            ui.MiniMap!.SetActive(false);
        }
        // Starts from the opposite scale (1 when 0 is expected, 0 when 1 is), so a handler that
        // leaves it alone fails.
        f.W.Time.TimeScale = 1f - scale;
        int before = f.Log.Lines.Count;

        typeof(UiManager).GetMethod(handler)!.Invoke(ui, null);

        Assert.Equal(ads, f.Log.Lines.Skip(before).Select(l => AdCall(l.Text)).OfType<string>());
        Assert.Equal(scale, f.W.Time.TimeScale);
        if (shown != null) Assert.True(f.Screen(shown).ActiveSelf);
        if (hidden != null) Assert.False(f.Screen(hidden).ActiveSelf);
        Assert.Equal(handler == "NextBtn" ? 3 : 2, AppController.SelectedLevel);
        f.Step();
        Assert.Equal(scene, f.W.Scenes.ActiveScene?.BuildIndex ?? -1); // the fixture itself is no scene of the list
    }

    [Fact]
    public void Waits_of_the_closing_sequences_hold_while_paused()
    {
        using var f = new LevelFixture(level: 1, withAds: true);
        f.SkipOpening();
        // Six paused seconds bring no panel, yet 1.1 seconds after the resume do: the sequence's
        // wait runs on scaled time.
        f.Level.StartSequence(f.Game.FailedCo());
        f.Ui.Pause();
        f.Run(6f); // the pause's interstitial has come and gone
        Assert.False(f.Ui.FailedPanel!.ActiveSelf);
        f.Ui.Resume();
        f.Run(1.1f);
        Assert.True(f.Ui.FailedPanel.ActiveSelf);
    }

    /// <summary>
    /// A null is dropped by OfType, so unrelated log lines do not disturb the order. An
    /// interstitial counts whether it was shown or not ready, since either line proves that it was
    /// asked for.
    /// </summary>
    private static string? AdCall(string line) => line switch
    {
        "Interstitial ad is not ready yet." or "$$ Showing interstitial ad." => Interstitial,
        _ when line.StartsWith("$$ BigBanner ID", StringComparison.Ordinal) => BigBanner,
        "$$ Hiding Bigbanner ad." or "$$ BigBanner ad not available" => CloseBig,
        _ => null,
    };
}
