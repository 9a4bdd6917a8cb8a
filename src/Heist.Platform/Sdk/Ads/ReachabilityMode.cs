namespace Heist.Platform.Sdk.Ads;

/// <summary>Whether network reachability is asked of the operating system or fixed by the settings.</summary>
public enum ReachabilityMode { Auto, NotReachable, CarrierData, LocalArea }
