namespace Heist.Platform.Sdk.Ads;

/// <summary>An app-open ad: a full-screen ad shown as the player comes back to the game.</summary>
public sealed class AppOpenAd : FullScreenAd
{
    private AppOpenAd(AdNetwork network, string adUnitId, ResponseInfo response) : base(network, AdFormat.AppOpen, adUnitId, response) { }

    /// <summary>Loads one ad; the result (an ad or an error) comes on a worker thread.</summary>
    public static void Load(AdNetwork network, string adUnitId, AdRequest request, Action<AppOpenAd?, LoadAdError?> onResult) =>
        LoadCore(network, AdFormat.AppOpen, adUnitId, request, r => new AppOpenAd(network, adUnitId, r), onResult);

    public void Show() => ShowCore(null);
}
