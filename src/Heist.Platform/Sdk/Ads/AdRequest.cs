namespace Heist.Platform.Sdk.Ads;

/// <summary>What is asked of the network with one load: targeting keywords and free-form extras.</summary>
public sealed class AdRequest
{
    public HashSet<string> Keywords { get; } = new(StringComparer.Ordinal);
    public Dictionary<string, string> Extras { get; } = new(StringComparer.Ordinal);
}
