/*
 * Restarts a game while something is still in progress and checks that the next one begins clean.
 * One drop first gives the old session a turn and a score, then the switch brings the game into
 * the chosen phase and asserts that it is really there. After the restart the session, the board,
 * the bar and the pool are inspected, and finally time runs on to catch late callbacks from the
 * old game.
 */
using Plankora.Engine;

namespace Plankora.Tests.Board;

/// <summary>A restart in the middle of any phase of a game leaves nothing of it behind.</summary>
public class RestartTests
{
    public enum Phase { Dragging, Clearing, Sliding, Petrifying }

    [Theory]
    [InlineData(Phase.Dragging)]
    [InlineData(Phase.Clearing)]
    [InlineData(Phase.Sliding)]
    [InlineData(Phase.Petrifying)]
    public void A_restart_in_the_middle_of_a_phase_starts_a_clean_game(Phase phase)
    {
        using var g = new BoardGame(GameModeType.Classic88);
        var b = g.board;
        var gv = g.hub.generalVariables;
        g.ClearBar();
        // Row 0 lacks only (7, 0), which both the dragging and the clearing case use as the cell
        // that completes it.
        for (var x = 0; x < 7; x++) b.cells.SpawnBlockInCell(x, 0, 0);
        b.cells.SpawnBlockInCell(3, 5, 1);
        var single = g.Deal(0, BoardGame.Shape("X"));
        g.Drop(0, 0, 3); // one plain drop: a turn, a point, and a new set on its way
        g.host.Until(() => !b.bar.isDealing, 2);
        // The old session is kept to prove that a restart replaces the object instead of resetting
        // it.
        var old = b.session;
        Assert.Equal(1, old.cntTurn);

        switch (phase)
        {
            case Phase.Dragging:
                single = b.bar.groupBlockInBar[0]!;
                // The dealt piece in slot 0 is random, so it is rebuilt as a single square that
                // surely fits at (7, 0) and shows a preview.
                single.GenerateBlock(BoardGame.Shape("X"), b.cells.spacingTile, 0);
                g.PressSlot(0);
                g.MoveTo(single, 7, 0);
                Assert.NotEmpty(b.drag.previewBlocks);
                Assert.Same(single, b.drag.groupBlockSelected);
                break;
            case Phase.Clearing:
                g.ClearBar();
                g.Deal(0, BoardGame.Shape("X"));
                b.bar.CountGroupBlock = 3;
                g.Drop(0, 7, 0);
                Assert.True(b.turns.ReportThreadDestroy > 0);
                break;
            case Phase.Sliding:
                g.ClearBar();
                b.bar.GenerateNewGroupBlock();
                // Five frames are well within the half second that a slide takes, so the pieces
                // are still moving.
                g.host.Frames(5);
                Assert.True(b.bar.isDealing);
                break;
            case Phase.Petrifying:
                b.cntRevive = 0;
                g.hub.gameEvents.RaiseEndGame(false, EndGameType.Nomove);
                // Half a second in, blocks are still crumbling and the banner is up, so the
                // restart has to cancel both.
                g.host.Seconds(0.5);
                Assert.True(b.cells.ReportEffectBlockDone > 0);
                Assert.NotNull(b.endBanner);
                break;
        }

        g.hub.gameEvents.RaiseRestart();
        // The pointer stays down during the restart and is lifted only afterwards; that late
        // release must not drop anything into the new game.
        if (phase == Phase.Dragging) g.Release();
        g.WaitReady();

        var s = b.session;
        Assert.NotSame(old, s);
        Assert.Equal(0, gv.ScoreGame);
        Assert.Equal((0, 1, 0, 0), (s.cntTurn, s.state.revivesLeft, s.cntThreadDestroy, s.cntBlockRunEffect));
        Assert.False(s.isEndGame || s.isReviveOffer || s.isLockInput || s.isPauseGame || s.isGroupCanDrop);
        Assert.Null(s.groupBlockSelected);
        Assert.Empty(s.previewBlocks);
        Assert.Equal(BoardMask.Zero, s.previewMask);
        Assert.Null(s.endBanner);
        Assert.Equal(0, s.board.count);
        Assert.Equal(0, b.cells.GetCountTileMatrix());
        Assert.Equal(3, s.cntGroupBlock);
        for (var i = 0; i < 3; i++)
        {
            var piece = b.bar.groupBlockInBar[i]!;
            Assert.True(piece.gameObject.activeSelf);
            // The piece on screen and the slot in the session must share the same shape object and
            // colour, or the rules would judge something other than what the player sees.
            Assert.Same(piece.matrixBlockChilds, s.bar[i].shape);
            Assert.Equal(piece.blockType, s.bar[i].colour);
        }
        // Only the new bar's blocks are out of the pool: nothing on the board, no preview left behind.
        var boardBlocks = Enumerable.Range(0, b.cells.trContainMatrix.childCount).Count(i => b.cells.trContainMatrix.GetChild(i).gameObject.activeSelf);
        Assert.Equal(0, boardBlocks);
        Assert.Equal(64, b.cells.dictTileBgs.Count);

        // Nothing of the old game fires later: no end screen, no verdict, the controls stay free.
        var ended = 0;
        g.hub.gameEvents.onEndGame += (_, _) => ended++;
        // Three seconds outlast even the 2.4 s a full ten by ten board needs to crumble, so any
        // leftover end sequence would have fired by now.
        g.host.Seconds(3);
        Assert.Equal(0, ended);
        Assert.False(b.isEndGame);
        Assert.False(b.isLockInput);
        Assert.Null(b.endScreen);
        Assert.Equal(0, b.cells.GetCountTileMatrix());
    }
}
