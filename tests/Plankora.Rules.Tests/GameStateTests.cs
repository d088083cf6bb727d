/*
 * Plays turns on game states built from text boards and checks what comes back. A test sets up
 * rows and a bar, calls Apply, Revive or Tick, then reads the state, which carries on from call to
 * call, and the TurnResult, which holds the outcome of one call and can be reused for the next.
 * Rows are written from the top, so the last string is y = 0. Times within a clearing are in
 * microseconds, 80,000 to a step.
 */
using static Plankora.Rules.Tests.Boards;

namespace Plankora.Rules.Tests;

/// <summary>A turn on the model alone: placing, clearing in order, scoring, specials, goals and the verdict.</summary>
public sealed class GameStateTests
{
    private static readonly TileStatus[,] Bar2 = Shape("X", "X");

    /// <summary>
    /// Builds two bottom rows that miss only x = 3; at size 10 each reads 111.111111. The two-high
    /// piece in slot 0 completes both with one drop at (3, 0).
    /// </summary>
    private static GameState TwoRowsOpenAt3(int size = 10)
    {
        var rows = Empty(size, size);
        var row = new string('1', 3) + "." + new string('1', size - 4);
        rows[size - 1] = row;
        rows[size - 2] = row;
        return State(rows, Bar2, One, One);
    }

    [Fact]
    public void A_two_line_clear_scores_its_bonus_and_clears_both_rows_spreading_from_the_dropped_squares()
    {
        var s = TwoRowsOpenAt3();
        var r = new TurnResult();

        var v = s.Apply(new Move(0, 3, 0), r);

        Assert.True(r.legal);
        Assert.Equal(Verdict.GoOn, v);
        Assert.Equal(2, r.linesCleared);
        Assert.Equal(60, r.points);
        Assert.Equal(60, s.score);
        Assert.Equal([new Vector2Int(3, 0), new Vector2Int(3, 1)], r.placed.ToArray());
        Assert.Equal(
            [new ClearSequence(DirectionDestroy.Horizontal, new(3, 0), 0, 7, false), new ClearSequence(DirectionDestroy.Horizontal, new(3, 1), 0, 7, false)],
            r.sequences.ToArray());
        Assert.Equal(0, s.board.count);
        Assert.Equal(20, r.events.Count);
        Assert.All(r.events.ToArray(), e => Assert.Equal(ClearEventKind.Destroyed, e.kind));
        // The dropped squares and their neighbours go at once, then one step every 0.08 s, row 0 before row 1 at each step.
        Assert.Equal([(3, 0), (2, 0), (4, 0), (3, 1), (2, 1), (4, 1), (1, 0), (5, 0)], r.events.ToArray().Take(8).Select(e => (e.x, e.y)));
        Assert.Equal(0, r.events[5].micros);
        Assert.Equal(80_000, r.events[6].micros);
        // The farthest block, x = 9, is six cells from the drop and goes at 5 x 80,000; the
        // clearing lasts seven steps, so it ends later than its last event.
        Assert.Equal(7 * 80_000, r.clearingMicros);
        for (var i = 1; i < r.events.Count; i++) Assert.True(r.events[i].micros >= r.events[i - 1].micros);
        // Each block counts as the colour it was made with (the dropped ones are the piece's).
        Assert.All(r.events.ToArray(), e => Assert.Equal(e.x == 3 ? 2 : 1, e.colour));
    }

    [Fact]
    public void A_drop_that_clears_nothing_scores_one_point_a_square_and_the_last_of_a_set_deals_a_new_one()
    {
        // Only slot 0 is filled, so this drop empties the bar and must bring the next deal.
        var s = State(Empty(8, 8), Bar2);
        var before = s.dealRandom.state;
        var r = new TurnResult();

        s.Apply(new Move(0, 0, 0), r);

        Assert.Equal(2, r.points);
        Assert.Equal(0, r.linesCleared);
        Assert.True(r.dealtSet);
        Assert.NotEqual(before, s.dealRandom.state);
        Assert.All(s.bar.ToArray(), p => Assert.False(p.isEmpty));
        Assert.Equal(1, s.turns);
    }

    /// <summary>
    /// The numbers are slot, x and y on the board of the test below. A piece two wide at x = 7
    /// would reach x = 8 on an eight-wide board, and the block in rows[3] lies at y = 7 - 3 = 4.
    /// </summary>
    public static TheoryData<string, int, int, int> IllegalMoves() => new()
    {
        { "no such slot", 3, 0, 0 },
        { "empty slot", 2, 0, 0 },
        { "off the board", 0, 7, 0 },
        { "on a block", 0, 4, 4 },
    };

    [Theory]
    [MemberData(nameof(IllegalMoves))]
    public void An_illegal_move_is_refused_and_changes_nothing(string what, int slot, int x, int y)
    {
        var rows = Empty(8, 8);
        rows[3] = "....1...";
        var s = State(rows, Shape("XX"), One);
        var r = new TurnResult();

        s.Apply(new Move(slot, x, y), r);

        Assert.False(r.legal, what);
        Assert.NotNull(r.refusal);
        Assert.Equal(1, s.board.count);
        Assert.Equal(0, s.turns);
        Assert.False(s.bar[0].isEmpty);
    }

    [Fact]
    public void A_drop_that_wins_the_level_and_leaves_no_move_is_a_win_with_no_offer()
    {
        // The drop scores one point, which meets the goal of 1, while the Square3 left in the bar
        // fits nowhere. Both endings hold at once and the win must decide.
        var spec = Level(["1.1.", ".1.1", "1.1.", ".1.."], isLevel: true);
        spec.goals.Add((ConditionPassLevelType.TargetScore, 1));
        var s = State(spec, One, Square3);
        var r = new TurnResult();

        var v = s.Apply(new Move(0, 0, 0), r);

        Assert.Equal(Verdict.LevelWon, v);
        Assert.True(r.isOver);
        Assert.False(r.reviveOffered);
        // The revive is used up when the offer opens, not when it is taken, so an untouched count
        // shows that no offer was made.
        Assert.Equal(1, s.revivesLeft);
    }

    [Fact]
    public void A_won_level_beats_a_bomb_blast_which_beats_no_move()
    {
        // A bomb at 1 goes to 0 with the drop and is still standing when the board settles.
        var rows = new[] { "b.1.", ".1.1", "1.1.", ".1.." };
        var won = Level(rows, isLevel: true);
        won.goals.Add((ConditionPassLevelType.TargetScore, 1));
        var r = new TurnResult();
        Assert.Equal(Verdict.LevelWon, State(won, One, Square3).Apply(new Move(0, 0, 0), r));

        // The same board and drop without the goal: the blast and the missing move both hold, and
        // the blast is reported.
        var blast = State(Level(rows, isLevel: true), One, Square3);
        Assert.Equal(Verdict.BombBlast, blast.Apply(new Move(0, 0, 0), r));
        // The bomb stands in the first string, the top row, hence y = 3 on a board four high.
        Assert.Equal(new Vector2Int(0, 3), r.blastCell);
        Assert.True(r.isOver);
        Assert.False(r.reviveOffered);
    }

    [Fact]
    public void No_move_opens_the_offer_once_and_the_next_no_move_ends_the_game()
    {
        var s = State(["1.1.", ".1.1", "1.1.", ".1.."], One, Square3);
        var r = new TurnResult();

        Assert.Equal(Verdict.NoMove, s.Apply(new Move(0, 0, 0), r));
        Assert.True(r.reviveOffered);
        Assert.False(r.isOver);
        Assert.Equal(0, s.revivesLeft);
        // Square3 would not fit here in any case, so the text of the refusal is checked to show
        // that the open offer is the reason.
        s.Apply(new Move(1, 0, 0), r);
        Assert.False(r.legal);
        Assert.Contains("offer", r.refusal);

        s.Revive(ReviveKind.ThreeSingles, r);
        Assert.Equal(Verdict.GoOn, r.verdict);
        Assert.All(s.bar.ToArray(), p => Assert.Equal(1, p.compiled.blockCount));
        Assert.Equal(0, s.revivesLeft);
    }

    [Fact]
    public void Three_singles_on_a_board_with_no_room_end_the_game_at_once()
    {
        // A brick in every row and column: no line can complete.
        var s = State(["111B", "11B1", "1B11", "B.11"], One, Square3);
        var r = new TurnResult();
        // This fills the last empty cell, so the singles offered next have nowhere to go.
        s.Apply(new Move(0, 1, 0), r);
        Assert.True(r.reviveOffered);

        s.Revive(ReviveKind.ThreeSingles, r);

        Assert.Equal(Verdict.NoMove, r.verdict);
        Assert.True(r.isOver);
    }

    [Fact]
    public void Ice_in_a_cleared_line_comes_off_and_its_block_stays_until_its_next_line()
    {
        // The drop at (0, 0) completes column 0 and row 0; the iced block at (2, 0) is in the row.
        var s = State(["1...", "1...", "1...", ".1I1"], One);
        var r = new TurnResult();

        s.Apply(new Move(0, 0, 0), r);

        Assert.Equal(2, r.linesCleared);
        Assert.True(s.board.IsOccupied(2, 0));
        Assert.Empty(s.ObjectsAt(2, 0).ToArray());
        Assert.Contains(r.events.ToArray(), e => e is { x: 2, y: 0, kind: ClearEventKind.ObjectBroken, objectKind: AdditionBlockType.Ice });
        Assert.Equal(1, s.board.count);

        // The first drop emptied the bar and brought a dealt set, so two slots are overwritten
        // with known pieces. XX covers x = 0 and 1, the single covers x = 3, and the block freed
        // of its ice at x = 2 completes row 0.
        s.SetSlot(0, Shape("XX"), 3);
        s.SetSlot(1, One, 3);
        s.Apply(new Move(0, 0, 0), r);
        s.Apply(new Move(1, 3, 0), r);
        Assert.Equal(1, r.linesCleared);
        Assert.Equal(0, s.board.count);
    }

    [Fact]
    public void A_rocket_starts_its_sequences_when_the_clearing_reaches_it_and_they_run_from_there()
    {
        var rows = Empty(8, 8);
        rows[7] = ".1111R11";
        rows[1] = "....11..";
        var s = State(rows, One, One);
        var r = new TurnResult();

        s.Apply(new Move(0, 0, 0), r);

        var fired = Assert.Single(r.events.ToArray(), e => e.rocket != AdditionBlockType.None);
        Assert.Equal((5, 0), (fired.x, fired.y));
        // The rocket is five cells from the drop. Direct neighbours go at time 0, so it is reached
        // after 5 - 1 = 4 steps.
        Assert.Equal(4 * 80_000, fired.micros);
        Assert.Equal(3, r.sequences.Count);
        Assert.Equal(new ClearSequence(DirectionDestroy.Vertical, new(5, 0), 4 * 80_000, 8, true), r.sequences[2]);
        var hit = Assert.Single(r.events.ToArray(), e => (e.x, e.y) == (5, 6));
        // This block is six cells above the rocket, so it goes five steps after the rocket's own
        // start, not after the drop.
        Assert.Equal(4 * 80_000 + 5 * 80_000, hit.micros);
        Assert.False(s.board.IsOccupied(5, 6));
        // The rocket sweeps column 5 here, so the neighbour in column 4 stays, and the sweep does
        // not count as a cleared line.
        Assert.True(s.board.IsOccupied(4, 6));
        Assert.Equal(1, r.linesCleared);
    }

    [Fact]
    public void A_brick_keeps_its_lines_from_completing()
    {
        var s = State(["....", "....", "....", "B11."], One, One);
        var r = new TurnResult();
        s.Apply(new Move(0, 3, 0), r);
        Assert.Equal(0, r.linesCleared);
        Assert.Equal(4, s.board.count);
    }

    [Fact]
    public void A_revive_draws_from_its_own_stream_and_leaves_the_deal_stream_as_it_was()
    {
        var s = State(["1.1.", ".1.1", "1.1.", ".1.."], One, Square3);
        var r = new TurnResult();
        s.Apply(new Move(0, 0, 0), r);
        var deal = s.dealRandom.state;
        // Asking for the corner must not use it up: the revive has to clear at this same corner.
        var corner = s.ReviveCorner();

        s.Revive(ReviveKind.ClearArea, r, time: 3);

        Assert.Equal(deal, s.dealRandom.state);
        Assert.Equal(corner, r.reviveCorner);
        // The revive came at 3 s and holds the countdown for 2.5 s.
        Assert.Equal(5.5, s.countdownPausedUntil);
        // Nothing may be revived without an offer.
        Assert.Equal(Verdict.GoOn, s.Revive(ReviveKind.ThreeSingles, r));
        Assert.False(r.legal);
    }

    [Fact]
    public void A_timed_level_loses_a_second_a_tick_stands_still_during_an_offer_and_a_bonus_and_runs_out_once()
    {
        var spec = Level(["T11.", "....", "....", "...."], isLevel: true);
        spec.timeLimit = 4;
        // The goal is out of reach, so the line cleared below does not win the level and time can
        // run out.
        spec.goals.Add((ConditionPassLevelType.TargetScore, 5000));
        var s = State(spec, One, One);
        var r = new TurnResult();

        s.Tick(0);
        s.Tick(1);
        Assert.Equal(2, s.timeLeft);
        // The bonus breaks at 1.5 s: 5 seconds back (up to 4), and the tick at 1.7 is skipped.
        s.Apply(new Move(0, 3, 3, time: 1.5), r);
        Assert.Equal(1, r.linesCleared);
        // The result reports the seconds really gained, 4 - 2 = 2, and not the 5 that the block
        // carries.
        Assert.Equal(2, r.timeBonusSeconds);
        Assert.Equal(4, s.timeLeft);
        s.Tick(1.7);
        Assert.Equal(4, s.timeLeft);
        // The ticks at 2, 3, 4 and 5 take the four seconds down to zero, so the pause from the
        // bonus has to be over by 2 s.
        for (var t = 2; t < 6; t++) s.Tick(t);
        Assert.Equal(Verdict.TimeOut, s.verdict);
        Assert.True(s.isOver);
        Assert.Equal(0, s.timeLeft);
        s.Tick(7);
        Assert.Equal(0, s.timeLeft);
    }

    [Fact]
    public void The_same_seed_deals_the_same_sets()
    {
        // Writes out five sets, the one New deals and four from DealSet, with each piece's colour
        // and cells. DealSet replaces the bar without a piece being played, so only the seed
        // shapes the text.
        static string Sets(int seed)
        {
            var s = GameState.New(LevelSpec.Plain(10, 10), new RuleRandom(seed));
            var text = new System.Text.StringBuilder();
            for (var k = 0; k < 5; k++)
            {
                foreach (var p in s.bar) text.Append(p.colour).Append(':').Append(p.compiled.cells).Append(' ');
                s.DealSet();
            }
            return text.ToString();
        }
        Assert.Equal(Sets(5), Sets(5));
        Assert.NotEqual(Sets(5), Sets(6));
    }
}
