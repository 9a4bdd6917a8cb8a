namespace Heist.Platform.Sdk.Ads;

/// <summary>A rewarded ad: the player watches it to the end of its countdown and earns its reward.</summary>
public sealed class RewardedAd : FullScreenAd
{
    private RewardedAd(AdNetwork network, string adUnitId, ResponseInfo response) : base(network, AdFormat.Rewarded, adUnitId, response) { }

    /// <summary>Loads one ad; the result (an ad or an error) comes on a worker thread.</summary>
    public static void Load(AdNetwork network, string adUnitId, AdRequest request, Action<RewardedAd?, LoadAdError?> onResult) =>
        LoadCore(network, AdFormat.Rewarded, adUnitId, request, r => new RewardedAd(network, adUnitId, r), onResult);

    /// <summary>Shows the ad; <paramref name="onUserEarnedReward"/> comes on a worker thread when its countdown ends.</summary>
    public void Show(Action<Reward> onUserEarnedReward) => ShowCore(onUserEarnedReward);
}
