namespace Heist.Platform.Sdk.Ads;

/// <summary>
/// The local test network's own test units, one per kind. They always serve test creatives; a unit used for
/// another kind of ad than its own is refused, as a real network refuses a mismatched unit.
/// </summary>
public static class TestAdUnits
{
    public const string Banner = "local-test/banner";
    public const string Interstitial = "local-test/interstitial";
    public const string AppOpen = "local-test/app-open";
    /// <summary>Serves both rewarded ads and rewarded interstitials.</summary>
    public const string Rewarded = "local-test/rewarded";

    /// <summary>The kind a test unit belongs to; null for any other unit.</summary>
    public static AdFormat[]? FormatsOf(string adUnitId) => adUnitId switch
    {
        Banner => new[] { AdFormat.Banner },
        Interstitial => new[] { AdFormat.Interstitial },
        AppOpen => new[] { AdFormat.AppOpen },
        Rewarded => new[] { AdFormat.Rewarded, AdFormat.RewardedInterstitial },
        _ => null,
    };
}
