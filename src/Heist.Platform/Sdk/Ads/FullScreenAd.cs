namespace Heist.Platform.Sdk.Ads;

/// <summary>
/// A loaded full-screen ad. It shows once: the window is covered by its test creative until the player closes
/// it. The six events and the reward come on worker threads. Destroying an ad that is on screen releases it
/// but lets the show run to its end, reward and closed event included.
/// </summary>
public abstract class FullScreenAd
{
    private readonly ResponseInfo _response;

    private protected FullScreenAd(AdNetwork network, AdFormat format, string adUnitId, ResponseInfo response)
    {
        Network = network;
        Format = format;
        AdUnitId = adUnitId;
        _response = response;
    }

    public event Action<AdValue>? OnAdPaid;
    public event Action? OnAdImpressionRecorded;
    public event Action? OnAdClicked;
    public event Action? OnAdFullScreenContentOpened;
    public event Action? OnAdFullScreenContentClosed;
    public event Action<AdError>? OnAdFullScreenContentFailed;

    internal AdNetwork Network { get; }
    public AdFormat Format { get; }
    public string AdUnitId { get; }
    public bool IsDestroyed { get; private set; }
    public bool HasBeenShown { get; private set; }

    /// <summary>What an impression of this kind earns on the test network, in micro-units of US dollars.</summary>
    public AdValue Value => new(Format switch
    {
        AdFormat.Interstitial => 4_200,
        AdFormat.AppOpen => 2_600,
        AdFormat.Rewarded => 9_800,
        _ => 7_300,
    }, "USD");

    /// <summary>
    /// Whether this ad is fit to show: loaded, not destroyed, not shown before, and its kind not held back by the
    /// network's frequency cap.
    /// </summary>
    public bool CanShowAd() => !IsDestroyed && !HasBeenShown && !Network.IsCapped(Format);

    public ResponseInfo GetResponseInfo() => _response;

    public void Destroy() => IsDestroyed = true;

    /// <summary>Covers the window with the creative, or reports why it cannot.</summary>
    private protected void ShowCore(Action<Reward>? onReward)
    {
        var error =
            IsDestroyed ? new AdError(1, "The ad has been destroyed.") :
            HasBeenShown ? new AdError(2, "The ad has already been shown.") :
            Network.Screen.IsShowing ? new AdError(3, "Another full-screen ad is already showing.") :
            Network.FailureOf(Format) == AdFailure.Show ? new AdError(4, "The test network is set to fail these shows.") :
            null;
        if (error != null)
        {
            Network.Schedule(0, null, () => OnAdFullScreenContentFailed?.Invoke(error));
            return;
        }
        HasBeenShown = true;
        Network.Screen.Present(this, onReward);
        Network.Schedule(0, null, () => OnAdFullScreenContentOpened?.Invoke());
        Network.Schedule(0.1, null, () => OnAdImpressionRecorded?.Invoke());
        var value = Value;
        Network.Schedule(0.1, null, () => OnAdPaid?.Invoke(value));
    }

    internal void ReportClicked() => Network.Schedule(0, null, () => OnAdClicked?.Invoke());

    internal void ReportClosed() => Network.Schedule(0, null, () => OnAdFullScreenContentClosed?.Invoke());

    /// <summary>Shared by the four kinds' Load: asks the network and answers with the new ad or the error.</summary>
    private protected static void LoadCore<T>(AdNetwork network, AdFormat format, string adUnitId, AdRequest request,
        Func<ResponseInfo, T> make, Action<T?, LoadAdError?> onResult) where T : FullScreenAd
    {
        var outcome = network.DecideLoad(format, adUnitId, request);
        network.Schedule(outcome.Delay, null, () =>
        {
            var ad = outcome.Response != null ? make(outcome.Response) : null;
            onResult(ad, outcome.Error);
        });
    }
}
