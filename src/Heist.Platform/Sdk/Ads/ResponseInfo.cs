using System.Globalization;

namespace Heist.Platform.Sdk.Ads;

/// <summary>Where a served ad (or a failed load) came from. Its text form is what goes into logs.</summary>
public sealed class ResponseInfo
{
    public ResponseInfo(string responseId, AdFormat format, string adUnitId, int latencyMilliseconds)
    {
        ResponseId = responseId;
        Format = format;
        AdUnitId = adUnitId;
        LatencyMilliseconds = latencyMilliseconds;
    }

    public string ResponseId { get; }
    public AdFormat Format { get; }
    public string AdUnitId { get; }
    public int LatencyMilliseconds { get; }
    public string NetworkName => AdError.NetworkDomain;

    public override string ToString() => string.Format(CultureInfo.InvariantCulture,
        "{{response {0}, {1}, {2}, unit {3}, {4} ms}}", ResponseId, NetworkName, Format, AdUnitId, LatencyMilliseconds);
}
