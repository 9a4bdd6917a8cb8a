/*
 * Plays the test level in a sandbox world while the window loses focus or is minimised, and while
 * full-screen ads cover it. Start must come first in a test: it sets up the ads or turns them off,
 * then loads the level, and RunToHandOver brings it to the point where the player has control.
 * Leave and Return then change the headless host's window state, and the game notices on its next
 * step. What should stand still is checked by taking the countdown, time scale or positions before
 * and comparing them after. The properties look up the current instances on each use, so they
 * follow the loaded scene.
 */
using System.Numerics;
using Heist.Platform.Core;
using Heist.Platform.Hosting;
using Heist.Platform.Input;
using Heist.Platform.Packages;
using Heist.Platform.Sdk.Ads;

namespace Heist.Tests.Flow;

/// <summary>The window going away during a level, and full-screen ads over it, in the test level.</summary>
public sealed class WindowFocusTests : IDisposable
{
    private readonly GameWorld _g = GameWorld.Sandbox();

    public void Dispose() => _g.Dispose();

    private World W => _g.World;
    private HeadlessHost Host => _g.Game.Host;
    private UiManager Ui => UiManager.Instance!;
    private LevelManager Level => LevelManager.Instance!;
    private AdNetwork Network => W.GetSystem<AdNetwork>()!;

    // With ads, the launch's ads controller on a network that answers at once, capped as the test says.
    private void Start(bool ads = false, float cap = 0f)
    {
        if (ads)
        {
            // The network is configured before the AdsManager object is loaded, so whatever that
            // asks for on starting already meets zero latency and the test's cap. The 0.6 seconds
            // afterwards let it get its first ads in before the level begins.
            Network.ReachabilityOverride = NetworkReachability.ReachableViaLocalAreaNetwork;
            var s = new AdNetworkSettings { initLatency = 0 };
            foreach (var format in Enum.GetValues<AdFormat>()) s.For(format).latency = 0;
            s.frequencyCapSeconds = cap;
            Network.Configure(s);
            _g.LoadText("""{ "objects": [ { "name": "AdsManager", "components": [ { "type": "AdsManager", "showTestAds": true } ] } ] }""");
            _g.Game.RunSeconds(0.6f);
        }
        else W.Store.SetInt(SavedProgress.AdsRemovedKey, 1);
        // The selection has to be set before the load, because the level scene reads it as it
        // starts.
        AppController.SelectedLevel = 1;
        Assert.True(W.LoadNow(BuildList.IndexOf("TestLevel.json")));
        _g.Game.Step();
    }

    /// <summary>
    /// Steps a frame at a time while the condition holds, for at most the limit in frame time. The
    /// final check turns a wait that ran out into a failure; a condition that is false on entry
    /// costs no frame.
    /// </summary>
    private void RunWhile(Func<bool> condition, float limit = 20f)
    {
        for (float t = 0; t < limit && condition(); t += _g.Game.FrameTime) _g.Game.Step();
        Assert.False(condition(), "waited too long");
    }

    private void Leave(bool minimise)
    {
        if (minimise) Host.Minimized = true;
        else Host.Focused = false;
    }

    /// <summary>
    /// Sets both states, so it undoes either way of leaving.
    /// </summary>
    private void Return()
    {
        Host.Minimized = false;
        Host.Focused = true;
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Leaving_the_window_mid_level_opens_the_pause_panel_that_applies_and_the_countdown_waits(bool minimise, bool driving)
    {
        Start();
        _g.RunToHandOver();
        if (driving)
        {
            // Puts the player right beside the car and gives the game five frames there before F
            // is pressed. The car's controls being shown proves that the player got in, without
            // which the driving case would test walking again.
            W.Find("Player")!.Transform.Position = W.Find("Car")!.Transform.Position + new Vector3(-2.2f, -0.45f, 0f);
            _g.Game.Step(5);
            _g.Tap(Key.F);
            Assert.True(Ui.CarUi!.ActiveSelf);
        }
        Leave(minimise);
        _g.Game.Step();
        // Just one of the two pause panels may open: the car's when driving, the other on foot.
        Assert.Equal(!driving, Ui.PausePanel!.ActiveSelf);
        Assert.Equal(driving, Ui.PausePanelCar!.ActiveSelf);
        Assert.False(Ui.MiniMap!.ActiveSelf);
        Assert.Equal(0f, W.Time.TimeScale);

        // Neither the six seconds away nor the second after the return may move the countdown, as
        // the level is still paused. After Escape, one second of play must take off at least 0.9,
        // which leaves room for the frames around the key press.
        float left = Level.currentTime;
        _g.Game.RunSeconds(6f);
        Return();
        _g.Game.RunSeconds(1f);
        Assert.Equal(left, Level.currentTime);
        Assert.Equal(!driving, Ui.PausePanel.ActiveSelf); // back in the window, the player resumes
        _g.Tap(Key.Escape);
        Assert.Equal(1f, W.Time.TimeScale);
        _g.Game.RunSeconds(1f);
        Assert.True(Level.currentTime < left - 0.9f);
    }

    public static TheoryData<string> NotRunning => new() { "opening", "paused", "closing shots", "failing", "failed" };

    [Theory]
    [MemberData(nameof(NotRunning))]
    public void Leaving_the_window_while_the_level_is_not_running_changes_nothing(string when)
    {
        Start();
        // Three seconds in, the opening is still running, so this case must not go on to the
        // hand-over as the others do.
        if (when == "opening") _g.Game.RunSeconds(3f);
        else _g.RunToHandOver();
        var game = GameManager.Instance!;
        // The opening needs no case, having been reached above. Failing and failed start the same
        // sequence: one step leaves it in its wait, while 1.1 seconds take it past the point where
        // the failed panel comes up.
        switch (when)
        {
            case "paused": _g.Tap(Key.Escape); break;
            case "closing shots": game.StartSequence(game.FinalTimeLineCo()); _g.Game.Step(); break;
            case "failing": Level.StartSequence(game.FailedCo()); _g.Game.Step(); break;
            case "failed": Level.StartSequence(game.FailedCo()); _g.Game.RunSeconds(1.1f); break;
        }
        // Lists the names of the active panels as one string, so that a single comparison catches
        // a panel opening or closing. The map and the player's buttons sit under Hud, the rest
        // under Panels.
        string Shown() => string.Join(",", new[] { "PausePanel", "PausePanelCar", "WinPanel", "FailedPanel", "MiniMap", "PlayerBtns" }
            .Where(p => W.Find("HUD/" + (p is "MiniMap" or "PlayerBtns" ? "Hud/" : "Panels/") + p)!.ActiveSelf));
        var before = (Shown(), W.Time.TimeScale);
        Leave(minimise: false);
        _g.Game.RunSeconds(0.5f);
        Return();
        _g.Game.Step();
        Assert.Equal(before, (Shown(), W.Time.TimeScale));
    }

    [Fact]
    public void Minimise_and_restore_reach_the_ads_controller_and_its_ad_comes_a_second_of_play_after_the_resume()
    {
        Start(ads: true);
        _g.RunToHandOver();
        Leave(minimise: true);
        _g.Game.Step();
        Assert.True(Ui.PausePanel!.ActiveSelf);
        Assert.IsType<InterstitialAd>(Network.Screen.Showing!.Ad); // the pause press asks for its ad, as a press does
        _g.Game.RunSeconds(2f);
        Return();
        _g.Game.Step();
        Assert.Equal(new[] { "$$ App State changed to : Background", "$$ App State changed to : Foreground" },
            W.Log.InfoLines.Where(l => l.Contains("App State", StringComparison.Ordinal)));

        RunWhile(() => Network.Screen.IsShowing);
        _g.Game.RunSeconds(3f); // paused: the app-open ad's second of game time does not pass
        Assert.Null(Network.Screen.Showing);

        _g.Tap(Key.Escape); // resume: its interstitial first, under which game time stands still too
        Assert.IsType<InterstitialAd>(Network.Screen.Showing!.Ad);
        RunWhile(() => Network.Screen.IsShowing);
        // The two runs bracket the one-second delay: at 0.9 seconds of play no ad may be up, and
        // at 1.1 the app-open ad must be.
        _g.Game.RunSeconds(0.9f);
        Assert.Null(Network.Screen.Showing);
        _g.Game.RunSeconds(0.2f);
        Assert.IsType<AppOpenAd>(Network.Screen.Showing!.Ad);
        Assert.Equal(1, W.Log.InfoLines.Count(l => l == "$$ Showing app open ad."));
    }

    [Fact]
    public void Under_a_full_screen_ad_the_level_stands_still_and_goes_on_once_it_closes()
    {
        Start(ads: true);
        _g.RunToHandOver();
        // The turning camera head and the walking player are both in motion before the ad, so
        // finding them unmoved under it means something.
        var head = Level.SecuirtyCamera!.GetComponentInChildren<SecurityCameraAim>()!.Transform;
        var player = W.Find("Player")!.Transform;
        _g.Game.Devices!.SetKey(Key.W, true);
        _g.Game.RunSeconds(1f);

        AdsManager.instance!.ShowInterstitialAd();
        _g.Game.Step();
        Assert.True(Network.Screen.IsShowing);
        // Taken one step after the ad was asked for, once it is on screen; an earlier reading
        // would include movement from before it covered the level.
        var (time, angle, at) = (Level.currentTime, head.Rotation, player.Position);
        _g.Game.RunSeconds(5f);
        Assert.True(Network.Screen.IsShowing);
        Assert.Equal(time, Level.currentTime);
        Assert.Equal(angle, head.Rotation);
        Assert.Equal(at, player.Position);

        RunWhile(() => Network.Screen.IsShowing);
        _g.Game.Devices.SetKey(Key.W, false); // a key held through the ad is read again once let go
        _g.Game.Step();
        _g.Game.Devices.SetKey(Key.W, true);
        _g.Game.RunSeconds(1f);
        Assert.True(Level.currentTime < time - 0.9f);
        Assert.NotEqual(angle, head.Rotation);
        Assert.True(Vector3.Distance(at, player.Position) > 1f, "walks on");
    }

    [Fact]
    public void With_the_cap_at_two_minutes_five_pauses_and_resumes_in_a_minute_show_one_ad_and_the_rest_run_the_not_ready_path()
    {
        Start(ads: true, cap: 120f);
        _g.RunToHandOver();
        int shown = 0;
        // The event reports both opening and closing; only the openings are counted.
        Network.Screen.ShowingChanged += up => shown += up ? 1 : 0;
        float began = W.Time.RealTime;
        // Each round asks for an interstitial twice, on pausing and on resuming, which makes ten
        // requests in five rounds. The first is shown and the other nine must log that none is
        // ready. RunWhile matters only in the first round, where it waits for that ad to close.
        for (int i = 0; i < 5; i++)
        {
            _g.Tap(Key.Escape);
            Assert.True(Ui.PausePanel!.ActiveSelf);
            RunWhile(() => Network.Screen.IsShowing);
            _g.Game.RunSeconds(2f);
            _g.Tap(Key.Escape);
            Assert.False(Ui.PausePanel.ActiveSelf);
            _g.Game.RunSeconds(2f);
        }
        // Confirms that the rounds stayed well inside the 120-second cap; had they taken longer, a
        // second ad could rightly have appeared.
        Assert.True(W.Time.RealTime - began < 60f);
        Assert.Equal(1, shown);
        Assert.Equal(9, W.Log.ErrorLines.Count(l => l == "Interstitial ad is not ready yet."));
        Assert.Contains("Interstitial ad failed to load an ad with error : No fill: one full-screen ad per 120 s of play. (code 3, ",
            W.Log.ErrorLines.First(l => l.StartsWith("Interstitial ad failed to load", StringComparison.Ordinal)), StringComparison.Ordinal);
    }
}
