/*
 * Covers where a piece may go and what follows when it may not: the anchor search, the reading of
 * single cells, the darkening and locking of pieces, and the verdict that no move is left. Layouts
 * are placed directly into the cells, so full rows stay put instead of clearing as they would
 * after a drop. Rows in a layout are written from top to bottom, with y = 0 as the last one.
 */
namespace Plankora.Tests.Board;

/// <summary>The fit test, the no-move test and the cells of the board.</summary>
public class PlacementRulesTests
{
    private static readonly TileStatus[,] Single = BoardGame.Shape("X");
    private static readonly TileStatus[,] Square3 = BoardGame.Shape("XXX", "XXX", "XXX");

    [Fact]
    public void Five_wide_piece_on_eight_wide_board_is_tried_at_x_0_to_3_only()
    {
        using var g = new BoardGame(GameModeType.Classic88);
        g.ClearBar();
        var line5 = BoardGame.Shape("XXXXX");
        // Only the last four cells of the bottom row are free: a piece that may hang off the right edge would "fit" at x = 4.
        g.Layout(
            "XXXXXXXX",
            "XXXXXXXX",
            "XXXXXXXX",
            "XXXXXXXX",
            "XXXXXXXX",
            "XXXXXXXX",
            "XXXXXXXX",
            "XXXX....");
        Assert.False(g.board.cells.TryFindAnchor(line5, out _));

        // Removing (3, 0) frees cells 3 to 7, exactly five. Anchor 3 is also the last one allowed,
        // since 8 - 5 = 3.
        g.board.cells.RemoveBlockInCell(3, 0);
        Assert.True(g.board.cells.TryFindAnchor(line5, out var anchor));
        Assert.Equal(new Vector2Int(3, 0), anchor);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(7, 7)]
    [InlineData(3, 5)]
    public void Single_square_fits_while_one_cell_is_empty(int hx, int hy)
    {
        using var g = new BoardGame(GameModeType.Classic88);
        g.ClearBar();
        // Filling everything except (hx, hy) leaves a single possible answer, so the search must
        // reach both corners as well as the inside of the board.
        for (var x = 0; x < 8; x++)
            for (var y = 0; y < 8; y++)
                if (x != hx || y != hy) g.board.cells.SpawnBlockInCell(x, y, 0);

        Assert.True(g.board.cells.TryFindAnchor(Single, out var anchor));
        Assert.Equal(new Vector2Int(hx, hy), anchor);

        g.board.cells.SpawnBlockInCell(hx, hy, 0);
        Assert.False(g.board.cells.TryFindAnchor(Single, out _));
    }

    [Fact]
    public void Cells_outside_the_board_count_as_empty()
    {
        using var g = new BoardGame(GameModeType.Classic88);
        g.ClearBar();
        // Columns 0 and 7 are filled so that an index that wrapped round or was clamped to the
        // edge would hit a block and report the cell as taken.
        for (var y = 0; y < 8; y++)
        {
            g.board.cells.SpawnBlockInCell(0, y, 0);
            g.board.cells.SpawnBlockInCell(7, y, 0);
        }
        var w = g.board.cells.matrix_width;

        Assert.True(g.board.cells.CheckBlockNull(-1, 0));
        Assert.True(g.board.cells.CheckBlockNull(w, 0));
        Assert.True(g.board.cells.CheckBlockNull(0, -1));
        Assert.True(g.board.cells.CheckBlockNull(0, g.board.cells.matrix_height));
        Assert.False(g.board.cells.CheckBlockNull(0, 0));
        Assert.False(g.board.cells.CheckBlockNull(w - 1, 0));
    }

    [Fact]
    public void Pieces_that_fit_nowhere_are_darkened_and_cannot_be_picked_while_the_one_that_fits_stays_usable()
    {
        using var g = new BoardGame(GameModeType.Classic88);
        var ended = 0;
        g.hub.gameEvents.onEndGame += (_, _) => ended++;
        g.ClearBar();
        // Free cells in a checkerboard: room for single squares only.
        for (var x = 0; x < 8; x++)
            for (var y = 0; y < 8; y++)
                if ((x + y) % 2 == 0) g.board.cells.SpawnBlockInCell(x, y, 0);
        var big1 = g.Deal(0, Square3);
        var single = g.Deal(1, Single);
        var big2 = g.Deal(2, Square3);

        // One piece that fits is enough to keep the game going. The same pass still judges each
        // piece on its own and locks the two squares.
        g.board.bar.CheckAllGroupBlockCanDrop();

        Assert.True(big1.isLock);
        Assert.True(big2.isLock);
        Assert.False(single.isLock);
        Assert.All(big1.blocks, b => Assert.True(b.isOverlayShown));
        Assert.All(single.blocks, b => Assert.False(b.isOverlayShown));
        Assert.Equal(0, ended);
        Assert.False(g.board.isEndGame);

        // A press on a locked piece selects nothing. It is released before the next press so that
        // the two attempts stay separate.
        g.PressSlot(0);
        Assert.Null(g.board.drag.groupBlockSelected);
        g.Release();
        g.PressSlot(1);
        Assert.Same(single, g.board.drag.groupBlockSelected);
    }

    /// <summary>
    /// An empty bar must not count as "nothing fits". The board is completely full here, so any
    /// attempt to judge it would end the game.
    /// </summary>
    [Fact]
    public void With_three_empty_slots_the_no_move_test_does_nothing_whatever_the_board_holds()
    {
        using var g = new BoardGame(GameModeType.Classic88);
        var ended = 0;
        g.hub.gameEvents.onEndGame += (_, _) => ended++;
        g.ClearBar();
        for (var x = 0; x < 8; x++)
            for (var y = 0; y < 8; y++)
                g.board.cells.SpawnBlockInCell(x, y, 0);

        g.board.bar.CheckAllGroupBlockCanDrop();
        g.host.Frames(10);

        Assert.Equal(0, ended);
        Assert.False(g.board.isEndGame);
    }

    [Fact]
    public void The_fit_test_the_no_move_test_and_the_hit_test_allocate_nothing()
    {
        using var g = new BoardGame(GameModeType.Classic1010);
        // The free cells form one diagonal, one in each row and column, so searches for larger
        // pieces have to scan the board without finding a place.
        g.Layout(
            "XXXXXXXXX.",
            "XXXXXXXX.X",
            "XXXXXXX.XX",
            "XXXXXX.XXX",
            "XXXXX.XXXX",
            "XXXX.XXXXX",
            "XXX.XXXXXX",
            "XX.XXXXXXX",
            "X.XXXXXXXX",
            ".XXXXXXXXX");
        var piece = g.board.bar.groupBlockInBar[0]!;
        // Holding a piece gives the drag test a live selection to work on, and the frames let the
        // pick-up settle before anything is measured.
        g.PressSlot(0);
        g.host.Frames(10);
        void Work()
        {
            for (var i = 0; i < 50; i++)
            {
                g.board.bar.CheckGroupblockCanDrop(piece);
                g.board.bar.CheckAllGroupBlockCanDrop();
                g.board.drag.CheckBlockCanDrop(piece.blocks);
            }
        }
        // The first call is a warm-up: one-time costs such as compilation and first-use set-up
        // fall here and not between the two readings.
        Work();

        // The counter covers this thread only, so work on other threads cannot disturb the result.
        // With 50 rounds in each call, even a small allocation per round shows up.
        var before = GC.GetAllocatedBytesForCurrentThread();
        Work();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }
}
