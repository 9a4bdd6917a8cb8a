/*
 * Exercises the ad network of a headless game, from loading an ad to closing it, with time moved
 * by hand. A test hands settings to the network through Configure, starts loads or shows, then
 * steps the game and checks what came of it. Event handlers call Hear, which queues a label with
 * the thread it ran on, and assertions compare the labels in order. Configure comes before the
 * first load, because its settings decide latency, fill, forced failures and the frequency cap.
 */
using System.Collections.Concurrent;
using Heist.Platform.Core;
using Heist.Platform.Graphics;
using Heist.Platform.Hosting;
using Heist.Platform.Sdk.Ads;

namespace Heist.Platform.Tests.Ads;

public sealed class AdNetworkTests : IDisposable
{
    private readonly HeadlessGame _game = TestWorld.Create();
    /// <summary>
    /// Concurrent because ad events arrive on threads other than the game's while the assertions
    /// read the queue. It also keeps the order of arrival, which the tests compare.
    /// </summary>
    private readonly ConcurrentQueue<(string Event, int Thread)> _heard = new();

    public void Dispose() => _game.Dispose();

    private World World => _game.World;
    private AdNetwork Network => World.GetSystem<AdNetwork>()!;
    private string[] Heard => _heard.Select(h => h.Event).ToArray();

    /// <summary>
    /// Starts from settings without delay or frequency cap and with a two-second creative. The
    /// change runs last, so a test can override any of these, the latency included.
    /// </summary>
    private AdNetwork Configure(Action<AdNetworkSettings>? change = null, float latency = 0f)
    {
        var s = new AdNetworkSettings { initLatency = 0, creativeSeconds = 2, frequencyCapSeconds = 0 };
        foreach (var f in Enum.GetValues<AdFormat>()) s.For(f).latency = latency;
        change?.Invoke(s);
        Network.Configure(s);
        return Network;
    }

    /// <summary>
    /// The thread id is taken inside the handler, so it names the thread that raised the event and
    /// not the one that subscribed.
    /// </summary>
    private void Hear(string e) => _heard.Enqueue((e, Environment.CurrentManagedThreadId));

    /// <summary>
    /// Works only when the load has no latency, as the answer must be in after a single step. The
    /// error is dropped: a load that does not fill ends in the exception, which stops the test
    /// before it uses a missing ad.
    /// </summary>
    private T LoadNow<T>(Action<Action<T?, LoadAdError?>> load) where T : FullScreenAd
    {
        T? loaded = null;
        load((ad, _) => loaded = ad);
        _game.Step();
        return loaded ?? throw new InvalidOperationException("nothing loaded");
    }

    private void Listen(FullScreenAd ad)
    {
        ad.OnAdFullScreenContentOpened += () => Hear("opened");
        ad.OnAdImpressionRecorded += () => Hear("impression");
        ad.OnAdPaid += v => Hear($"paid {v.Value} {v.CurrencyCode}");
        ad.OnAdClicked += () => Hear("clicked");
        ad.OnAdFullScreenContentClosed += () => Hear("closed");
        ad.OnAdFullScreenContentFailed += e => Hear("failed: " + e.Message);
    }

    [Fact]
    public void Answers_come_on_a_worker_thread_within_the_latency_counted_on_the_host_clock()
    {
        var network = Configure(latency: 0.5f);
        network.Initialize(_ => Hear("initialised"));
        var banner = new BannerView(network, TestAdUnits.Banner, AdSize.Banner, AdPosition.Bottom);
        banner.OnBannerAdLoaded += () => Hear("loaded");
        banner.LoadAd(new AdRequest());

        _game.RunSeconds(0.24f); // each answer takes between half the latency and all of it
        Assert.Equal(new[] { "initialised" }, Heard);
        Assert.False(banner.IsOnScreen);
        // The earliest answer to a 0.5 s latency comes at 0.25 s, so nothing has loaded at 0.24 s.
        // The total is now 0.51 s, past the latest possible answer.
        _game.RunSeconds(0.27f);
        Assert.Equal(new[] { "initialised", "loaded" }, Heard);
        Assert.True(banner.IsOnScreen);
        Assert.True(network.IsInitialized);
        Assert.All(_heard, h => Assert.NotEqual(World.Dispatcher.GameThreadId, h.Thread));
    }

    public enum Case { Filled, ForcedLoad, ForcedEmpty, NoFill, OtherKindsUnit, EmptyUnit, LiveUnit }

    /// <summary>
    /// ForcedEmpty is the odd row: it expects neither an ad nor an error, so a caller cannot take a
    /// missing error to mean that an ad arrived.
    /// </summary>
    [Theory]
    [InlineData(Case.Filled, true, null)]
    [InlineData(Case.ForcedLoad, false, LoadAdError.NetworkError)]
    [InlineData(Case.ForcedEmpty, false, null)]
    [InlineData(Case.NoFill, false, LoadAdError.NoFill)]
    [InlineData(Case.OtherKindsUnit, false, LoadAdError.InvalidRequest)]
    [InlineData(Case.EmptyUnit, false, LoadAdError.InvalidRequest)]
    [InlineData(Case.LiveUnit, true, null)]
    public void A_load_fills_or_fails_as_the_settings_and_the_unit_say(Case c, bool fills, int? code)
    {
        var network = Configure(s =>
        {
            if (c == Case.ForcedLoad) s.interstitial.failure = AdFailure.Load;
            if (c == Case.ForcedEmpty) s.interstitial.failure = AdFailure.Empty;
            if (c == Case.NoFill) s.interstitial.fillRate = 0;
        });
        // OtherKindsUnit asks the interstitial loader for a rewarded unit. The cases not listed
        // share the valid interstitial unit, so only their settings can make them differ.
        string unit = c switch { Case.OtherKindsUnit => TestAdUnits.Rewarded, Case.EmptyUnit => "", Case.LiveUnit => "studio/interstitial-1", _ => TestAdUnits.Interstitial };
        InterstitialAd? ad = null;
        LoadAdError? error = null;
        // Counted so that a callback that ran twice, or not at all, fails the test even if the
        // last values look right.
        int answers = 0;
        InterstitialAd.Load(network, unit, new AdRequest(), (a, e) => { ad = a; error = e; answers++; });
        _game.Step();
        Assert.Equal(1, answers);
        Assert.Equal(fills, ad != null);
        Assert.Equal(code, error?.Code);
        if (ad != null) Assert.Contains(unit, ad.GetResponseInfo().ToString());
    }

    [Fact]
    public void A_shown_ad_covers_the_window_counts_down_grants_its_reward_and_closes_only_by_the_button_after_the_countdown()
    {
        var network = Configure();
        var ad = LoadNow<RewardedAd>(cb => RewardedAd.Load(network, TestAdUnits.Rewarded, new AdRequest(), cb));
        Listen(ad);
        Assert.True(ad.CanShowAd());

        ad.Show(r => Hear($"reward {r.Amount} {r.Type}"));
        var close = AdLayout.CloseButton(1280, 720);
        var creative = AdLayout.Creative(1280, 720);
        Assert.True(network.Screen.Click(close.X + 5, close.Y + 5, 1280, 720)); // taken, but the countdown runs
        // Five pixels in from the corner lies inside the creative. The click is made before any
        // step, which is why "clicked" is expected ahead of "impression".
        Assert.True(network.Screen.Click(creative.X + 5, creative.Y + 5, 1280, 720));
        // Just short of the two-second creative: the early click on the close button must not have
        // closed the ad, and no reward may have been heard.
        _game.RunSeconds(1.9f);
        Assert.NotNull(network.Screen.Showing);
        Assert.Equal(new[] { "opened", "clicked", "impression", "paid 9800 USD" }, Heard);

        // 1.9 + 0.2 = 2.1 s, past the countdown. The reward comes with its end, before the close
        // button is clicked, so closing is not what earns it.
        _game.RunSeconds(0.2f);
        Assert.Equal("reward 1 level unlock", Heard[^1]);
        Assert.True(network.Screen.Click(close.X + 5, close.Y + 5, 1280, 720));
        _game.Step();
        Assert.Null(network.Screen.Showing);
        Assert.Equal("closed", Heard[^1]);
        Assert.False(network.Screen.Click(10, 10, 1280, 720)); // nothing on screen: the game gets its click

        // An ad can be shown once. A second show does not throw but reports through the failed
        // event, and its reward callback stays silent.
        ad.Show(_ => Hear("second reward"));
        _game.Step();
        Assert.Equal("failed: The ad has already been shown.", Heard[^1]);
    }

    [Fact]
    public void The_frequency_cap_gives_no_fill_and_keeps_loaded_ads_back_from_a_shown_ad_until_its_length_after_it_closed()
    {
        var network = Configure(s => s.frequencyCapSeconds = 120);
        // All four ads are loaded before one is shown, because the cap would turn later
        // interstitial and app-open loads into no fill.
        var shown = LoadNow<InterstitialAd>(cb => InterstitialAd.Load(network, TestAdUnits.Interstitial, new AdRequest(), cb));
        var waiting = LoadNow<InterstitialAd>(cb => InterstitialAd.Load(network, TestAdUnits.Interstitial, new AdRequest(), cb));
        var appOpen = LoadNow<AppOpenAd>(cb => AppOpenAd.Load(network, TestAdUnits.AppOpen, new AdRequest(), cb));
        var rewarded = LoadNow<RewardedAd>(cb => RewardedAd.Load(network, TestAdUnits.Rewarded, new AdRequest(), cb));
        Assert.True(waiting.CanShowAd() && appOpen.CanShowAd());

        // Returns null when the load filled. The answered flag keeps a callback that never ran
        // from passing as that null.
        LoadAdError? Load(AdFormat format)
        {
            LoadAdError? error = null;
            bool answered = false;
            if (format == AdFormat.Interstitial) InterstitialAd.Load(network, TestAdUnits.Interstitial, new AdRequest(), (_, e) => (error, answered) = (e, true));
            else AppOpenAd.Load(network, TestAdUnits.AppOpen, new AdRequest(), (_, e) => (error, answered) = (e, true));
            _game.Step();
            Assert.True(answered);
            return error;
        }

        shown.Show();
        _game.Step();
        // The ad stays up for its two seconds and has closed itself by the 3 s mark. At 121.5 s
        // after the show, fewer than 120 s have passed since it closed, so the last row would fail
        // if the cap were counted from the show.
        foreach (var (when, seconds) in new[] { ("while it is up", 0f), ("after it closed", 3f), ("just before the cap ends", 118.5f) })
        {
            _game.RunSeconds(seconds);
            Assert.False(waiting.CanShowAd(), when);
            Assert.False(appOpen.CanShowAd(), when);
            Assert.True(rewarded.CanShowAd(), when); // asked for by the player, never capped
            Assert.Equal(LoadAdError.NoFill, Load(AdFormat.Interstitial)?.Code);
            Assert.Equal("No fill: one full-screen ad per 120 s of play.", Load(AdFormat.AppOpen)?.Message);
        }
        // Now 123 s after the show and at least 120 s after the close. The ads that were held back
        // can be shown without loading them again.
        _game.RunSeconds(1.5f);
        Assert.True(waiting.CanShowAd() && appOpen.CanShowAd());
        Assert.Null(Load(AdFormat.Interstitial));
    }

    [Fact]
    public void One_full_screen_ad_at_a_time_and_forced_show_failures()
    {
        // Only app-open ads are set to fail, and only when shown, so loading one below still
        // succeeds.
        var network = Configure(s => s.appOpen.failure = AdFailure.Show);
        var first = LoadNow<InterstitialAd>(cb => InterstitialAd.Load(network, TestAdUnits.Interstitial, new AdRequest(), cb));
        var second = LoadNow<InterstitialAd>(cb => InterstitialAd.Load(network, TestAdUnits.Interstitial, new AdRequest(), cb));
        var appOpen = LoadNow<AppOpenAd>(cb => AppOpenAd.Load(network, TestAdUnits.AppOpen, new AdRequest(), cb));
        Listen(second);
        Listen(appOpen);

        first.Show();
        first.Destroy(); // released, but its show runs on
        second.Show();
        _game.Step();
        Assert.Equal(new[] { "failed: Another full-screen ad is already showing." }, Heard);
        Assert.Same(first, network.Screen.Showing!.Ad);
        // A refused show does not use the ad up: it can still be shown later, unlike one that was
        // on screen.
        Assert.True(second.CanShowAd());

        _game.RunSeconds(3f); // closes itself in a headless run
        appOpen.Show();
        _game.Step();
        Assert.Equal("failed: The test network is set to fail these shows.", Heard[^1]);
        Assert.Null(network.Screen.Showing);
    }

    [Fact]
    public void Banner_views_show_once_loaded_hide_and_go_and_a_destroyed_view_reports_nothing()
    {
        var network = Configure();
        var kept = new BannerView(network, TestAdUnits.Banner, AdSize.MediumRectangle, AdPosition.Center);
        var gone = new BannerView(network, TestAdUnits.Banner, AdSize.Banner, AdPosition.Top);
        gone.OnBannerAdLoaded += () => Hear("gone loaded");
        kept.LoadAd(new AdRequest());
        gone.LoadAd(new AdRequest());
        // Destroyed between the request and its answer, so the answer due in the next step must
        // neither raise the loaded event nor put the view on screen.
        gone.Destroy();
        _game.Step();
        Assert.Empty(Heard);
        Assert.Same(kept, Assert.Single(network.Screen.Banners));
        Assert.True(kept.IsOnScreen);
        kept.Hide();
        Assert.False(kept.IsOnScreen);
        kept.Show();
        Assert.True(kept.IsOnScreen);
        // Centred: (1280 - 300) / 2 = 490 and (720 - 250) / 2 = 235. The next line puts a bottom
        // banner at y = 670, so y runs downwards from the top.
        Assert.Equal(new AdRect(490, 235, 300, 250), AdLayout.Banner(AdPosition.Center, AdSize.MediumRectangle, 1280, 720));
        Assert.Equal(new AdRect(1280 - 320, 720 - 50, 320, 50), AdLayout.Banner(AdPosition.BottomRight, AdSize.Banner, 1280, 720));
    }

    [Fact]
    public void Reachability_asks_the_override_then_the_settings()
    {
        var network = Configure(s => s.reachability = ReachabilityMode.NotReachable);
        Assert.Equal(NetworkReachability.NotReachable, network.Reachability);
        // The override wins while it is set, even over a setting that says the network cannot be
        // reached.
        network.ReachabilityOverride = NetworkReachability.ReachableViaCarrierDataNetwork;
        Assert.Equal(NetworkReachability.ReachableViaCarrierDataNetwork, network.Reachability);
    }

    [Fact]
    public void The_app_state_follows_the_window_one_report_per_trip_to_the_background()
    {
        var window = World.GetSystem<WindowEvents>()!;
        Network.AppState.AppStateChanged += state => Hear(state.ToString());

        window.ReportFocus(false);
        window.ReportMinimized(true); // minimised after losing the focus: the same trip
        // Restored but still without focus, so the app stays in the background and nothing is
        // reported until the focus returns. Six window reports thus give four state changes.
        window.ReportMinimized(false);
        window.ReportFocus(true);
        window.ReportMinimized(true); // minimised straight from the foreground
        window.ReportMinimized(false);
        Assert.Equal(new[] { "Background", "Foreground", "Background", "Foreground" }, Heard);
        Assert.Equal(AppState.Foreground, Network.AppState.State);
    }
}
