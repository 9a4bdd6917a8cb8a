namespace Heist.Platform.Sdk.Ads;

/// <summary>Handed to the completion callback of <see cref="AdNetwork.Initialize"/>.</summary>
public sealed class InitializationStatus
{
    internal InitializationStatus(bool ready) => IsReady = ready;

    public bool IsReady { get; }
    public override string ToString() => IsReady ? "ready" : "not ready";
}
