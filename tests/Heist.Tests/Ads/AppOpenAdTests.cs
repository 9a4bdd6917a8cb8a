/*
 * Checks the app-open ad from preload to the next load. StartUp loads the first ad,
 * ReturnToForeground sends the focus change that makes the controller show it after a delay, and
 * closing it loads a successor. The remaining tests cover the cases where a return must show
 * nothing: an ad that is too old, advertising switched off, and no connection.
 */
using Heist.Platform.Graphics;
using Heist.Platform.Sdk.Ads;

namespace Heist.Tests.Ads;

public class AppOpenAdTests
{
    // The player switches to another window and back: the window's events reach the controller.
    private static void ReturnToForeground(AdsFixture f)
    {
        var window = f.World.GetSystem<WindowEvents>()!;
        window.ReportFocus(false);
        window.ReportFocus(true);
    }

    [Fact]
    public void Start_up_preloads_without_showing_and_a_return_to_the_foreground_shows_the_ad_one_second_later()
    {
        using var f = new AdsFixture();
        f.StartUp();
        // The comparison includes order: the interstitial load begins after the app-open ad has
        // arrived. The interstitial's own answers are filtered out.
        Assert.Equal(new[]
        {
            "$$ Tarvex Initialized",
            "$$ Loading app open ad.",
            "$$ App open ad loaded with response : ",
            "$$ AppOpen IDlive/app-open",
            "$$ Loading interstitial ad.",
        }, f.Infos.Where(l => !l.StartsWith("$$ Interstitial", StringComparison.Ordinal)));
        f.RunSeconds(3f);
        Assert.Null(f.Screen.Showing);

        ReturnToForeground(f);
        f.Step();
        Assert.Equal(new[] { "$$ App State changed to : Background", "$$ App State changed to : Foreground" },
            f.Infos.Where(l => l.Contains("App State")));
        // 0.9 s is still inside the one-second delay; the further 0.15 s makes about 1.05 s and
        // passes it.
        f.RunSeconds(0.9f);
        Assert.Null(f.Screen.Showing);
        f.RunSeconds(0.15f);
        Assert.IsType<AppOpenAd>(f.Screen.Showing!.Ad);
        Assert.Contains("$$ Showing app open ad.", f.Infos);
    }

    [Fact]
    public void Closing_the_ad_loads_the_next_which_the_following_return_shows_and_the_listener_is_attached_once()
    {
        using var f = new AdsFixture();
        f.StartUp();
        ReturnToForeground(f);
        f.RunSeconds(3.5f); // shown after 1 s, closed by the headless screen after its countdown
        Assert.Null(f.Screen.Showing);
        Assert.True(f.Ads.canStartGame);
        // One load from start-up and one started by the close.
        Assert.Equal(2, f.Count("$$ App open ad loaded with response : "));

        // Reported directly to the network's source, without the window. The first return logged
        // two changes and this adds one, making three; a listener attached again by the second
        // load would log it twice and make four.
        f.Network.AppState.Report(AppState.Foreground);
        f.RunSeconds(1.1f);
        Assert.Equal(3, f.Count("$$ App State changed to : Foreground") + f.Count("$$ App State changed to : Background"));
        Assert.Equal(2, f.Count("$$ Showing app open ad."));
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void An_ad_four_hours_old_on_the_local_clock_is_refused_on_every_return()
    {
        var now = new DateTime(2030, 5, 1, 9, 0, 0, DateTimeKind.Local);
        using var f = new AdsFixture();
        // The lambda reads the variable itself, so moving it forward later ages the loaded ad
        // without running hours of frames.
        f.Ads.LocalNow = () => now;
        f.StartUp();

        // Exactly four hours, so the limit itself already counts as too old.
        now += TimeSpan.FromHours(4);
        for (int i = 0; i < 2; i++)
        {
            ReturnToForeground(f);
            f.RunSeconds(1.1f);
        }
        Assert.Null(f.Screen.Showing);
        Assert.Equal(new[] { "App open ad is not ready yet.", "App open ad is not ready yet." }, f.Errors);
        // A refusal does not start a new load, which is why the second return is refused too.
        Assert.Equal(1, f.Count("$$ Loading app open ad."));
    }

    [Fact]
    public void With_advertising_switched_off_a_return_logs_the_change_and_shows_nothing()
    {
        using var f = new AdsFixture();
        f.StartUp();
        f.Ads.REDDOG();
        ReturnToForeground(f);
        f.RunSeconds(1.1f);
        Assert.Null(f.Screen.Showing);
        Assert.Empty(f.Errors);
        Assert.Contains("$$ App State changed to : Foreground", f.Infos);
    }

    [Fact]
    public void Without_a_network_the_network_is_never_started()
    {
        using var f = new AdsFixture();
        // Has to come before the first frame, because the fixture starts out connected and the
        // controller checks the connection as it starts.
        f.Network.ReachabilityOverride = NetworkReachability.NotReachable;
        f.StartUp();
        // The game may start even though no ad can come, so a player without a connection is not
        // held up.
        Assert.True(f.Ads.canStartGame);
        Assert.False(f.Network.IsInitialized);
        Assert.Empty(f.Lines);
    }
}
