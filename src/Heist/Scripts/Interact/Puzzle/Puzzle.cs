using Heist.Platform.Core;

namespace Heist;

/// <summary>
/// A sliding-block board: using a block next to the gap (the empty block) swaps the two. A block's index in
/// <see cref="blocks"/> is its home slot and its <see cref="PuzzleBlock.ID"/> the slot it lies in now; when every
/// block is home the solved event fires, once, and the board no longer moves. An unsolved board can be shuffled
/// by legal moves when the scene starts, so it stays solvable.
/// </summary>
public sealed class Puzzle : Component
{
    public PuzzleBlock? emptyPuzzle;
    public PuzzleBlock[] blocks = Array.Empty<PuzzleBlock>();
    public EventList SolvedEvent = new();
    public bool randomize;
    [Hidden] public bool activated;

    private const int ShuffleMoves = 500;
    // Squared local distance under which a block counts as next to the gap.
    private const float NeighbourDistanceSquared = 0.1f;

    protected override void OnStart()
    {
        if (randomize && !CheckBlocks())
        {
            for (int i = 0; i < ShuffleMoves; i++)
            {
                var block = blocks[World.Random.Range(0, blocks.Length)];
                if (IsNeighbour(block)) Swap(block);
            }
        }
        if (CheckBlocks())
        {
            SolvedEvent.Invoke();
            activated = true;
        }
    }

    public void MovePuzzle(PuzzleBlock block)
    {
        if (IsNeighbour(block) && !activated) Swap(block);
        if (CheckBlocks() && !activated)
        {
            SolvedEvent.Invoke();
            activated = true;
        }
    }

    /// <summary>True when every block lies in its home slot (an empty board counts as solved).</summary>
    public bool CheckBlocks()
    {
        for (int i = 0; i < blocks.Length; i++)
            if (blocks[i].ID != i) return false;
        return true;
    }

    /// <summary>Fires the solved event again for a restored solved board; the blocks stay where they are.</summary>
    public void LoadState()
    {
        if (activated) SolvedEvent.Invoke();
    }

    private bool IsNeighbour(PuzzleBlock block)
    {
        if (emptyPuzzle == null) return false;
        var d = block.Transform.LocalPosition - emptyPuzzle.Transform.LocalPosition;
        return d.LengthSquared() < NeighbourDistanceSquared;
    }

    // The block and the gap trade places and slot numbers; instant, with no clip or sound.
    private void Swap(PuzzleBlock block)
    {
        var empty = emptyPuzzle!;
        var p = block.Transform.Position;
        (block.ID, empty.ID) = (empty.ID, block.ID);
        block.Transform.Position = empty.Transform.Position;
        empty.Transform.Position = p;
    }
}
