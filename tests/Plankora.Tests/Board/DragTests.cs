/*
 * Drives a piece with the pointer alone: press its slot, move it over a cell, release, then let
 * frames pass. Game sets up an 8 x 8 board with a three-square corner in slot 0. While a piece is
 * held over a valid place, its preview blocks stand in the cell matrix but not in boardModel, so
 * GetCountTileMatrix counts them and IsOccupied does not. The later tests end the drag in other
 * ways and check where piece and preview end up.
 */
using System.Numerics;
using Plankora.Engine;

namespace Plankora.Tests.Board;

/// <summary>Picking, dragging with the drop preview, and placing or returning a piece, all through the pointer.</summary>
public class DragTests
{
    private static readonly TileStatus[,] Corner = BoardGame.Shape("X.", "XX");

    /// <summary>
    /// The caller owns the returned game and must dispose of it.
    /// </summary>
    private static BoardGame Game(out GroupBlockController piece)
    {
        var g = new BoardGame(GameModeType.Classic88);
        g.ClearBar();
        piece = g.Deal(0, Corner);
        // Still two pieces to go in this set, so a drop deals nothing new (a new set would reuse the pooled piece).
        g.board.state.SetSlot(1, Corner, 0);
        g.board.state.SetSlot(2, Corner, 0);
        // Has to match the three filled slots; a successful drop takes it down to 2.
        g.board.bar.CountGroupBlock = 3;
        return g;
    }

    /// <summary>
    /// Block k of the piece, its square and preview block k belong together by index. The cell is
    /// the anchor plus the square: anchor (2, 3) and square (1, 0) give (3, 3).
    /// </summary>
    private static void AssertPreviewAt(BoardGame g, GroupBlockController piece, int ax, int ay)
    {
        var b = g.board;
        Assert.True(b.drag.isGroupCanDrop);
        Assert.Equal(piece.blocks.Count, b.drag.previewBlocks.Count);
        for (var k = 0; k < piece.blocks.Count; k++)
        {
            var sq = piece.blockSquares[k];
            var cell = new Vector2Int(ax + sq.x, ay + sq.y);
            var preview = b.drag.previewBlocks[k];
            Assert.Equal(cell, preview.current_matrixindex);
            // The matrix must hold the very same block object, not just some block in that cell.
            Assert.Same(preview.block, b.cells.matrixBlock[cell.x, cell.y]);
            Assert.True(preview.block.gameObject.activeSelf);
            Assert.True(preview.block.isOverlayShown);
            Assert.False(preview.block.isPlaced);
            // The rules never see the preview: the cell stays empty for them until the drop lands.
            Assert.False(b.boardModel.IsOccupied(cell.x, cell.y));
        }
    }

    [Fact]
    public void A_whole_drag_shows_the_preview_in_the_target_cells_and_the_release_places_the_piece()
    {
        using var g = Game(out var piece);
        var b = g.board;
        var log = new EventLog(g.hub.gameEvents);

        g.PressSlot(0);
        Assert.Same(piece, b.drag.groupBlockSelected);
        g.MoveTo(piece, 2, 3);
        AssertPreviewAt(g, piece, 2, 3);
        // Copied now, because the release empties the preview list.
        var target = b.drag.previewBlocks.Select(p => p.current_matrixindex).ToList();

        g.Release();
        g.host.Frames(15);

        Assert.False(piece.gameObject.activeSelf);
        Assert.Empty(b.drag.previewBlocks);
        foreach (var cell in target)
        {
            var block = b.cells.GetBlock(cell.x, cell.y)!;
            Assert.True(block.isPlaced);
            // The shown block and the rules model must agree on the colour once the piece has
            // landed.
            Assert.Equal(block.blocktype, b.boardModel.ColourAt(cell.x, cell.y));
            Assert.False(block.isOverlayShown);
            Assert.Equal(b.cells.GetWorldPosFromIndex(cell.x, cell.y), block.transform.position);
        }
        Assert.Equal(3, b.cells.GetCountTileMatrix());
        // The drop is scored before the board settles, so the verdict sees its points.
        Assert.Equal(new[] { "EndTurn", "Score 3", "Unlock" }, log.entries);
        Assert.Equal("+3", g.LastSpawned("Others/FloatingSmallScorePrefab")!.GetComponentInChildren<TextRenderer>()!.text);
        Assert.Equal(1, g.Requests("AudioSources/Sounds/drop_block"));
        Assert.Equal(2, b.bar.CountGroupBlock);
    }

    [Fact]
    public void Dragging_a_block_off_the_board_hides_the_preview_and_dragging_back_shows_it_at_the_new_cells()
    {
        using var g = Game(out var piece);
        var b = g.board;
        g.PressSlot(0);
        g.MoveTo(piece, 0, 2);
        AssertPreviewAt(g, piece, 0, 2);
        // Keeps the block itself, so that its position can be compared after the pointer has moved
        // a little.
        var shown = b.drag.previewBlocks[0].block;
        var pos = shown.transform.position;

        // Within one cell nothing moves.
        g.MoveToWorld(b.bar.GetPointerWorldForDrop(piece, 0, 2) + new Vector3(0.2f, -0.2f, 0f), 20);
        Assert.Equal(pos, shown.transform.position);

        // Anchor -1 puts part of the piece left of the board, so no drop is possible. The preview
        // blocks are kept but switched off, and they leave the matrix.
        g.MoveTo(piece, -1, 2);
        Assert.False(b.drag.isGroupCanDrop);
        Assert.All(b.drag.previewBlocks, p => Assert.False(p.block.gameObject.activeSelf));
        Assert.Equal(0, b.cells.GetCountTileMatrix());

        g.MoveTo(piece, 4, 5);
        AssertPreviewAt(g, piece, 4, 5);
        Assert.Equal(piece.blocks.Count, b.cells.GetCountTileMatrix());
        // The cell of the earlier preview has to be free again, or a stale block would stay
        // behind.
        Assert.True(b.cells.CheckBlockNull(0, 2));
    }

    [Fact]
    public void A_release_within_the_pick_up_time_returns_the_piece_even_over_a_valid_place()
    {
        using var g = Game(out var piece);
        var b = g.board;
        var slot = b.bar.trSlotBlockBar[0].localPosition;

        g.PressSlot(0);
        // Moves the pointer directly rather than through MoveTo, so that the release still falls
        // within the pick-up time.
        g.host.Move(g.Screen(b.bar.GetPointerWorldForDrop(piece, 3, 3)));
        g.Release();
        g.host.Seconds(0.2);

        Assert.True(piece.gameObject.activeSelf);
        Assert.Null(b.drag.groupBlockSelected);
        Assert.Equal(0, b.cells.GetCountTileMatrix());
        // Position and scale must both be back to their bar values, since the piece is to be
        // picked up again from there.
        Assert.Equal(slot, piece.transform.localPosition);
        Assert.Equal(b.bar.scaleBlockInBar, piece.transform.localScale);
    }

    [Fact]
    public void A_press_over_a_UI_element_picks_nothing()
    {
        using var g = Game(out var piece);
        var canvas = g.host.Find("CanvasGameplay");
        var blocker = UIBuild.Stretch("blocker", canvas);
        // With raycast on, the image catches the pointer, and the press does not get through to
        // the piece.
        UIBuild.Image(blocker, Color.black.WithAlpha(0.5f), raycast: true);

        g.PressSlot(0);
        Assert.Null(g.board.drag.groupBlockSelected);
        g.Release();

        GameObject.Destroy(blocker);
        // The same press now works, which shows that the blocker was what stopped it.
        g.PressSlot(0);
        Assert.Same(piece, g.board.drag.groupBlockSelected);
    }

    [Fact]
    public void A_piece_is_picked_anywhere_in_its_slot_area_and_only_there()
    {
        using var g = Game(out var piece);
        var b = g.board;
        var area = b.bar.GetPickRectWorld(0);

        // Just inside the top-left corner of the area: the slot's rectangle decides the pick, not
        // the blocks drawn in it.
        g.host.Press(g.Screen(new Vector3(area.xMin + 0.05f, area.yMax - 0.05f, 0f)));
        Assert.Same(piece, b.drag.groupBlockSelected);
        g.Release();
        g.host.Seconds(0.2);

        // The same small distance beyond the right edge must pick nothing.
        g.host.Press(g.Screen(new Vector3(area.xMax + 0.05f, area.center.Y, 0f)));
        Assert.Null(b.drag.groupBlockSelected);
    }

    [Theory]
    [InlineData("escape")]
    [InlineData("pause")]
    [InlineData("focus")]
    public void Escape_pausing_or_losing_focus_during_a_drag_sends_the_piece_home_and_the_release_places_nothing(string how)
    {
        using var g = Game(out var piece);
        var b = g.board;
        g.PressSlot(0);
        g.MoveTo(piece, 5, 5);
        Assert.True(b.drag.isGroupCanDrop);

        switch (how)
        {
            case "escape": g.host.Back(); break;
            case "pause": g.hub.gameEvents.RaisePauseGame(); g.host.Frame(); break;
            default: g.host.Input(i => i.focusLost = true); break;
        }
        // The pointer is still down after the drag was cancelled. Its release must not place the
        // piece at (5, 5), where it would have fitted.
        g.Release();
        g.host.Seconds(0.3);

        Assert.Null(b.drag.groupBlockSelected);
        Assert.True(piece.gameObject.activeSelf);
        Assert.Equal(0, b.cells.GetCountTileMatrix());
        Assert.Equal(0, g.hub.generalVariables.ScoreGame);
        Assert.Equal(b.bar.trSlotBlockBar[0].localPosition, piece.transform.localPosition);
        // Escape while holding only cancels the drag; the next one pauses.
        var paused = g.hub.popupMgr.CheckPopupActive(PopupName.PopupPause);
        if (how == "escape")
        {
            Assert.False(paused);
            g.host.Back();
            Assert.True(g.hub.popupMgr.CheckPopupActive(PopupName.PopupPause));
        }
    }

    [Fact]
    public void A_time_out_during_a_drag_sends_the_piece_back_and_leaves_its_preview_to_turn_to_stone_with_the_board()
    {
        using var g = Game(out var piece);
        var b = g.board;
        // A block that was placed before, so the board holds 1 + 3 blocks when time runs out.
        b.cells.SpawnBlockInCell(0, 0, 1);
        g.PressSlot(0);
        g.MoveTo(piece, 5, 5);
        // Copied because the drag lets go of its preview list when the game ends, while the blocks
        // stay on the board.
        var preview = b.drag.previewBlocks.Select(p => p.block).ToList();

        g.hub.gameEvents.RaiseEndGame(false, EndGameType.TimeOut);
        g.host.Frames(2);

        Assert.Null(b.drag.groupBlockSelected);
        Assert.True(piece.gameObject.activeSelf);
        Assert.Empty(b.drag.previewBlocks);
        Assert.Equal(1 + preview.Count, b.cells.GetCountTileMatrix());
        Assert.All(preview, p => Assert.True(p.isPetrifyShown));
        var banner = g.LastSpawned("Others/TimeOutTextPrefab")!;
        Assert.Same(banner, b.endBanner);
        g.host.Until(() => b.endScreen is not null, 4, "the board to crumble");
        Assert.Equal(0, b.cells.GetCountTileMatrix());
    }

    [Fact]
    public void An_end_of_game_during_a_drag_sends_the_piece_back_and_takes_the_preview_off_the_board()
    {
        using var g = Game(out var piece);
        var b = g.board;
        g.PressSlot(0);
        g.MoveTo(piece, 5, 5);

        // Unlike a time-out, this ending removes the preview at once, so the empty board counts 0
        // blocks.
        g.hub.gameEvents.RaiseEndGame(false, EndGameType.Nomove);
        g.host.Frames(2);

        Assert.Null(b.drag.groupBlockSelected);
        Assert.True(piece.gameObject.activeSelf);
        Assert.Equal(0, b.cells.GetCountTileMatrix());
    }
}
