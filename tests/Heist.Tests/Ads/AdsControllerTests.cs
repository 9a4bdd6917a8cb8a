/*
 * Drives AdsManager through AdsFixture against a local test network and checks what it requests,
 * shows and logs. Ad calls only start work: results arrive in later frames, so the tests call
 * Step, RunSeconds or StartUp before looking at them. Much of the behaviour is checked through
 * exact log lines, split into Infos and Errors, so changing a message's wording, level or order
 * breaks these tests.
 */
using Heist.Platform.Hosting;
using Heist.Platform.Sdk.Ads;

namespace Heist.Tests.Ads;

public class AdsControllerTests
{
    [Fact]
    public void Every_load_reads_showTestAds_when_it_is_made()
    {
        using var f = new AdsFixture();
        // Filled as requests are made, so the list can be compared before any frame has run.
        var requests = new List<(AdFormat Format, string Unit, AdRequest Request)>();
        f.Network.AdRequested += (format, unit, request) => requests.Add((format, unit, request));
        // The order of these seven calls is the order of the units expected below.
        void LoadAll()
        {
            f.Ads.RequestBanner();
            f.Ads.RequestBanner1();
            f.Ads.RequestBigBanner();
            f.Ads.LoadInterstitialAd();
            f.Ads.LoadAppOnenAd();
            f.Ads.LoadRewardAd();
            f.Ads.LoadRewardedInterstitialAd();
        }

        LoadAll();
        f.Ads.showTestAds = true;
        LoadAll();

        // Seven live units come first, then seven test units, although the controller is the same:
        // the flag is read at each load. In test mode the three banners share one unit, and the
        // rewarded interstitial uses the rewarded unit.
        Assert.Equal(new[]
        {
            "live/banner-1", "live/banner-2", "live/big", "live/inter", "live/app-open", "live/rewarded", "live/rewarded-inter",
            TestAdUnits.Banner, TestAdUnits.Banner, TestAdUnits.Banner, TestAdUnits.Interstitial, TestAdUnits.AppOpen,
            TestAdUnits.Rewarded, TestAdUnits.Rewarded,
        }, requests.Select(r => r.Unit));
        // Only the rewarded interstitial carries a keyword, and exactly one.
        Assert.All(requests.Where(r => r.Format != AdFormat.RewardedInterstitial), r => Assert.Empty(r.Request.Keywords));
        Assert.All(requests.Where(r => r.Format == AdFormat.RewardedInterstitial),
            r => Assert.Equal(new[] { AdsManager.RewardedInterstitialKeyword }, r.Request.Keywords));

        f.Step();
        Assert.Empty(f.Errors); // every unit serves its own kind of ad
        // The label and the unit run together with no space between them in the log.
        Assert.Contains("$$ Banner IDlive/banner-1", f.Infos);
        Assert.Contains("$$ BigBanner ID" + TestAdUnits.Banner, f.Infos);
    }

    [Fact]
    public void A_later_copy_removes_itself_and_the_first_controller_stays_in_charge()
    {
        using var f = new AdsFixture();
        // Added before StartUp, so both controllers are present when the game starts.
        var copy = f.World.CreateObject("Copy").AddComponent<AdsManager>();
        f.StartUp();
        Assert.Same(f.Ads, AdsManager.instance);
        Assert.True(copy.IsDestroyed);
        // A single line shows that the copy did not start the network a second time before it
        // went.
        Assert.Equal(1, f.Count("$$ Tarvex Initialized"));
    }

    [Fact]
    public void REDDOG_removes_both_slots_leaves_the_big_banner_up_and_holds_across_a_restart()
    {
        var dir = Directory.CreateTempSubdirectory("heist-ads-").FullName;
        try
        {
            // Both fixtures use this folder, which is what makes the second one a restart of the
            // first.
            var data = new DataFolder(dir);
            using (var f = new AdsFixture(data: data))
            {
                f.Ads.RequestBanner();
                f.Ads.RequestBanner1();
                f.Ads.RequestBigBanner();
                f.Step();
                Assert.Equal(3, f.Screen.Banners.Count(b => b.IsOnScreen));

                // Turns advertising off for good: the views of banner slots 1 and 2 are destroyed,
                // while the big banner stays until it is closed.
                f.Ads.REDDOG();
                var left = Assert.Single(f.Screen.Banners);
                Assert.Equal(AdSize.MediumRectangle, left.Size);
                Assert.True(left.IsOnScreen);
                Assert.Equal(2, f.Count("$$ Destroying banner view."));
                Assert.True(f.Ads.GetRedDog());

                // Closing must still work once advertising is off, or the big banner could not be
                // taken down.
                f.Ads.CloseBigBannerAd();
                Assert.False(left.IsOnScreen);
            }

            // The switch was flushed at once: the next launch finds it.
            using (var f = new AdsFixture(data: data))
            {
                // Subscribed before StartUp so that loads made while starting are caught as well.
                f.Network.AdRequested += (_, _, _) => Assert.Fail("no ad may be asked for once advertising is off");
                f.StartUp();
                Assert.True(f.Ads.GetRedDog());
                // With advertising off, requests and shows return without a log line, not even the
                // usual "not ready" error.
                f.Ads.RequestBanner();
                f.Ads.RequestBigBanner();
                f.Ads.ShowInterstitialAd();
                f.Ads.ShowAppOpenAd();
                f.Step();
                // The network is still started; nothing else happens and nothing is reported.
                Assert.Equal(new[] { "$$ Tarvex Initialized" }, f.Lines.Select(l => l.Text));
                Assert.Empty(f.Screen.Banners);
            }
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    [Fact]
    public void Repeated_banner_requests_leave_one_view_each_and_closing_what_is_not_there_only_logs()
    {
        using var f = new AdsFixture();
        f.Ads.CloseBannerAd();
        f.Ads.CloseBigBannerAd();
        // Compares the whole log, so this has to come before anything else writes to it.
        Assert.Equal(new[] { "$$ Banner ad not available", "$$ BigBanner ad not available" }, f.Infos);

        f.Ads.RequestBanner();
        f.Ads.RequestBanner();
        f.Ads.RequestBigBanner();
        f.Ads.RequestBigBanner();
        f.Step();
        // Four requests leave two views, because a new request destroys the view it replaces.
        Assert.Equal(2, f.Screen.Banners.Count);
        Assert.Single(f.Screen.Banners, b => b.Size == AdSize.Banner && b.IsOnScreen);
        Assert.Single(f.Screen.Banners, b => b.Size == AdSize.MediumRectangle && b.IsOnScreen);
        // The replaced views were destroyed before their ads came, so only the newer ones report.
        Assert.Equal(1, f.Count("$$ Banner Loaded"));
        Assert.Equal(1, f.Count("$$ Big Banner Shown"));
        Assert.Contains(f.Infos, l => l.StartsWith("$$ Banner view loaded an ad with response : {response", StringComparison.Ordinal));

        // Slot 2 alone: its loaded message carries slot 1's response, which is now empty.
        f.Ads.CloseBannerAd();
        f.Ads.RequestBanner1();
        f.Step();
        Assert.Equal("$$ Banner view loaded an ad with response : ", f.Infos.Last());
    }

    [Fact]
    public void Load_failures_set_in_the_settings_write_the_error_lines()
    {
        // Three different failures: the banner unit reports a network error, the interstitial
        // answers with neither ad nor error, and a fill rate of 0 leaves the app open ad without a
        // fill.
        using var f = new AdsFixture(settings: s =>
        {
            s.banner.failure = AdFailure.Load;
            s.interstitial.failure = AdFailure.Empty;
            s.appOpen.fillRate = 0;
        });
        // Requested before StartUp, which is why the banner's line comes first in the list of
        // errors.
        f.Ads.RequestBanner();
        f.Ads.RequestBigBanner();
        f.StartUp();
        Assert.Equal(new[]
        {
            "Banner view failed to load an ad with error : Network error: the test network is set to fail these loads. (code 2, local test network)",
            "App open ad failed to load an ad with error : No fill. (code 3, local test network)",
            "Unexpected error: Interstitial load event fired with null ad and null error.",
        }, f.Errors);
        // The big banner fails in the same way, but its line goes to Infos and so is missing from
        // the errors above.
        Assert.Contains("$$ Big Banner view failed to load an ad with error : Network error: the test network is set to fail these loads. (code 2, local test network)", f.Infos);
        // Failed ads must not keep the player from starting the game.
        Assert.True(f.Ads.canStartGame);
    }

    [Fact]
    public void The_interstitial_shows_once_loaded_and_the_next_one_loads_when_it_closes()
    {
        using var f = new AdsFixture();
        f.Ads.ShowInterstitialAd(); // before any load: starts one and goes on without an ad
        Assert.Equal("Interstitial ad is not ready yet.", f.Errors.Single());
        f.StartUp();
        // One load comes from the early show and one from starting up.
        Assert.Equal(2, f.Count("$$ Loading interstitial ad."));

        f.Ads.ShowInterstitialAd();
        f.Step();
        Assert.IsType<InterstitialAd>(f.Screen.Showing!.Ad);
        f.Screen.ClickCreative();
        // Two seconds of frames are enough for the countdown to end and the close to be handled.
        f.RunSeconds(2f); // the countdown, then the headless screen closes it
        Assert.Null(f.Screen.Showing);
        // The log is read from the first real show onwards, leaving out the unit and response
        // lines. The closed ad is destroyed before the next load starts, so another one is on its
        // way without being asked for.
        Assert.Equal(new[]
        {
            "$$ Showing interstitial ad.",
            "$$ Interstitial ad full screen content opened.",
            "$$ Interstitial ad was clicked.",
            "$$ Interstitial ad recorded an impression.",
            "$$ Interstitial ad paid 4200 USD.",
            "$$ Interstitial ad full screen content closed.",
            "$$ Destroying interstitial ad.",
            "$$ Loading interstitial ad.",
        }, f.Infos.SkipWhile(l => l != "$$ Showing interstitial ad.").Where(l => !l.Contains("loaded with response") && !l.StartsWith("$$ Interstitial ID", StringComparison.Ordinal)));
    }

    // Each case: frames between the handling of two failed shows, and whether the second may reload.
    [Theory]
    [InlineData(3, 1f, false)]   // 0.05 s apart: only the first reloads
    [InlineData(12, 1f, true)]   // 0.2 s apart: each does
    [InlineData(12, 0f, false)]  // paused: game time stands still, no further reload
    public void A_failing_interstitial_show_reloads_at_most_once_per_tenth_of_a_second_of_game_time(int gap, float scale, bool secondReloads)
    {
        // Loads still succeed with this setting; only showing fails, so each show has an ad to
        // fail with.
        using var f = new AdsFixture(settings: s => s.interstitial.failure = AdFailure.Show);
        f.StartUp();
        // Set after StartUp, so that the first ad loads at normal speed even in the paused case.
        f.World.Time.TimeScale = scale;
        int Loads() => f.Count("$$ Loading interstitial ad.");
        int before = Loads();

        f.Ads.ShowInterstitialAd();
        f.Step();
        // The first failure reloads in all three cases, the paused one included.
        Assert.Equal(before + 1, Loads());
        // These steps and the one after the second show add up to the gap: for 3 it is 2 + 1
        // frames, or 0.05 s at 60 frames a second.
        f.Step(gap - 1);
        f.Ads.ShowInterstitialAd();
        f.Step();
        // Two failures show that the second show had an ad too, the one reloaded after the first.
        // Otherwise the load count below would say nothing about the limit.
        Assert.Equal(2, f.Count("Interstitial ad failed to open full screen content with error : The test network is set to fail these shows. (code 4, local test network)"));
        Assert.Equal(before + (secondReloads ? 2 : 1), Loads());
    }
}
