namespace Plankora.Tests.Board;

/// <summary>The order of events in one turn, and when the no-move verdict may be drawn.</summary>
public class TurnTests
{
    [Fact]
    public void A_drop_that_clears_nothing_unlocks_ends_the_turn_scores_its_blocks_and_the_last_of_a_set_deals_anew()
    {
        using var g = new BoardGame(GameModeType.Classic88);
        g.ClearBar();
        g.Deal(0, BoardGame.Shape("XX", "XX"));
        var log = new EventLog(g.hub.gameEvents);

        g.Drop(0, 0, 0);
        g.host.Until(() => !g.board.bar.isDealing, 2);

        // Scored first, then the board settles (unlock), then the new set locks until it has arrived.
        Assert.Equal(new[] { "EndTurn", "Score 4", "Unlock", "Lock", "Unlock" }, log.entries);
    }

    [Fact]
    public void A_drop_that_clears_a_line_destroys_its_first_blocks_locks_scores_the_bonus_and_unlocks_when_clearing_ends()
    {
        using var g = new BoardGame(GameModeType.Classic88);
        g.ClearBar();
        for (var x = 0; x < 7; x++) g.board.cells.SpawnBlockInCell(x, 0, 0);
        g.Deal(0, BoardGame.Shape("X"));
        var log = new EventLog(g.hub.gameEvents);

        g.Drop(0, 7, 0);
        // Right after the release: the bonus is in first (a goal met by a broken block ends the game with it), the
        // dropped cell and its neighbour are gone, a new set is on its way.
        Assert.Equal(new[] { "Score 20", "Destroy", "Destroy", "Lock", "Lock" }, log.entries);

        // The set arrives (0.5 s) before the row is clear (7 steps, 0.56 s): its unlock is dropped, the end of clearing unlocks.
        g.host.Until(() => g.board.turns.ReportThreadDestroy == 0, 2);
        g.host.Until(() => !g.board.bar.isDealing, 1);
        Assert.Equal(
            new[] { "Score 20", "Destroy", "Destroy", "Lock", "Lock", "Destroy", "Destroy", "Destroy", "Destroy", "Destroy", "Destroy", "Unlock" },
            log.entries);
        Assert.Equal(1, g.Requests("AudioSources/Sounds/ting"));
        Assert.False(g.board.isLockInput);
    }

    [Theory]
    // Group 1, variant 1 is the line of four, variant 2 the line of five.
    [InlineData(1, false)]
    [InlineData(2, true)]
    public void Pieces_arriving_while_lines_still_clear_get_their_verdict_only_when_clearing_ends(int variant, bool endsTheGame)
    {
        // Every set is three lines of four (or five): the draw picks group 1, the variant, and colour alike.
        var rng = new ScriptedRandom((low, high) => high == 100 ? 50 : high == 3 ? 1 : high == 6 ? variant : low);
        using var g = new BoardGame(GameModeType.Classic1010, rng);
        var ended = new List<EndGameType>();
        g.hub.gameEvents.onEndGame += (_, t) => ended.Add(t);
        // The revive is used up, so a verdict of no move ends the game at once.
        g.board.cntRevive = 0;
        g.ClearBar();
        // Columns 7..9 are full up to row 8; a line of four fits only in row 0 or 1 once they are clear (cell 6 is free there).
        g.Layout(
            "XX.XXXX...",
            ".XXXXXXXXX",
            "XXXXX.XXXX",
            "XXXX.XXXXX",
            "XXX.XXXXXX",
            "XX.XXXXXXX",
            "X.XXXXXXXX",
            ".XXXXXXXXX",
            "XXXXXX.XXX",
            "XXXXXX.XXX");
        g.Deal(0, BoardGame.Shape("XXX"));

        g.Drop(0, 7, 9);
        Assert.Equal(3, g.board.turns.ReportThreadDestroy);
        g.host.Until(() => !g.board.bar.isDealing, 1);

        // The set is in and found nothing to fit on the half-cleared board, yet no verdict is drawn.
        Assert.True(g.board.turns.ReportThreadDestroy > 0, "clearing should still run when the set arrives");
        // Their locks already follow the rules' board, which has settled with the drop.
        Assert.All(g.board.bar.groupBlockInBar, p => Assert.Equal(endsTheGame, p!.isLock));
        Assert.Empty(ended);
        Assert.False(g.board.isEndGame);

        g.host.Until(() => g.board.turns.ReportThreadDestroy == 0, 1);
        g.host.Frame();
        Assert.Equal(endsTheGame, g.board.isEndGame);
        Assert.Equal(endsTheGame ? new[] { EndGameType.Nomove } : [], ended);
        Assert.All(g.board.bar.groupBlockInBar, p => Assert.Equal(endsTheGame, p!.isLock));
    }

    [Theory]
    [InlineData(GameModeType.Classic88)]
    [InlineData(GameModeType.Classic1010)]
    public void A_piece_picked_while_its_set_still_slides_in_does_not_keep_the_game_from_ending(GameModeType mode)
    {
        // Every set: a single square in slot 0, 3 x 3 squares (group 3, variant 0) in slots 1 and 2.
        var piece = 0;
        var rng = new ScriptedRandom((low, high) => high == 100 ? (piece++ % 3 == 0 ? 50 : 0) : low);
        using var g = new BoardGame(mode, rng);
        var b = g.board;
        b.cntRevive = 0;
        int w = b.cells.matrix_width, h = b.cells.matrix_height;
        g.ClearBar();
        // The bottom row full but for its middle cell, a checkerboard above: no 3 x 3 fits, before or after the clear.
        for (var x = 0; x < w; x++)
        {
            if (x != w / 2) b.cells.SpawnBlockInCell(x, 0, 0);
            for (var y = 1; y < h; y++)
                if ((x + y) % 2 == 0) b.cells.SpawnBlockInCell(x, y, 0);
        }
        g.Deal(0, BoardGame.Shape("X"));

        // The last piece of the set clears the row from its middle: clearing ends (0.32 s, 0.4 s) before the slide (0.5 s).
        g.Drop(0, w / 2, 0);
        Assert.True(b.bar.isDealing);
        g.host.Until(() => b.turns.ReportThreadDestroy == 0, 1);
        Assert.True(b.bar.isDealing, "the new set should still slide in when clearing ends");
        Assert.False(b.isLockInput);

        // The player catches the sliding single square and drops it; the two big squares fit nowhere.
        var single = b.bar.groupBlockInBar[0]!;
        g.PressSlot(0);
        Assert.Same(single, b.drag.groupBlockSelected);
        g.MoveTo(single, 0, 0);
        g.Release();

        g.host.Until(() => b.isEndGame, 3, "the game to end");
        Assert.False(b.bar.isDealing);
        Assert.True(b.bar.groupBlockInBar[1]!.isLock);
        Assert.True(b.bar.groupBlockInBar[2]!.isLock);
    }
}
