/*
 * Exercises the solver that picks a placement for the pieces in the bar, from a whole game or from
 * a board, shapes and a mask of usable slots. It gives one placement at a time, which the test
 * applies before asking again. Small boards with a known best answer check its choices; whole
 * games check that it stays legal and repeatable.
 */
using static Plankora.Rules.Tests.Boards;

namespace Plankora.Rules.Tests;

/// <summary>The hint solver: its choices are legal, see further than one drop, never change the game, and repeat exactly.</summary>
public sealed class SolverTests
{
    private static readonly TileStatus[,] Bar2 = Shape("XX");
    private static readonly TileStatus[,] Bar3 = Shape("XXX");
    private static readonly TileStatus[,] Bar2Up = Shape("X", "X");

    [Fact]
    public void It_plans_the_bar_to_clear_a_row_no_single_drop_can()
    {
        // Row 0 lacks five cells: only the three-wide and the two-wide piece together fill it.
        var rows = Empty(10, 10);
        rows[9] = "111.....11";
        var s = State(rows, Bar2, Bar3, One);
        var solver = new Solver();
        var r = new TurnResult();
        var lines = new List<int>();

        for (var k = 0; k < 3; k++)
        {
            Assert.True(solver.TryChoose(s, out var p));
            // The drop is made before the next answer is asked for, so three separate answers must
            // add up to one plan.
            s.Apply(p.ToMove(), r);
            lines.Add(r.linesCleared);
        }

        Assert.Equal(1, lines.Sum());
        // A solver that looked only at the next drop would see no gain in this first one.
        Assert.Equal(0, lines[0]);
    }

    [Fact]
    public void A_drop_that_clears_two_lines_at_once_beats_two_single_clears()
    {
        // Column 0 and row 0 each miss only the corner (0, 0); a single square there clears both (60 points).
        var rows = Empty(8, 8);
        for (var y = 0; y < 7; y++) rows[y] = "1.......";
        rows[7] = ".1111111";
        var s = State(rows, null, One, null);

        Assert.True(new Solver().TryChoose(s, out var p));

        Assert.Equal(new Placement(1, 0, 0), p);
    }

    [Fact]
    public void Locked_slots_are_never_chosen_and_a_bar_that_fits_nowhere_gets_no_answer()
    {
        var full = Enumerable.Repeat("11111111", 8).ToArray();
        full[0] = "1111111.";
        var s = State(full, Bar2, One, Bar3);
        var shapes = s.bar.ToArray().Select(b => b.compiled).ToArray();
        var solver = new Solver();

        // The mask has one bit for each slot. The only free cell is (7, 7), at the end of the top
        // row, and just the single in slot 1 fits it; 0b101 locks that slot and leaves two pieces
        // that are too wide.
        Assert.True(solver.TryChoose(s.board, shapes, 0b111, out var p));
        Assert.Equal(new Placement(1, 7, 7), p);
        Assert.False(solver.TryChoose(s.board, shapes, 0b101, out _));
        Assert.False(solver.TryChoose(s.board, shapes, 0, out _));
    }

    [Fact]
    public void Searching_reads_the_game_only_and_spends_no_more_than_its_budget_and_one_parents_children()
    {
        var s = GameState.New(LevelSpec.Plain(10, 10), new RuleRandom(21));
        var before = s.Digest();
        var solver = new Solver(2_000);

        Assert.True(solver.TryChoose(s, out _));

        Assert.Equal(before, s.Digest());
        // The last parent expanded may overrun the budget by its children, at most 3 pieces x 100
        // anchors, so the limit is 2,300.
        Assert.InRange(solver.lastNodes, 1, 2_000 + 3 * 100);
    }

    [Theory]
    [InlineData(10, 5)]
    [InlineData(8, 9)]
    public void A_game_played_by_the_solver_is_legal_throughout_and_repeats_exactly(int size, long seed)
    {
        var first = Play(size, seed, new Solver(), out var moves);
        // A fresh solver, and one that searched other positions before: the same game.
        var warm = new Solver();
        warm.TryChoose(GameState.New(LevelSpec.Plain(size, size), new RuleRandom(seed + 1)), out _);
        var again = Play(size, seed, warm, out var movesAgain);

        Assert.Equal(first, again);
        Assert.Equal(moves, movesAgain);
        // Guards against two games that match only because both ended early.
        Assert.True(moves.Count > 30, $"only {moves.Count} drops");
    }

    private static string Play(int size, long seed, Solver solver, out List<Placement> moves)
    {
        var s = GameState.New(LevelSpec.Plain(size, size), new RuleRandom(seed));
        var r = new TurnResult();
        moves = new List<Placement>();
        // The cap bounds the run at 400 drops, revives not counted. A digest of an unfinished game
        // compares just as well.
        while (!s.isOver && moves.Count < 400)
        {
            if (s.isReviveOffer)
            {
                s.Revive(ReviveKind.ThreeSingles, r);
                continue;
            }
            Assert.True(solver.TryChoose(s, out var p));
            s.Apply(p.ToMove(), r);
            Assert.True(r.legal, r.refusal);
            moves.Add(p);
        }
        return s.Digest();
    }

    [Fact]
    public void The_greedy_player_kept_for_comparison_takes_the_most_lines_then_the_snuggest_fit()
    {
        var rows = Empty(8, 8);
        rows[7] = "111111..";
        var s = State(rows, Bar2Up, Bar2, null);

        // The gap in row 0 is x = 6 and 7. The upright piece in slot 0 fills only one of them,
        // while the flat one in slot 1 completes the row, so the line count decides.
        Assert.True(GreedyChooser.TryChoose(s, new PieceShape[3], out var p));

        Assert.Equal(new Placement(1, 6, 0), p);
    }
}
