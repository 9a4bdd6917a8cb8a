namespace Heist.Platform.Sdk.Ads;

/// <summary>An interstitial: a full-screen ad between two screens of the game.</summary>
public sealed class InterstitialAd : FullScreenAd
{
    private InterstitialAd(AdNetwork network, string adUnitId, ResponseInfo response) : base(network, AdFormat.Interstitial, adUnitId, response) { }

    /// <summary>Loads one ad; the result (an ad or an error) comes on a worker thread.</summary>
    public static void Load(AdNetwork network, string adUnitId, AdRequest request, Action<InterstitialAd?, LoadAdError?> onResult) =>
        LoadCore(network, AdFormat.Interstitial, adUnitId, request, r => new InterstitialAd(network, adUnitId, r), onResult);

    public void Show() => ShowCore(null);
}
