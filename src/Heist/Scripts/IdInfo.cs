using Heist.Platform.Sdk.Ads;

namespace Heist;

/// <summary>
/// The live ad unit identifiers, authored with the ads controller. Each starts as the test network's unit of
/// its kind, so that an unauthored field still serves test ads rather than nothing.
/// </summary>
public sealed class IdInfo
{
    public string _AppOpenAdId = TestAdUnits.AppOpen;
    public string BannerAdId = TestAdUnits.Banner;
    public string BannerAdId1 = TestAdUnits.Banner;
    public string BigBannerId = TestAdUnits.Banner;
    public string InterstitialAdId = TestAdUnits.Interstitial;
    public string _RewardedAdId = TestAdUnits.Rewarded;
    public string _RewardedInterAdId = TestAdUnits.Rewarded;
}
