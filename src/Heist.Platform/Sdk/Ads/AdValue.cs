namespace Heist.Platform.Sdk.Ads;

/// <summary>What an impression earned: an amount in micro-units of the currency (1,000,000 = one unit).</summary>
public readonly record struct AdValue(long Value, string CurrencyCode)
{
    public override string ToString() => $"{Value} {CurrencyCode}";
}
