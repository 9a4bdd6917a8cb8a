using Heist.Platform.Core;

namespace Heist;

/// <summary>
/// A route for the autoplay bot, authored on a level's root (or on a menu): the steps a player would take, in
/// order. A level may carry several, told apart by <see cref="routeName"/> ("win" is the one --autoplay plays,
/// "careless" the one that walks into the camera); a route with an empty name is played on every run (the
/// menu's way to the level). The bot follows it through the player's own controls only.
/// </summary>
public sealed class AutoplayRoute : Component, IAutoplay
{
    public const string DefaultName = "win";

    public string routeName = DefaultName;
    public AutoplayStep[] steps = Array.Empty<AutoplayStep>();
    /// <summary>Seconds a walk or a drive may go without getting nearer before the run fails.</summary>
    [ValueRange(Above = 0)] public float stallSeconds = 4f;
    /// <summary>Seconds after the countdown's end by which the level must have ended (the closing takes about 16).</summary>
    [ValueRange(Min = 0)] public float margin = 30f;
    /// <summary>
    /// The route goes on after the level has ended, under its panels, and the run ends only when it is done: for a
    /// test's route that tries what a player can still do then. Level routes leave it off.
    /// </summary>
    public bool playPastEnd;

    public bool CanAutoplay => steps.Length > 0;

    /// <summary>Whether a run asking for this name plays this route.</summary>
    public bool Answers(string name) => routeName.Length == 0 || routeName == name;

    /// <summary>What is wrong with the authored steps (a missing target, a target of the wrong kind), or null.</summary>
    public string? Problem()
    {
        for (int i = 0; i < steps.Length; i++)
        {
            var s = steps[i];
            var why = s.Problem();
            if (why != null) return $"step {i + 1} of {steps.Length} ({s}) {why}";
        }
        return null;
    }
}
