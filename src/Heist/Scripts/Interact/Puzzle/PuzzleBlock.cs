using Heist.Platform.Core;

namespace Heist;

/// <summary>A block of a sliding-block board (or its gap). <see cref="ID"/> is the slot it lies in now.</summary>
public sealed class PuzzleBlock : Component
{
    public Puzzle? puzzle;
    public int ID;

    /// <summary>Used through the block's interact event: asks the board to slide it into the gap.</summary>
    public void PuzzleMoveBlock() => puzzle?.MovePuzzle(this);
}
