using System.Globalization;
using System.Numerics;
using System.Text;

namespace Heist.Tests.Interaction;

/// <summary>The sliding-block board: shuffling, moves into the gap, and the solved event.</summary>
public class PuzzleTests
{
    private const float Spacing = 0.27f;

    /// <summary>A 3 x 3 board (scaled up, so moves are made in world space) whose blocks lie in the given slots; block 8 is the gap.</summary>
    private static string Board(int[] slotOfBlock, bool randomize)
    {
        var blocks = new StringBuilder();
        for (int b = 0; b < 9; b++)
        {
            int s = slotOfBlock[b];
            if (b > 0) blocks.Append(',');
            blocks.Append(CultureInfo.InvariantCulture, $$"""{"name": "B{{b}}", "position": [{{s % 3 * Spacing}}, {{-(s / 3) * Spacing}}, 0], "components": [{"type": "PuzzleBlock", "puzzle": "Board", "ID": {{s}}}]}""");
        }
        var list = string.Join(", ", Enumerable.Range(0, 9).Select(b => $"\"Board/B{b}\""));
        return $$"""
        { "objects": [ { "name": "Board", "position": [2, 1, 3], "scale": [2, 2, 2],
            "components": [ {"type": "Puzzle", "emptyPuzzle": "Board/B8", "blocks": [{{list}}], "randomize": {{(randomize ? "true" : "false")}}} ],
            "children": [ {{blocks}} ] } ] }
        """;
    }

    private static readonly int[] Solved = { 0, 1, 2, 3, 4, 5, 6, 7, 8 };

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_board_authored_solved_is_never_shuffled_and_fires_its_event_once(bool randomize)
    {
        using var g = new GameWorld();
        g.LoadText(Board(Solved, randomize));
        var puzzle = g.World.Find("Board")!.GetComponent<Puzzle>()!;
        int fired = 0;
        puzzle.SolvedEvent.AddListener(() => fired++);
        var before = puzzle.blocks.Select(b => b.Transform.Position).ToArray();

        g.Game.Step(3);
        puzzle.MovePuzzle(puzzle.blocks[7]);

        Assert.Equal(1, fired);
        Assert.True(puzzle.activated);
        Assert.Equal(before, puzzle.blocks.Select(b => b.Transform.Position));
    }

    [Fact]
    public void Only_a_block_beside_the_gap_moves_and_the_move_that_solves_fires_the_event_once()
    {
        using var g = new GameWorld();
        // Block 7 and the gap have traded places: one move from solved.
        g.LoadText(Board(new[] { 0, 1, 2, 3, 4, 5, 6, 8, 7 }, randomize: false));
        var puzzle = g.World.Find("Board")!.GetComponent<Puzzle>()!;
        int fired = 0;
        puzzle.SolvedEvent.AddListener(() => fired++);
        g.Game.Step();
        Assert.False(puzzle.activated);
        var blocks = puzzle.blocks;
        var gapAt = blocks[8].Transform.Position;

        puzzle.MovePuzzle(blocks[3]); // diagonal to the gap
        puzzle.MovePuzzle(blocks[0]); // far from it
        puzzle.MovePuzzle(blocks[8]); // the gap itself
        Assert.Equal(gapAt, blocks[8].Transform.Position);
        Assert.Equal(0, fired);

        var blockAt = blocks[7].Transform.Position;
        blocks[7].PuzzleMoveBlock();
        Assert.Equal((7, 8), (blocks[7].ID, blocks[8].ID));
        Assert.Equal((gapAt, blockAt), (blocks[7].Transform.Position, blocks[8].Transform.Position));
        Assert.Equal(1, fired);

        blocks[5].PuzzleMoveBlock(); // beside the gap now, but the board is solved
        Assert.Equal(5, blocks[5].ID);
        Assert.Equal(1, fired);
        puzzle.LoadState();
        Assert.Equal(2, fired);
    }

    [Fact]
    public void A_shuffle_only_makes_legal_moves()
    {
        using var g = new GameWorld();
        g.LoadText(Board(new[] { 0, 1, 2, 3, 4, 5, 6, 8, 7 }, randomize: true));
        var puzzle = g.World.Find("Board")!.GetComponent<Puzzle>()!;
        g.Game.Step();

        // Every block still sits on the grid, in the slot its number names.
        var ids = puzzle.blocks.Select(b => b.ID).OrderBy(i => i);
        Assert.Equal(Enumerable.Range(0, 9), ids);
        foreach (var b in puzzle.blocks)
        {
            var expected = new Vector3(b.ID % 3 * Spacing, -(b.ID / 3) * Spacing, 0);
            Assert.True(Vector3.Distance(expected, b.Transform.LocalPosition) < 1e-4f, $"{b.Name} at {b.Transform.LocalPosition}, slot {b.ID}");
        }
        Assert.NotEqual(new[] { 0, 1, 2, 3, 4, 5, 6, 8, 7 }, puzzle.blocks.Select(b => b.ID));
    }
}
