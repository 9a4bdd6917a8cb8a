namespace Heist.Platform.Sdk.Ads;

/// <summary>The full-screen ad on screen now: its countdown, its reward and whether it may be closed.</summary>
public sealed class FullScreenPresentation
{
    internal FullScreenPresentation(FullScreenAd ad, Action<Reward>? onReward, double startedAt, float seconds, Reward reward)
    {
        Reward = reward;
        Ad = ad;
        OnReward = onReward;
        StartedAt = startedAt;
        Seconds = seconds;
    }

    public FullScreenAd Ad { get; }
    internal Action<Reward>? OnReward { get; }
    public bool IsRewarded => OnReward != null;
    /// <summary>What it grants when its countdown ends, if it is rewarded.</summary>
    public Reward Reward { get; }
    public double StartedAt { get; }
    /// <summary>Length of the countdown in real seconds.</summary>
    public float Seconds { get; }
    /// <summary>Real seconds left on the countdown; 0 once it has run out.</summary>
    public float Remaining { get; internal set; }
    public bool RewardGranted { get; internal set; }
    /// <summary>The close button works once the countdown has run out.</summary>
    public bool Closable => Remaining <= 0f;
}
