using System.Globalization;
using System.Text;
using Heist.Platform.Core;
using Heist.Platform.Sdk.Ads;
using Heist.Platform.Ui;

namespace Heist;

/// <summary>
/// The game's only gateway to the ad network, one for the whole process: created in the launch scene, it
/// survives every scene load and is reached through <see cref="instance"/>. It picks test or live unit
/// identifiers, honours the player's ads-removed switch, shows two banner slots and a big banner, preloads and
/// shows interstitials and app-open ads, and runs rewarded ads with their reward flow.
///
/// Every answer of the network arrives on a worker thread. Each listener here only posts its reaction to the
/// game thread (the world's dispatcher), so handlers, fields, game-time reads and log lines all belong to the
/// game thread and run at the start of the next frame, in the order the answers arrived.
/// </summary>
public sealed class AdsManager : Component
{
    /// <summary>A caller's grant-the-reward action.</summary>
    public delegate void RewardUserDelegate();

    private const string LogPrefix = "$$ ";
    private const string BannerIdText = "Banner ID";
    private const string BannerDestroyedText = "Destroying banner view.";
    private const string BannerMissingText = "Banner ad not available";
    private const string RewardedNotReadyText = "Rewarded ad is not ready yet.";
    private const string ShowingRewardedText = "Showing rewarded ad.";
    private static readonly CompositeFormat PaidFormat = CompositeFormat.Parse("{0} ad paid {1} {2}.");
    private static readonly CompositeFormat RewardGrantedFormat = CompositeFormat.Parse("Rewarded ad granted a reward: {0} {1}");
    /// <summary>The sample targeting keyword sent with rewarded-interstitial requests.</summary>
    internal const string RewardedInterstitialKeyword = "stealth-games";

    // Authored references.
    public IdInfo AllIdsData = new();
    public SceneObject? StartCountDownPanel;
    public SceneObject? AdNotFound;
    public TextLabel? timerText;

    // The network's objects, owned here; each is destroyed before it is replaced.
    private BannerView? _bannerView;
    private BannerView? _secondbannerView;
    private BannerView? _bigBannerView;
    private InterstitialAd? _interstitialAd;
    private RewardedAd? _rewardedAd;
    private RewardedInterstitialAd? _rewardedInterstitialAd;

    // The test network's units.
    private readonly string testBannerAdId = TestAdUnits.Banner;
    private readonly string testBannerAdId1 = TestAdUnits.Banner;
    private readonly string testBigBannerAdId = TestAdUnits.Banner;
    private readonly string testInterstitialAdId = TestAdUnits.Interstitial;
    private readonly string testAppOpenAdId = TestAdUnits.AppOpen;
    private readonly string testRewardedId = TestAdUnits.Rewarded;

    // The live units, copied from AllIdsData when the controller is created.
    private string TarvexBannerId = "";
    private string TarvexBannerId1 = "";
    private string TarvexBigBannerId = "";
    private string TarvexInterId = "";
    private string TarvexRewardId = "";
    private string TarvexRewardInterId = "";
    private string TarvexAppOpenId = "";

    // Authored settings.
    public AdPosition BannerAdPosition = AdPosition.Top;
    public AdPosition BannerAdPosition1 = AdPosition.Top;
    public AdPosition BannerBigAdPosition = AdPosition.Top;
    public bool bShowBannerAtStart;
    public bool showTestAds;

    // Process-wide.
    public static AdsManager? instance;
    public static RewardUserDelegate? NotifyReward;
    public static bool isFirstOpen = true;

    // Status flags.
    [Hidden] public bool BannerView;
    [Hidden] public bool BigBannerView;
    [Hidden] public bool canStartGame;
    [Hidden] public bool RewardAdLoaded;
    [Hidden] public bool InterRewardAdLoaded;
    [Hidden] public bool RemoteDataFetched;

    // Timing.
    private float lastCalledTime;
    public float delayInSeconds = 0.1f;
    private readonly TimeSpan TIMEOUT = TimeSpan.FromHours(4);
    private DateTime _expireTime;
    private AppOpenAd? _appOpenAd;

    /// <summary>The local date and time; tests put a clock of their own here.</summary>
    internal Func<DateTime> LocalNow = static () => DateTime.Now;

    private AdNetwork _ads = null!;
    private GameThreadDispatcher _dispatcher = null!;
    // Listeners made once, so that subscribing allocates nothing and the app-state one can be detached.
    private Action _onBannerLoaded = null!;
    private Action<LoadAdError> _onBannerFailed = null!;
    private Action _onBigBannerLoaded = null!;
    private Action<LoadAdError> _onBigBannerFailed = null!;
    private Action<AppState> _onAppState = null!;
    private Action<Reward> _onFlowReward = null!;

    // ---- Engine moments -------------------------------------------------------------------------------------

    protected override void OnCreated()
    {
        if (instance == null)
        {
            instance = this;
            SceneObject.SurviveSceneLoads();
        }
        else DestroySelf();

        TarvexBannerId = AllIdsData.BannerAdId;
        TarvexBannerId1 = AllIdsData.BannerAdId1;
        TarvexBigBannerId = AllIdsData.BigBannerId;
        TarvexInterId = AllIdsData.InterstitialAdId;
        TarvexRewardId = AllIdsData._RewardedAdId;
        TarvexRewardInterId = AllIdsData._RewardedInterAdId;
        TarvexAppOpenId = AllIdsData._AppOpenAdId;

        _ads = World.GetSystem<AdNetwork>() ?? AddNetwork();
        _dispatcher = World.Dispatcher;
        _onBannerLoaded = () => OnGameThread(_bannerView_OnBannerAdLoaded);
        _onBannerFailed = error => OnGameThread(() => OnBannerAdLoadFailed(error));
        _onBigBannerLoaded = () => OnGameThread(_BigbannerView_OnBigBannerAdLoaded);
        _onBigBannerFailed = error => OnGameThread(() => OnBigBannerAdLoadFailed(error));
        _onAppState = state => OnGameThread(() => OnAppStateChanged(state));
        _onFlowReward = reward => OnGameThread(() => OnFlowRewardEarned(reward));
    }

    /// <summary>Start-up: the network is started only when the device can reach it.</summary>
    protected override void OnStart()
    {
        if (_ads.Reachability == NetworkReachability.NotReachable)
        {
            canStartGame = true;
            return;
        }
        _ads.Initialize(_ => OnGameThread(OnInitializationComplete));
    }

    protected override void OnDestroyed() => _ads.AppState.AppStateChanged -= _onAppState;

    // ---- Start-up -------------------------------------------------------------------------------------------

    private void OnInitializationComplete()
    {
        ELogs("Tarvex Initialized");
        StartSequence(RequestAds());
    }

    /// <summary>The start-up sequence: the first banner (when asked for), then an app-open ad and an interstitial.</summary>
    public IEnumerator<Wait> RequestAds()
    {
        if (bShowBannerAtStart) RequestBanner();
        yield return Wait.ForSeconds(0.2f);
        LoadAppOnenAd();
        yield return Wait.ForSeconds(0.2f);
        LoadInterstitialAd();
    }

    // ---- Ads-removed switch and log -----------------------------------------------------------------------------

    /// <summary>Switches advertising off for good: stored at once, both banner slots removed.</summary>
    public void REDDOG()
    {
        World.Store.SetInt(SavedProgress.AdsRemovedKey, 1);
        World.Store.Flush();
        CloseBannerAd();
        CloseBannerAd1();
    }

    public bool GetRedDog() => World.Store.GetInt(SavedProgress.AdsRemovedKey, 0) == 1;

    public void ELogs(string text) => Log.Info(LogPrefix + text);

    // ---- Banners --------------------------------------------------------------------------------------------

    public void RequestBanner()
    {
        if (GetRedDog()) return;
        string id = showTestAds ? testBannerAdId : TarvexBannerId;
        _bannerView?.Destroy();
        _bannerView = NewBanner(id, AdSize.Banner, BannerAdPosition, _onBannerLoaded, _onBannerFailed);
        ELogs(BannerIdText + id);
    }

    public void RequestBanner1()
    {
        if (GetRedDog()) return;
        string id = showTestAds ? testBannerAdId1 : TarvexBannerId1;
        _secondbannerView?.Destroy();
        _secondbannerView = NewBanner(id, AdSize.Banner, BannerAdPosition1, _onBannerLoaded, _onBannerFailed);
        ELogs(BannerIdText + id);
    }

    public void CloseBannerAd() => CloseSlot(ref _bannerView);

    public void CloseBannerAd1() => CloseSlot(ref _secondbannerView);

    private void CloseSlot(ref BannerView? view)
    {
        if (view == null)
        {
            ELogs(BannerMissingText);
            return;
        }
        view.Destroy();
        view = null;
        ELogs(BannerDestroyedText);
    }

    // Shared by both slots; the response is always slot 1's.
    private void _bannerView_OnBannerAdLoaded()
    {
        ELogs("Banner Loaded");
        ELogs("Banner view loaded an ad with response : " + _bannerView?.GetResponseInfo());
    }

    private void OnBannerAdLoadFailed(LoadAdError error) =>
        Log.Error("Banner view failed to load an ad with error : " + error);

    public void RequestBigBanner()
    {
        if (GetRedDog()) return;
        string id = showTestAds ? testBigBannerAdId : TarvexBigBannerId;
        _bigBannerView?.Destroy();
        _bigBannerView = NewBanner(id, AdSize.MediumRectangle, BannerBigAdPosition, _onBigBannerLoaded, _onBigBannerFailed);
        ELogs("BigBanner ID" + id);
    }

    /// <summary>Hides the big banner; the view is kept until the next request replaces it.</summary>
    public void CloseBigBannerAd()
    {
        if (_bigBannerView == null)
        {
            ELogs("BigBanner ad not available");
            return;
        }
        ELogs("Hiding Bigbanner ad.");
        _bigBannerView.Hide();
    }

    private void _BigbannerView_OnBigBannerAdLoaded() => ELogs("Big Banner Shown");

    private void OnBigBannerAdLoadFailed(LoadAdError error) =>
        ELogs("Big Banner view failed to load an ad with error : " + error);

    private BannerView NewBanner(string id, AdSize size, AdPosition position, Action loaded, Action<LoadAdError> failed)
    {
        var view = new BannerView(_ads, id, size, position);
        view.OnBannerAdLoaded += loaded;
        view.OnBannerAdLoadFailed += failed;
        view.LoadAd(new AdRequest());
        return view;
    }

    // ---- Interstitial ---------------------------------------------------------------------------------------

    public void LoadInterstitialAd()
    {
        if (GetRedDog()) return;
        if (_interstitialAd != null) DestroyInterAd();
        string id = showTestAds ? testInterstitialAdId : TarvexInterId;
        ELogs("Loading interstitial ad.");
        LoadFullScreen<InterstitialAd>(InterstitialAd.Load, id, new AdRequest(), ad => OnInterstitialAdLoaded(ad, id),
            "Interstitial ad failed to load an ad with error : ",
            "Unexpected error: Interstitial load event fired with null ad and null error.");
    }

    private void OnInterstitialAdLoaded(InterstitialAd ad, string id)
    {
        ELogs("Interstitial ad loaded with response : " + ad.GetResponseInfo());
        ELogs("Interstitial ID" + id);
        _interstitialAd = ad;
        RegisterEventHandlers(ad);
    }

    public void DestroyInterAd() => DestroyFullScreen(ref _interstitialAd, ELogs, "Destroying interstitial ad.");

    /// <summary>Shows the loaded interstitial; without one, starts a load and the caller goes on without an ad.</summary>
    public void ShowInterstitialAd()
    {
        if (GetRedDog()) return;
        if (_interstitialAd != null && _interstitialAd.CanShowAd())
        {
            ELogs("Showing interstitial ad.");
            _interstitialAd.Show();
            return;
        }
        LoadInterstitialAd();
        Log.Error("Interstitial ad is not ready yet.");
    }

    public void LogResponseInfo()
    {
        if (_interstitialAd?.GetResponseInfo() is { } response) Log.Info(response.ToString());
    }

    public void RegisterEventHandlers(InterstitialAd ad) =>
        WatchFullScreen(ad, "Interstitial", ELogs, Log.Error, closed: LoadInterstitialAd, failed: OnInterstitialShowFailed);

    // A show that keeps failing reloads at most once per delayInSeconds of game time.
    private void OnInterstitialShowFailed()
    {
        if (Time.Time - lastCalledTime > delayInSeconds)
        {
            LoadInterstitialAd();
            lastCalledTime = Time.Time;
        }
    }

    // ---- App-open ads ---------------------------------------------------------------------------------------

    public void LoadAppOnenAd()
    {
        if (_appOpenAd != null) DestroyAppOpenAd();
        if (GetRedDog()) return;
        string id = showTestAds ? testAppOpenAdId : TarvexAppOpenId;
        ELogs("Loading app open ad.");
        LoadFullScreen<AppOpenAd>(AppOpenAd.Load, id, new AdRequest(), ad => OnAppOpenAdLoaded(ad, id),
            "App open ad failed to load an ad with error : ",
            "Unexpected error: App open ad load event fired with  null ad and null error.",
            notLoaded: () => canStartGame = true);
    }

    private void OnAppOpenAdLoaded(AppOpenAd ad, string id)
    {
        ELogs("App open ad loaded with response : ");
        _appOpenAd = ad;
        ELogs("AppOpen ID" + id);
        _expireTime = LocalNow() + TIMEOUT;
        RegisterEventHandlers(ad);
        if (isFirstOpen)
        {
            isFirstOpen = false;
            _ads.AppState.AppStateChanged += _onAppState;
        }
    }

    public void DestroyAppOpenAd() => DestroyFullScreen(ref _appOpenAd, ELogs, "Destroying app open ad.");

    /// <summary>Shows the app-open ad if it is fit to show and younger than its lifetime.</summary>
    public void ShowAppOpenAd()
    {
        if (GetRedDog()) return;
        if (_appOpenAd != null && _appOpenAd.CanShowAd() && LocalNow() < _expireTime)
        {
            ELogs("Showing app open ad.");
            _appOpenAd.Show();
            return;
        }
        Log.Error("App open ad is not ready yet.");
    }

    /// <summary>Each return to the foreground shows the app-open ad one second of game time later.</summary>
    public void OnAppStateChanged(AppState state)
    {
        ELogs("App State changed to : " + (state == AppState.Foreground ? "Foreground" : "Background"));
        if (state == AppState.Foreground) Invoke("ShowAppOpenAd", 1f);
    }

    public void RegisterEventHandlers(AppOpenAd ad) =>
        WatchFullScreen(ad, "App open", ELogs, ELogs, closed: OnAppOpenAdClosed, failed: () => canStartGame = true);

    private void OnAppOpenAdClosed()
    {
        canStartGame = true;
        LoadAppOnenAd();
    }

    // ---- Rewarded ads ---------------------------------------------------------------------------------------

    public void LoadRewardAd()
    {
        if (_rewardedAd != null) DestroyRewardAd();
        string id = showTestAds ? testRewardedId : TarvexRewardId;
        Log.Info("Loading rewarded ad.");
        LoadFullScreen<RewardedAd>(RewardedAd.Load, id, new AdRequest(), OnRewardedAdLoaded,
            "Rewarded ad failed to load an ad with error : ",
            "Unexpected error: Rewarded load event fired with null ad and null error.");
    }

    private void OnRewardedAdLoaded(RewardedAd ad)
    {
        Log.Info("Rewarded ad loaded with response : " + ad.GetResponseInfo());
        _rewardedAd = ad;
        RewardRegisterEventHandlers(ad);
    }

    public void DestroyRewardAd() => DestroyFullScreen(ref _rewardedAd, Log.Info, "Destroying rewarded ad.");

    /// <summary>Shows the rewarded ad; the reward is only logged. Neither argument makes a difference.</summary>
    public void ShowRewardAd(string RewardName, int n)
    {
        if (_rewardedAd == null || !_rewardedAd.CanShowAd())
        {
            Log.Error(RewardedNotReadyText);
            return;
        }
        Log.Info(ShowingRewardedText);
        _rewardedAd.Show(reward => OnGameThread(() => Log.Info(Granted(reward))));
    }

    /// <summary>
    /// The reward flow, a sequence to start on the controller: a 4-to-1 countdown in real time, then the
    /// rewarded ad, else the rewarded interstitial, else the no-ad notice. The action runs when a reward is earned.
    /// </summary>
    public IEnumerator<Wait> ShowRewardAdWithDelegate(RewardUserDelegate NotifyRV)
    {
        if (GetRedDog()) yield return Wait.NextFrame;
        NotifyReward = NotifyRV;
        StartCountDownPanel?.SetActive(true);
        int counter = 4;
        do
        {
            if (timerText != null) timerText.text = counter.ToString(CultureInfo.InvariantCulture);
            yield return Wait.ForRealSeconds(1f);
            counter--;
        } while (counter > 0);
        StartCountDownPanel?.SetActive(false);
        if (_rewardedAd != null && _rewardedAd.CanShowAd())
        {
            Log.Info(ShowingRewardedText);
            _rewardedAd.Show(_onFlowReward);
            yield break;
        }
        Log.Error(RewardedNotReadyText);
        ShowRewardedInterstitialAd(NotifyRV);
    }

    private void OnFlowRewardEarned(Reward reward)
    {
        RewardAdLoaded = false;
        NotifyReward?.Invoke();
        Log.Info(Granted(reward));
    }

    public void LogRewardResponseInfo()
    {
        if (_rewardedAd != null) Log.Info(_rewardedAd.GetResponseInfo().ToString());
    }

    // A paid rewarded ad is spent: it is destroyed and the next one loads at once.
    public void RewardRegisterEventHandlers(RewardedAd ad) =>
        WatchFullScreen(ad, "Rewarded", Log.Info, Log.Error, paid: LoadRewardAd);

    // ---- Rewarded interstitials -----------------------------------------------------------------------------

    public void LoadRewardedInterstitialAd()
    {
        DestroyFullScreen(ref _rewardedInterstitialAd, null, null);
        string id = showTestAds ? testRewardedId : TarvexRewardInterId;
        Log.Info("Loading the rewarded interstitial ad.");
        var request = new AdRequest();
        request.Keywords.Add(RewardedInterstitialKeyword);
        // Without an error the failure line simply ends after its colon.
        const string failed = "rewarded interstitial ad failed to load an ad with error : ";
        LoadFullScreen<RewardedInterstitialAd>(RewardedInterstitialAd.Load, id, request, OnRewardedInterstitialAdLoaded, failed, failed);
    }

    private void OnRewardedInterstitialAdLoaded(RewardedInterstitialAd ad)
    {
        Log.Info("Rewarded interstitial ad loaded with response : " + ad.GetResponseInfo());
        _rewardedInterstitialAd = ad;
        RewardedInterstitialRegisterEventHandlers(ad);
    }

    /// <summary>Shows the rewarded interstitial, or the no-ad notice when there is none to show.</summary>
    public void ShowRewardedInterstitialAd(RewardUserDelegate NotifyRV)
    {
        if (GetRedDog()) return;
        NotifyReward = NotifyRV;
        if (_rewardedInterstitialAd == null || !_rewardedInterstitialAd.CanShowAd())
        {
            StartSequence(NoAdCo());
            return;
        }
        _rewardedInterstitialAd.Show(reward => OnGameThread(() =>
        {
            NotifyReward?.Invoke();
            Log.Info(string.Format(CultureInfo.InvariantCulture,
                "Rewarded interstitial ad rewarded the user. Type: {0}, amount: {1}.", reward.Type, reward.Amount));
        }));
    }

    public void RewardedInterstitialRegisterEventHandlers(RewardedInterstitialAd ad) =>
        WatchFullScreen(ad, "Rewarded interstitial", Log.Info, Log.Error);

    /// <summary>Shows the no-ad notice for 1.5 s of game time.</summary>
    public IEnumerator<Wait> NoAdCo()
    {
        AdNotFound?.SetActive(true);
        yield return Wait.ForSeconds(1.5f);
        AdNotFound?.SetActive(false);
    }

    // ---- Helpers --------------------------------------------------------------------------------------------

    // Called on the network's worker threads: the reaction waits for the game thread. One that arrives after the
    // controller is gone is dropped.
    private void OnGameThread(Action reaction) => _dispatcher.Post(() =>
    {
        if (!IsDestroyed) reaction();
    });

    // What every full-screen format does the same way: load with the answer on the game thread, destroy, and
    // log its events. The log lines are "<Format> ad paid {0} {1}." and so on, the same words for each format.

    private void LoadFullScreen<T>(Action<AdNetwork, string, AdRequest, Action<T?, LoadAdError?>> load, string id, AdRequest request,
        Action<T> loaded, string failedText, string emptyText, Action? notLoaded = null) where T : FullScreenAd =>
        load(_ads, id, request, (ad, error) => OnGameThread(() =>
        {
            if (error == null && ad != null)
            {
                loaded(ad);
                return;
            }
            notLoaded?.Invoke();
            Log.Error(error != null ? failedText + error : emptyText);
        }));

    private static void DestroyFullScreen<T>(ref T? ad, Action<string>? log, string? text) where T : FullScreenAd
    {
        if (ad == null) return;
        if (log != null && text != null) log(text);
        ad.Destroy();
        ad = null;
    }

    /// <param name="info">How the event lines are written (with or without the "$$ " prefix).</param>
    /// <param name="failure">How the failed-to-show line is written.</param>
    /// <param name="paid">What follows the paid line; <paramref name="closed"/> and <paramref name="failed"/> likewise.</param>
    private void WatchFullScreen(FullScreenAd ad, string format, Action<string> info, Action<string> failure,
        Action? paid = null, Action? closed = null, Action? failed = null)
    {
        ad.OnAdPaid += value => OnGameThread(() =>
        {
            info(string.Format(CultureInfo.InvariantCulture, PaidFormat, format, value.Value, value.CurrencyCode));
            paid?.Invoke();
        });
        ad.OnAdImpressionRecorded += () => OnGameThread(() => info(format + " ad recorded an impression."));
        ad.OnAdClicked += () => OnGameThread(() => info(format + " ad was clicked."));
        ad.OnAdFullScreenContentOpened += () => OnGameThread(() => info(format + " ad full screen content opened."));
        ad.OnAdFullScreenContentClosed += () => OnGameThread(() =>
        {
            info(format + " ad full screen content closed.");
            closed?.Invoke();
        });
        ad.OnAdFullScreenContentFailed += error => OnGameThread(() =>
        {
            failure(format + " ad failed to open full screen content with error : " + error);
            failed?.Invoke();
        });
    }

    private static string Granted(Reward reward) =>
        string.Format(CultureInfo.InvariantCulture, RewardGrantedFormat, reward.Amount, reward.Type);

    private AdNetwork AddNetwork()
    {
        var network = new AdNetwork(World);
        World.AddSystem(network);
        return network;
    }
}
