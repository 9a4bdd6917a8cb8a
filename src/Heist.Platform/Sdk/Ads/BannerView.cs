namespace Heist.Platform.Sdk.Ads;

/// <summary>
/// A banner slot in the window. It appears at its position as soon as an ad has loaded into it, stays until
/// hidden or destroyed, and can be shown again after hiding. A view that is destroyed before its ad arrives
/// reports nothing.
/// </summary>
public sealed class BannerView
{
    private readonly AdNetwork _network;
    private ResponseInfo? _response;

    public BannerView(AdNetwork network, string adUnitId, AdSize size, AdPosition position)
    {
        _network = network;
        AdUnitId = adUnitId;
        Size = size;
        Position = position;
        network.Screen.Add(this);
    }

    public event Action? OnBannerAdLoaded;
    public event Action<LoadAdError>? OnBannerAdLoadFailed;

    public string AdUnitId { get; }
    public AdSize Size { get; }
    public AdPosition Position { get; }
    public bool IsLoaded { get; private set; }
    public bool IsHidden { get; private set; }
    public bool IsDestroyed { get; private set; }
    /// <summary>True while the window shows this banner.</summary>
    public bool IsOnScreen => IsLoaded && !IsHidden && !IsDestroyed;

    public void LoadAd(AdRequest request)
    {
        if (IsDestroyed) return;
        var outcome = _network.DecideLoad(AdFormat.Banner, AdUnitId, request);
        bool report = false;
        _network.Schedule(outcome.Delay,
            () =>
            {
                report = !IsDestroyed;
                if (!report || outcome.Response == null) return;
                _response = outcome.Response;
                IsLoaded = true;
            },
            () =>
            {
                if (!report) return;
                if (outcome.Response != null) OnBannerAdLoaded?.Invoke();
                else OnBannerAdLoadFailed?.Invoke(outcome.Error ?? new LoadAdError(LoadAdError.InternalError, "The load ended without an ad."));
            });
    }

    public void Hide() => IsHidden = true;

    public void Show() => IsHidden = false;

    public void Destroy()
    {
        if (IsDestroyed) return;
        IsDestroyed = true;
        _network.Screen.Remove(this);
    }

    public ResponseInfo? GetResponseInfo() => _response;
}
