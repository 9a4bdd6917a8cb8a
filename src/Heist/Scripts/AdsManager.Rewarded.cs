using System.Globalization;
using Heist.Platform.Core;
using Heist.Platform.Sdk.Ads;

namespace Heist;

// The rewarded formats: the rewarded ad, the rewarded interstitial, and the reward flow that counts down in real
// time and falls back from one to the other and then to the no-ad notice.
public sealed partial class AdsManager
{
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

    private static string Granted(Reward reward) =>
        string.Format(CultureInfo.InvariantCulture, RewardGrantedFormat, reward.Amount, reward.Type);
}
