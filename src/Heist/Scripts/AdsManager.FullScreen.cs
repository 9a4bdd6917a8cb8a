using System.Globalization;
using Heist.Platform.Sdk.Ads;

namespace Heist;

// The full-screen formats: the interstitial and the app-open ad with their loads, shows and event handlers, and what
// every full-screen format (the rewarded ones too) shares: loading with the answer on the game thread, destroying
// and logging its events.
public sealed partial class AdsManager
{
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
}
