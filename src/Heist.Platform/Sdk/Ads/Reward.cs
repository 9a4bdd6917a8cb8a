namespace Heist.Platform.Sdk.Ads;

/// <summary>What a rewarded ad grants once watched: a type and an amount.</summary>
public readonly record struct Reward(string Type, double Amount);
