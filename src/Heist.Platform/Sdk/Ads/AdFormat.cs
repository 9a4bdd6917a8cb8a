namespace Heist.Platform.Sdk.Ads;

/// <summary>The kinds of ad the network serves; each has its own settings and test unit.</summary>
public enum AdFormat { Banner, Interstitial, AppOpen, Rewarded, RewardedInterstitial }
