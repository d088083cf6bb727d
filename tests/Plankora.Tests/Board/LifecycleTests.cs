/*
 * Exercises a whole game through its event hub: ending without a revive, restarting from the
 * summary, leaving and coming back, pausing, and reporting the final score. Each test builds its
 * own BoardGame, arranges cells and bar pieces by hand, then raises an event or drops a piece.
 * State that changes at once is asserted straight away, while state that depends on animation or
 * pending work is asserted only after the host has run frames or seconds.
 */
using System.Numerics;
using Plankora.Engine;

namespace Plankora.Tests.Board;

/// <summary>The end of a game, playing again from the summary, leaving it, and pausing it.</summary>
public class LifecycleTests
{
    private static readonly TileStatus[,] Square3 = BoardGame.Shape("XXX", "XXX", "XXX");

    [Fact]
    public void With_the_revive_used_a_no_move_ends_the_game_petrifies_and_the_summary_plays_again()
    {
        using var g = new BoardGame(GameModeType.Classic88);
        var b = g.board;
        // With a revive left the game would not have to end here, so the count is set to 0 before
        // the verdict is asked for.
        b.cntRevive = 0;
        var log = new EventLog(g.hub.gameEvents);
        g.ClearBar();
        // A checkerboard of 32 blocks completes no row or column, yet leaves no free 3 x 3 area,
        // so the three squares dealt next have nowhere to go.
        for (var x = 0; x < 8; x++)
            for (var y = 0; y < 8; y++)
                if ((x + y) % 2 == 0) b.cells.SpawnBlockInCell(x, y, 0);
        for (var i = 0; i < 3; i++) g.Deal(i, Square3);
        // Single pieces dealt one by one draw no verdict when they arrive.
        Assert.DoesNotContain("EndGame Nomove", log.entries);
        log.Clear();

        b.bar.CheckAllGroupBlockCanDrop();

        Assert.Equal(new[] { "EndGame Nomove" }, log.entries);
        Assert.True(b.isEndGame);
        Assert.Equal(0, b.cntRevive);
        Assert.Equal(1, g.Requests("AudioSources/Musics/music_lose"));
        var banner = g.LastSpawned("Others/NoMoveTextPrefab")!;
        Assert.Same(banner, b.endBanner);
        Assert.Equal(new Vector3(0f, 1f, 0f), banner.transform.position);

        // A second end of the same game changes nothing.
        g.hub.gameEvents.RaiseEndGame(false, EndGameType.Nomove);
        Assert.Equal(1, g.Requests("AudioSources/Musics/music_lose"));
        g.host.Seconds(0.25);
        Assert.True(b.isLockInput);

        // The end screen comes only after the blocks have petrified and gone, hence the count of 0
        // right after this wait.
        g.host.Until(() => b.endScreen is not null, 4, "the end screen");
        Assert.Equal(0, b.cells.GetCountTileMatrix());

        log.Clear();
        UIFind.Child<Button>(b.endScreen!.GetComponent<UISumary>()!, "bt_restart")!.Click();
        Assert.Equal(1, log.Count("Restart"));
        // The end flag and the banner are reset by the click itself. The revive count is checked
        // only after WaitReady, once the new game is up.
        Assert.False(b.isEndGame);
        Assert.False(banner.activeSelf);
        g.WaitReady();
        Assert.Equal(1, b.cntRevive);
        Assert.Equal(0, b.cells.GetCountTileMatrix());
        Assert.All(b.bar.groupBlockInBar, p => Assert.True(p!.gameObject.activeSelf));
    }

    [Fact]
    public void Leaving_returns_the_board_to_the_pool_and_the_next_game_reuses_it()
    {
        using var g = new BoardGame(GameModeType.Classic88);
        var first = g.board;
        var root = first.gameObject;
        // References to a block and a tile are kept so that their return to the pool can still be
        // checked after the board is gone.
        first.cells.SpawnBlockInCell(2, 2, 0);
        var block = first.cells.GetBlock(2, 2)!;
        var tile = first.cells.GetTileBg(0, 0)!;

        g.hub.gameEvents.RaiseLeaveGameplay();
        g.hub.sceneMgr.LoadSceneHome();
        g.host.Frames(5);

        Assert.False(root.activeSelf);
        Assert.False(block.gameObject.activeSelf);
        Assert.False(tile.gameObject.activeSelf);

        g.hub.sceneMgr.LoadSceneGameplay();
        g.WaitReady();

        Assert.Same(first, g.board);
        Assert.True(root.activeSelf);
        // The game left was stored and comes back: its one block, in a new pooled block.
        Assert.Equal(1, g.board.cells.GetCountTileMatrix());
        Assert.Equal(0, g.board.cells.GetBlock(2, 2)!.blocktype);
        Assert.Equal(64, g.board.cells.dictTileBgs.Count);
        Assert.All(g.board.bar.groupBlockInBar, p => Assert.True(p!.gameObject.activeSelf));
    }

    [Fact]
    public void Pause_locks_the_controls_and_resume_unlocks_them_but_not_while_lines_still_clear()
    {
        using var g = new BoardGame(GameModeType.Classic88);
        var b = g.board;
        var ev = g.hub.gameEvents;

        ev.RaisePauseGame();
        Assert.True(b.isLockInput);
        ev.RaiseResumeGame();
        Assert.False(b.isLockInput);

        g.ClearBar();
        // Seven of the eight cells in row 0 are filled, so a single square at (7, 0) completes the
        // row and starts a clear.
        for (var x = 0; x < 7; x++) b.cells.SpawnBlockInCell(x, 0, 0);
        g.Deal(0, BoardGame.Shape("X"));
        // A new set is dealt when this count reaches 0, and dealing locks the input too. A count
        // of 3 keeps the drop from causing that, so the lock seen below comes from the clearing
        // line.
        b.bar.CountGroupBlock = 3;
        g.Drop(0, 7, 0);
        Assert.True(b.turns.ReportThreadDestroy > 0);
        ev.RaisePauseGame();
        ev.RaiseResumeGame();
        // Resuming lifts only the pause's own lock; the input stays locked until the count of
        // running clears is back to 0.
        Assert.True(b.isLockInput);
        g.host.Until(() => b.turns.ReportThreadDestroy == 0, 2);
        Assert.False(b.isLockInput);
    }

    [Fact]
    public void The_score_reported_at_the_end_holds_the_points_of_the_drop_that_ended_the_game()
    {
        using var g = new BoardGame(GameModeType.Classic88);
        var b = g.board;
        var gv = g.hub.generalVariables;
        b.cntRevive = 0;
        g.ClearBar();
        for (var x = 0; x < 8; x++)
            for (var y = 0; y < 8; y++)
                if ((x + y) % 2 == 0 && (x, y) != (0, 0)) b.cells.SpawnBlockInCell(x, y, 0);
        g.Deal(0, BoardGame.Shape("X.", "XX"));
        g.Deal(1, Square3);
        // The drop lowers the count to 1, not 0, so no fresh set arrives and the square is the
        // only piece left to judge.
        b.bar.CountGroupBlock = 2;
        var before = gv.ScoreGame;

        // The corner fills (0, 0), (0, 1) and (1, 0) and clears nothing; the 3 x 3 square then fits nowhere.
        g.Drop(0, 0, 0);
        Assert.True(b.isEndGame);
        Assert.Equal(before + 3, gv.ScoreGame);
        Assert.True(gv.isNewRecord);
        // At the moment the game ends nothing has been reported yet. The report follows within
        // 0.35 s and must already include the 3 points, one for each cell placed.
        Assert.Equal(-1, b.reportedScore);

        g.host.Seconds(0.35);
        Assert.Equal(before + 3, b.reportedScore);
        Assert.Equal(gv.ScoreGame, g.hub.prefsMgr.GetBestScore(GameModeType.Classic88));
    }
}
