namespace Heist;

/// <summary>
/// A component that can play its scene by itself for --autoplay, through injected input only, and then quit
/// with the outcome (0 won, 1 lost). The command line asks the first scene for one before it starts.
/// </summary>
public interface IAutoplay
{
    /// <summary>Whether it has what it needs to play (its authored references are set).</summary>
    bool CanAutoplay { get; }
}
