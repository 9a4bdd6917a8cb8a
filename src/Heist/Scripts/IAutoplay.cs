namespace Heist;

/// <summary>
/// A scene's bot for --autoplay: a component that plays its scene by itself through injected input (the
/// sandbox's tour), or a route that the autoplay pilot follows (a level's <see cref="AutoplayRoute"/>); either
/// quits with the outcome (0 won, 1 lost). The command line asks the first scene for one before it starts.
/// </summary>
public interface IAutoplay
{
    /// <summary>Whether it has what it needs to play (its authored references are set).</summary>
    bool CanAutoplay { get; }
}
