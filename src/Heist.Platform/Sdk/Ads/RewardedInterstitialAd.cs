namespace Heist.Platform.Sdk.Ads;

/// <summary>A rewarded interstitial: shown without asking first, it too grants a reward once watched.</summary>
public sealed class RewardedInterstitialAd : FullScreenAd
{
    private RewardedInterstitialAd(AdNetwork network, string adUnitId, ResponseInfo response) : base(network, AdFormat.RewardedInterstitial, adUnitId, response) { }

    /// <summary>Loads one ad; the result (an ad or an error) comes on a worker thread.</summary>
    public static void Load(AdNetwork network, string adUnitId, AdRequest request, Action<RewardedInterstitialAd?, LoadAdError?> onResult) =>
        LoadCore(network, AdFormat.RewardedInterstitial, adUnitId, request, r => new RewardedInterstitialAd(network, adUnitId, r), onResult);

    /// <summary>Shows the ad; <paramref name="onUserEarnedReward"/> comes on a worker thread when its countdown ends.</summary>
    public void Show(Action<Reward> onUserEarnedReward) => ShowCore(onUserEarnedReward);
}
