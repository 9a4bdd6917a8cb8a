namespace Heist.Platform.Sdk.Ads;

/// <summary>How the test network serves one kind of ad (a part of the "ads" settings section).</summary>
public sealed class AdFormatSettings
{
    /// <summary>Share of loads that get an ad, 0 to 1; the others fail with "No fill.".</summary>
    public double fillRate = 1.0;
    /// <summary>Longest time in seconds a load takes; each takes between half of it and all of it.</summary>
    public float latency = 0.5f;
    public AdFailure failure = AdFailure.None;
}
