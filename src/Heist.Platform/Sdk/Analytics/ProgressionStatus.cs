namespace Heist.Platform.Sdk.Analytics;

/// <summary>Where a player is with a stage of the game.</summary>
public enum ProgressionStatus
{
    Started = 0,
    Completed = 1,
    Failed = 2,
}
