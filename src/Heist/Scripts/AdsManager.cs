using System.Text;
using Heist.Platform.Core;
using Heist.Platform.Sdk.Ads;
using Heist.Platform.Ui;

namespace Heist;

/// <summary>
/// The game's only gateway to the ad network, one for the whole process: created in the launch scene, it
/// survives every scene load and is reached through <see cref="instance"/>. It picks test or live unit
/// identifiers, honours the player's ads-removed switch, shows two banner slots and a big banner, preloads and
/// shows interstitials and app-open ads, and runs rewarded ads with their reward flow. This file holds its fields,
/// start-up and banners; the full-screen formats are in AdsManager.FullScreen.cs and the rewarded flow in
/// AdsManager.Rewarded.cs.
///
/// Every answer of the network arrives on a worker thread. Each listener here only posts its reaction to the
/// game thread (the world's dispatcher), so handlers, fields, game-time reads and log lines all belong to the
/// game thread and run at the start of the next frame, in the order the answers arrived.
/// </summary>
public sealed partial class AdsManager : Component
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

    // ---- Helpers --------------------------------------------------------------------------------------------

    // Called on the network's worker threads: the reaction waits for the game thread. One that arrives after the
    // controller is gone is dropped.
    private void OnGameThread(Action reaction) => _dispatcher.Post(() =>
    {
        if (!IsDestroyed) reaction();
    });

    private AdNetwork AddNetwork()
    {
        var network = new AdNetwork(World);
        World.AddSystem(network);
        return network;
    }
}
