namespace Heist.Platform.Core;

/// <summary>
/// A component that moves its object, and what hangs below it, by itself: a dynamic body, an animation, a
/// sweeping aim. Renderers there are kept out of static batches, so that their moves and pauses never make a
/// batch merge again.
/// </summary>
public interface IMovesObject
{
    /// <summary>False while it holds its object still (a kinematic body, which only code moves).</summary>
    bool MovesObject { get; }

    /// <summary>Whether it moves <paramref name="below"/>, its object or one under it: all of them, unless it knows better.</summary>
    bool Moves(Transform below) => MovesObject;
}
