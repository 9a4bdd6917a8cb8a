using System.Globalization;
using Heist.Platform.Core;
using Heist.Platform.Graphics;
using Heist.Platform.Ui;

namespace Heist.Sandbox;

/// <summary>
/// The ads sandbox's buttons land here and go on to the live ads controller, whichever scene created it, so
/// that every banner, full-screen ad and the reward flow can be tried by hand.
/// </summary>
public sealed class AdsSandbox : Component
{
    public TextLabel? rewardsLabel;

    private int _rewards;
    private AdsManager.RewardUserDelegate _grant = null!;

    protected override void OnCreated() => _grant = Grant;

    protected override void OnStart() => ShowRewards();

    public void RequestBanner() => AdsManager.instance?.RequestBanner();
    public void CloseBannerAd() => AdsManager.instance?.CloseBannerAd();
    public void RequestBanner1() => AdsManager.instance?.RequestBanner1();
    public void CloseBannerAd1() => AdsManager.instance?.CloseBannerAd1();
    public void RequestBigBanner() => AdsManager.instance?.RequestBigBanner();
    public void CloseBigBannerAd() => AdsManager.instance?.CloseBigBannerAd();
    public void ShowInterstitialAd() => AdsManager.instance?.ShowInterstitialAd();
    public void LoadRewardAd() => AdsManager.instance?.LoadRewardAd();
    public void LoadRewardedInterstitialAd() => AdsManager.instance?.LoadRewardedInterstitialAd();

    public void StartRewardFlow()
    {
        var ads = AdsManager.instance;
        ads?.StartSequence(ads.ShowRewardAdWithDelegate(_grant));
    }

    /// <summary>As if the player switched to another window and back: the app-open ad follows a second later.</summary>
    public void LeaveAndReturn()
    {
        var window = World.GetSystem<WindowEvents>();
        if (window == null || !window.Focused) return;
        window.ReportFocus(false);
        window.ReportFocus(true);
    }

    private void Grant()
    {
        if (IsDestroyed) return;
        _rewards++;
        ShowRewards();
    }

    private void ShowRewards()
    {
        if (rewardsLabel != null) rewardsLabel.text = "Rewards granted: " + _rewards.ToString(CultureInfo.InvariantCulture);
    }
}
