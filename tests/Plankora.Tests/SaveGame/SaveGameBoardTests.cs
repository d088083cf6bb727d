/*
 * Plays whole games on a board over an in-memory prefs store and checks the record the board
 * writes and what the next board makes of it. A test either lets the board write its record,
 * through the quit handlers, a game event or a completed turn, or puts a prepared record in the
 * store before the board starts. A later board over the same store then stands for the next run.
 * The record is read back through `Stored` and compared with the live board by `ShownGame.Equal`,
 * or field by field. Log lines are gathered because a refused record shows itself there.
 */
using Plankora.Engine;
using Plankora.Tests.Board;

namespace Plankora.Tests.SaveGame;

/// <summary>The board storing its game and restoring it in the next run: on quit, on leave, at the end, on
/// restart and after every completed turn.</summary>
[Collection(SerialCollection.Name)]
public sealed class SaveGameBoardTests : IDisposable
{
    private const GameModeType Mode = GameModeType.Classic88;
    /// <summary>
    /// Outlives the boards of a test, so it is what one run hands to the next. xUnit makes a new
    /// instance of the class for each test, so no test sees another's record.
    /// </summary>
    private readonly MemoryPrefsStore _store = new();
    private readonly List<string> _log = [];

    /// <summary>
    /// The event belongs to the type, not to a board, so a handler left on it would go on
    /// collecting lines from later tests. Dispose has to take it off again.
    /// </summary>
    public SaveGameBoardTests() => Mylog.Logged += _log.Add;

    public void Dispose() => Mylog.Logged -= _log.Add;

    /// <summary>
    /// A second call within a test reads what the first board left behind. Pass false for
    /// `waitReady` to get the board while its pieces are still arriving.
    /// </summary>
    private BoardGame Start(bool waitReady = true) => new(Mode, prefs: _store, waitReady: waitReady);

    private GameModeSaveModel Stored() => ShownGame.Stored(_store, Mode);

    private string? StoredText => _store.GetString(PrefsMgr.GameStatusKey(Mode));

    /// <summary>One hole per row and per column, no two side by side: a single square fits, nothing wider does.</summary>
    private static void Sieve(GameLogicController b)
    {
        // The hole of column x is at y = 3x mod 8, giving 0, 3, 6, 1, 4, 7, 2, 5. Each row turns
        // up once, and neighbouring columns differ by 3 or 5, so no two holes touch and no line is
        // full.
        for (var x = 0; x < 8; x++)
            for (var y = 0; y < 8; y++)
                if (y != 3 * x % 8) b.cells.SpawnBlockInCell(x, y, (x + y) % GameConfig.MaxTypeBlock);
    }

    private static void WriteRecord(IPrefsStore store, GameModeSaveModel record) =>
        store.SetString(PrefsMgr.GameStatusKey(Mode), XMLSerializerUltil.SerializeXML(record));

    private static GameModeSaveModel Record(params GroupBlockModel[] bar)
    {
        // The sample supplies a well-formed 8 by 8 record. Its board is then emptied, -1 being an
        // empty cell, and two blocks go into opposite corners so that a restored board is easy to
        // tell from a new one.
        var record = SaveGameSamples.Game(8, 8);
        foreach (var column in record.matrix!)
            foreach (var cell in column) cell.blocktype = -1;
        record.matrix[0][0].blocktype = 3;
        record.matrix[7][7].blocktype = 5;
        record.groupBlocks = bar;
        record.currentScore = 77;
        return record;
    }

    [Fact]
    public void Quitting_and_starting_again_restores_board_bar_score_and_revives_and_the_pieces_slide_in()
    {
        GameModeSaveModel stored;
        using (var g = Start())
        {
            var b = g.board;
            g.ClearBar();
            Sieve(b);
            g.Deal(0, BoardGame.Shape("X"));
            g.Deal(2, BoardGame.Shape("XX"));
            // The pieces were dealt by hand, so the count is set to match the two filled slots.
            b.bar.CountGroupBlock = 2;
            g.hub.generalVariables.ScoreGame = 345;
            b.cntRevive = 0;

            g.host.world.RunQuitHandlers();
            // Read and compared while the first board still exists. The same record is the
            // yardstick for the second board below.
            stored = Stored();
            ShownGame.Equal(stored, b, g.hub);
        }

        using var again = Start(waitReady: false);
        again.host.Until(() => again.board.bar.groupBlockInBar[2] is { } p && p.gameObject.activeSelf, 10, "the stored pieces");
        var board = again.board;
        // The slot's own position is where the piece must come to rest: more than 1 to the right
        // of it now, equal to three decimals once the board is ready.
        var slotX = board.bar.trSlotBlockBar[2].localPosition.X;
        Assert.True(board.bar.groupBlockInBar[2]!.transform.localPosition.X > slotX + 1f, "the pieces slide in from the right");
        Assert.True(board.isLockInput);
        again.WaitReady();

        ShownGame.Equal(stored, board, again.hub);
        Assert.Equal(slotX, board.bar.groupBlockInBar[2]!.transform.localPosition.X, 3);
        Assert.Equal(2, board.bar.CountGroupBlock);
        // The no-move test ran on arrival: the pair fits nowhere, the single square does.
        Assert.True(board.bar.groupBlockInBar[2]!.isLock);
        Assert.False(board.bar.groupBlockInBar[0]!.isLock);
        // A refused record logs a line with this start, so its absence shows that the stored game
        // was taken as it was.
        Assert.DoesNotContain(_log, l => l.StartsWith("saved game", StringComparison.Ordinal));
    }

    [Fact]
    public void A_stored_game_without_its_time_left_is_resumed_and_kept()
    {
        // A `GroupBlockModel` left at its defaults is an empty slot, so this bar holds one single
        // square in slot 0.
        var record = Record(new GroupBlockModel { indexBar = 0, blockType = 2, matrixShape = [[TileStatus.Available]] }, new GroupBlockModel(), new GroupBlockModel());
        var text = XMLSerializerUltil.SerializeXML(record);
        var at = text.IndexOf("<TimeRemain>", StringComparison.Ordinal);
        // Cuts from the line break before the tag up to the one after it. The second part starts
        // with that break, so the neighbouring lines stay apart and the rest of the text is
        // unchanged.
        text = string.Concat(text.AsSpan(0, text.LastIndexOf('\n', at)), text.AsSpan(text.IndexOf('\n', at)));
        Assert.DoesNotContain("TimeRemain", text);
        _store.SetString(PrefsMgr.GameStatusKey(Mode), text);

        using var g = Start();

        Assert.Equal(77, g.hub.generalVariables.ScoreGame);
        Assert.NotNull(g.board.cells.GetBlock(0, 0));
        Assert.NotNull(g.board.cells.GetBlock(7, 7));
        // Starting must not spoil the record either: it is still marked resumable and still holds
        // the stored score.
        Assert.True(Stored().isDataAvailable);
        Assert.Equal(77, Stored().currentScore);
    }

    [Fact]
    public void A_restored_game_deals_on_the_pieces_the_stored_game_would_have_dealt()
    {
        static string NextSet(BoardGame g)
        {
            // The squares go to columns 0, 2 and 4 of row 0, which completes no line. The third
            // empties the bar, so what is read afterwards is the newly dealt set, as colour and
            // tile states.
            for (var slot = 0; slot < 3; slot++) g.Drop(slot, 2 * slot, 0);
            g.WaitReady();
            return string.Join(" | ", g.board.session.bar.Select(p => $"{p.colour}:{string.Join(",", p.shape!.Cast<TileStatus>().Select(t => (int)t))}"));
        }

        var copy = new MemoryPrefsStore();
        string played;
        using (var g = Start())
        {
            g.ClearBar();
            for (var slot = 0; slot < 3; slot++) g.Deal(slot, BoardGame.Shape("X"));
            g.board.bar.CountGroupBlock = 3;
            // The block keeps the board from being empty, since an empty board is not stored as a
            // game to resume when leaving.
            g.board.cells.SpawnBlockInCell(7, 7, 1);
            g.host.world.RunQuitHandlers();
            // Taken before play goes on: completed turns are stored too, so by the end of
            // `NextSet` the record in `_store` would be a later one.
            copy.SetString(PrefsMgr.GameStatusKey(Mode), StoredText!);
            played = NextSet(g);
        }

        using var again = new BoardGame(Mode, prefs: copy);
        Assert.Equal(played, NextSet(again));
    }

    [Fact]
    public void A_bar_stored_with_pieces_in_slots_0_and_2_restores_those_two_and_deals_after_both_are_placed()
    {
        // Slot 1 has a block type but an `indexBar` of -1. The index decides whether a slot is
        // filled, so this piece must not appear.
        WriteRecord(_store, Record(
            new GroupBlockModel { indexBar = 0, blockType = 1, matrixShape = [[TileStatus.Available]] },
            new GroupBlockModel { indexBar = -1, blockType = 4 },
            new GroupBlockModel { indexBar = 2, blockType = 2, matrixShape = [[TileStatus.Available, TileStatus.Available]] }));

        using var g = Start();
        var b = g.board;
        Assert.Equal(2, b.bar.CountGroupBlock);
        Assert.False(PieceBar.IsPieceInSlot(b.bar.groupBlockInBar[1], 1));
        Assert.Equal(77, g.hub.generalVariables.ScoreGame);
        Assert.Equal(3, b.cells.GetBlock(0, 0)!.blocktype);
        Assert.Equal(3, b.cells.GetBlock(0, 0)!.cache_blocktype);

        g.Drop(0, 3, 3);
        // Gives a wrong early deal time to happen. With one piece left the count must fall to 1
        // and stay there until slot 2 is placed as well.
        g.host.Frames(10);
        Assert.Equal(1, b.bar.CountGroupBlock);
        g.Drop(2, 5, 1);
        g.WaitReady();
        Assert.All(Enumerable.Range(0, 3), i => Assert.True(PieceBar.IsPieceInSlot(b.bar.groupBlockInBar[i], i)));
        Assert.Equal(3, b.bar.CountGroupBlock);
        // Placing scores one point per square when no line clears: 77 stored, 1 for the single
        // square and 2 for the pair make 80.
        Assert.Equal(77 + 1 + 2, g.hub.generalVariables.ScoreGame);
    }

    [Fact]
    public void A_record_whose_bar_is_empty_deals_a_new_set_on_the_stored_board()
    {
        WriteRecord(_store, Record(new GroupBlockModel(), new GroupBlockModel(), new GroupBlockModel()));

        using var g = Start();

        Assert.Equal(3, g.board.bar.CountGroupBlock);
        Assert.All(Enumerable.Range(0, 3), i => Assert.True(PieceBar.IsPieceInSlot(g.board.bar.groupBlockInBar[i], i)));
        // Only the two corner blocks of the record: dealing a new set adds nothing to the board.
        Assert.Equal(2, g.board.cells.GetCountTileMatrix());
        Assert.Equal(77, g.hub.generalVariables.ScoreGame);
    }

    [Fact]
    public void Every_completed_turn_is_stored_a_clearing_one_once_its_lines_are_gone()
    {
        using var g = Start();
        var b = g.board;
        g.ClearBar();
        // Row 0 lacks just the cell at x = 0, so the single square dealt to slot 0 can complete it
        // later.
        for (var x = 1; x < 8; x++) b.cells.SpawnBlockInCell(x, 0, 2);
        g.Deal(0, BoardGame.Shape("X"));
        g.Deal(1, BoardGame.Shape("XX"));
        g.Deal(2, BoardGame.Shape("X"));
        b.bar.CountGroupBlock = 3;

        // A plain turn first: the pair in row 4 completes nothing and scores 2, which marks this
        // record in the checks below.
        g.Drop(1, 2, 4);
        g.host.Until(() => !b.isLockInput, 3, "the drop to settle");
        var afterPlain = Stored();
        ShownGame.Equal(afterPlain, b, g.hub);
        Assert.Equal(2, g.hub.generalVariables.ScoreGame);

        // Completing row 0: while its blocks are still being cleared the last completed turn stays stored.
        g.Drop(0, 0, 0);
        Assert.True(b.turns.ReportThreadDestroy > 0);
        Assert.Equal(2, Stored().currentScore);
        g.host.Until(() => b.turns.ReportThreadDestroy == 0, 3, "the clearing to end");
        var afterClear = Stored();
        ShownGame.Equal(afterClear, b, g.hub);
        // The clearing drop adds 20 in all, with no separate point for the square that was placed,
        // so the score goes from 2 to 22.
        Assert.Equal(2 + 20, afterClear.currentScore);
        Assert.All(Enumerable.Range(0, 8), x => Assert.Equal(-1, afterClear.matrix![x][0].blocktype));
        // Slots 0 and 1 have been played and are stored with a negative index; the square in slot
        // 2 is still there.
        Assert.Equal(2, afterClear.groupBlocks!.Count(p => p.indexBar < 0));
    }

    [Fact]
    public void A_turn_that_opens_the_revive_offer_is_stored_with_that_revive_and_time_stays_stopped()
    {
        using var g = Start();
        var b = g.board;
        // A revive screen to show; what is on it does not matter here.
        g.host.world.resources.Register("UI/PopupRevive", new Template("PopupRevive", _ => { }));
        g.ClearBar();
        // Two holes in every row and column, none side by side: single squares fit, pairs never do, and filling one
        // hole completes no line.
        for (var x = 0; x < 8; x++)
            for (var y = 0; y < 8; y++)
                if ((x + 3 * y) % 4 != 0) b.cells.SpawnBlockInCell(x, y, 1);
        var single = g.Deal(0, BoardGame.Shape("X")).blockType;
        g.Deal(2, BoardGame.Shape("XX"));
        b.bar.CountGroupBlock = 2;

        // Holes lie where x and y leave the same remainder by 4. Filling (0,0) leaves (4,0) open
        // in its row and (0,4) in its column, so nothing clears, and the remaining pair fits
        // nowhere.
        g.Drop(0, 0, 0);

        Assert.True(b.isReviveOffer);
        // The live counter is already down to 0 while the offer is open, but the record must say
        // 1. Otherwise quitting at the offer would cost the player the revive.
        Assert.Equal(0, b.cntRevive);
        Assert.Equal(0f, g.host.world.clock.timeScale);
        var stored = Stored();
        Assert.Equal(1, stored.remainRevive);
        Assert.Equal(single, stored.matrix![0][0].blocktype);
        Assert.Equal(1, stored.currentScore);

        using var again = new BoardGame(Mode, prefs: _store, waitReady: false);
        // The counter is read while the pieces are still being dealt. The stored pair still has no
        // place, so waiting for the board to be ready could bring up the next offer first.
        again.host.Until(() => again.board.bar.isDealing, 10, "the stored pieces");
        Assert.Equal(1, again.board.cntRevive);
    }

    [Fact]
    public void Quitting_mid_drag_stores_the_piece_in_the_bar_and_not_its_preview_on_the_board()
    {
        using var g = Start();
        var b = g.board;
        g.ClearBar();
        b.cells.SpawnBlockInCell(7, 7, 0);
        var piece = g.Deal(1, BoardGame.Shape("XXX"));
        b.bar.CountGroupBlock = 1;
        g.PressSlot(1);
        g.MoveTo(piece, 2, 2);
        // One block placed beforehand plus the three preview tiles under the held piece. This
        // proves the preview is on the board when the quit handlers run.
        Assert.Equal(4, b.cells.GetCountTileMatrix());

        g.host.world.RunQuitHandlers();

        var stored = Stored();
        Assert.Equal(1, stored.matrix!.SelectMany(c => c).Count(cell => cell.blocktype >= 0));
        var inBar = Assert.Single(stored.groupBlocks!, p => p.indexBar >= 0);
        Assert.Equal((1, piece.blockType), (inBar.indexBar, inBar.blockType));
        // The outer array runs along x, so a row of three is three columns of one tile each.
        Assert.Equal([[TileStatus.Available], [TileStatus.Available], [TileStatus.Available]], inBar.matrixShape);
        g.Release();
    }

    [Fact]
    public void Quitting_while_lines_clear_stores_the_board_as_it_is_once_they_are_gone()
    {
        using var g = Start();
        var b = g.board;
        g.ClearBar();
        // Column 4 lacks only y = 7, which the drop fills. The block at (0,5) lies outside the
        // column and must be the one survivor.
        for (var y = 0; y < 7; y++) b.cells.SpawnBlockInCell(4, y, 1);
        b.cells.SpawnBlockInCell(0, 5, 2);
        g.Deal(0, BoardGame.Shape("X"));
        g.Deal(2, BoardGame.Shape("XX"));
        b.bar.CountGroupBlock = 2;

        g.Drop(0, 4, 7);
        g.host.Frames(3);
        Assert.True(b.turns.ReportThreadDestroy > 0);
        // The finished board holds one block, so a count above 2 shows that the quit falls in the
        // middle of the clearing.
        Assert.True(b.cells.GetCountTileMatrix() > 2, "blocks of the column are still there");

        g.host.world.RunQuitHandlers();

        var stored = Stored();
        Assert.Equal(20, stored.currentScore);
        Assert.Equal(2, stored.matrix![0][5].blocktype);
        Assert.Equal(1, stored.matrix.SelectMany(c => c).Count(c => c.blocktype >= 0));
        Assert.Equal([2], stored.groupBlocks!.Where(p => p.indexBar >= 0).Select(p => p.indexBar));
    }

    [Fact]
    public void Leaving_with_an_empty_board_stores_no_game_and_the_next_entry_starts_at_0()
    {
        using var g = Start();
        // A score alone does not make a game resumable: with no block on the board, these 500
        // points must not come back.
        g.hub.generalVariables.ScoreGame = 500;
        g.hub.gameEvents.RaiseLeaveGameplay();
        Assert.False(Stored().isDataAvailable);

        g.hub.sceneMgr.LoadSceneGameplay();
        g.WaitReady();
        Assert.Equal(0, g.hub.generalVariables.ScoreGame);
        Assert.Equal(3, g.board.bar.CountGroupBlock);
    }

    [Fact]
    public void Leaving_stores_the_game_and_entering_the_mode_again_restores_it_even_if_the_app_quits_before_it_is_back()
    {
        using var g = Start();
        var b = g.board;
        b.cells.SpawnBlockInCell(3, 3, 4);
        g.hub.generalVariables.ScoreGame = 60;
        g.hub.gameEvents.RaiseLeaveGameplay();
        g.hub.sceneMgr.LoadSceneHome();
        g.host.Frames(5);
        var left = StoredText;
        Assert.True(Stored().isDataAvailable);

        // Back in the mode and gone again before the board is set up: the empty board is not the game.
        g.hub.sceneMgr.LoadSceneGameplay();
        // Two frames are too few for the board to be set up, so the quit handlers run while it is
        // still empty. Storing that state would overwrite the game left behind, hence the
        // comparison of the whole text.
        g.host.Frames(2);
        g.host.world.RunQuitHandlers();
        Assert.Equal(left, StoredText);

        using var again = Start();
        Assert.Equal(4, again.board.cells.GetBlock(3, 3)!.blocktype);
        Assert.Equal(60, again.hub.generalVariables.ScoreGame);
    }

    [Fact]
    public void Ending_a_game_stores_it_as_not_resumable_and_keeps_the_last_resumable_board_in_the_text()
    {
        using (var g = Start())
        {
            g.board.cells.SpawnBlockInCell(1, 1, 0);
            g.hub.generalVariables.ScoreGame = 40;
            g.host.world.RunQuitHandlers();
            var before = Stored();
            Assert.True(before.isDataAvailable);

            // Placed after the record was written. The end of the game must only turn the
            // resumable flag off, so this block has to be missing from the stored board while the
            // one at (1,1) stays.
            g.board.cells.SpawnBlockInCell(2, 2, 0);
            g.hub.gameEvents.RaiseEndGame(false, EndGameType.Nomove);

            var after = Stored();
            Assert.False(after.isDataAvailable);
            Assert.Equal(40, after.currentScore);
            Assert.Equal(-1, after.matrix![2][2].blocktype);
            Assert.Equal(0, after.matrix[1][1].blocktype);
        }

        using var again = Start();
        Assert.Equal(0, again.board.cells.GetCountTileMatrix());
        Assert.Equal(0, again.hub.generalVariables.ScoreGame);
    }

    [Fact]
    public void Restart_marks_the_stored_game_not_resumable_and_starts_a_new_one()
    {
        using var g = Start();
        g.board.cells.SpawnBlockInCell(1, 1, 0);
        g.host.world.RunQuitHandlers();
        Assert.True(Stored().isDataAvailable);

        g.hub.gameEvents.RaiseRestart();
        // Checked before waiting, so the old record must be marked during the restart itself and
        // not when the new board is ready.
        Assert.False(Stored().isDataAvailable);
        g.WaitReady();
        Assert.Equal(0, g.board.cells.GetCountTileMatrix());
        Assert.Equal(3, g.board.bar.CountGroupBlock);
    }

    [Fact]
    public void An_unusable_stored_game_starts_a_new_one_with_one_line_and_the_first_turn_replaces_it()
    {
        // A record of 10 by 10 under the key of an 8 by 8 mode: well-formed text that does not fit
        // the board.
        _store.SetString(PrefsMgr.GameStatusKey(Mode), SaveGameSamples.Text(10, 10));

        using var g = Start();
        var b = g.board;
        Assert.Equal(0, b.cells.GetCountTileMatrix());
        Assert.Equal(0, g.hub.generalVariables.ScoreGame);
        Assert.Single(_log, l => l.StartsWith("saved game Classic88: the board has 10 columns", StringComparison.Ordinal));

        var piece = b.bar.groupBlockInBar[0]!;
        // Which piece was dealt is not known here, so the board is asked for a place where it
        // fits.
        Assert.True(b.cells.TryFindAnchor(piece.matrixBlockChilds, out var at));
        g.Drop(0, at.x, at.y);
        g.host.Until(() => !b.isLockInput, 3, "the drop to settle");
        ShownGame.Equal(Stored(), b, g.hub);
    }

    [Fact]
    public void A_game_written_by_the_board_is_in_the_stored_form_element_for_element()
    {
        using var g = Start();
        var b = g.board;
        b.cells.SpawnBlockInCell(0, 0, 5);
        b.cells.SpawnBlockInCell(7, 3, 1);
        g.hub.generalVariables.ScoreGame = 12;
        g.host.world.RunQuitHandlers();

        var lines = StoredText!.Split('\n');
        StoredForm.Check(lines, 8, 8);
        // Matches indentation and line breaks as well as values: the block type is written as a
        // number, the addition type by its name.
        Assert.Contains("      <BlockModel>\n        <BlockType>5</BlockType>\n        <AdditionType>None</AdditionType>\n      </BlockModel>", StoredText);
        Assert.Contains("  <CurrentScore>12</CurrentScore>", lines);
        Assert.Contains("  <DataAvailable>true</DataAvailable>", lines);
    }
}
