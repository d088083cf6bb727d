/*
 * Exercises BoardModel on its own, with no running game: cells are set by hand, a shape is
 * compiled for the board, and the fit, line, plan and drop calls are checked against known
 * results. Shapes come either from the catalogue file or from short strings through Shape.
 * Coordinates run x to the right and y upwards from the bottom-left cell. A compiled shape is used
 * only with the board that compiled it.
 */
namespace Plankora.Tests.Board;

/// <summary>The board's rules as plain values: fit test and anchor, full lines, the clearing plan, a drop played out.</summary>
public class BoardModelTests
{
    /// <summary>
    /// Reads the shape file from beside the test assembly, so it has to be copied to the output
    /// folder. The result is groups of shapes, which the caller flattens.
    /// </summary>
    private static IReadOnlyList<IReadOnlyList<TileStatus[,]>> Catalogue()
    {
        var text = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Resources", "Data", "Shapes.txt"));
        return ShapeCatalogue.Parse(text, "Shapes.txt");
    }

    /// <summary>The fit test cell by cell, the way the rule reads: every square on an empty cell, anchors x outer, y inner.</summary>
    private static Vector2Int? FirstAnchorByHand(bool[,] filled, TileStatus[,] shape)
    {
        int bw = filled.GetLength(0), bh = filled.GetLength(1), w = shape.GetLength(0), h = shape.GetLength(1);
        // The upper bounds are inclusive, so a shape as wide as the board still gets anchor 0. A
        // wider or taller one makes the bound negative, the loop never runs, and the result is
        // null.
        for (var ax = 0; ax <= bw - w; ax++)
            for (var ay = 0; ay <= bh - h; ay++)
            {
                var fits = true;
                for (var c = 0; c < w && fits; c++)
                    for (var r = 0; r < h && fits; r++)
                        if (shape[c, r] == TileStatus.Available && filled[ax + c, ay + r]) fits = false;
                if (fits) return new Vector2Int(ax, ay);
            }
        return null;
    }

    [Theory]
    [InlineData(10, 10)]
    [InlineData(8, 8)]
    [InlineData(9, 9)]
    public void The_fit_test_and_its_first_anchor_agree_with_a_cell_by_cell_scan_for_every_shape(int width, int height)
    {
        var shapes = Catalogue().SelectMany(g => g).ToList();
        // The seed depends only on the size (10 x 10 gives 320), so a failing round comes back on
        // every run.
        var rng = new Random(width * 31 + height);
        var board = new BoardModel(width, height);
        for (var round = 0; round < 150; round++)
        {
            board.Reset(width, height);
            var filled = new bool[width, height];
            // One fill share per round takes the boards from nearly empty to nearly full, so both
            // outcomes of the fit test turn up.
            var share = rng.NextDouble();
            for (var x = 0; x < width; x++)
                for (var y = 0; y < height; y++)
                    if (rng.NextDouble() < share)
                    {
                        filled[x, y] = true;
                        // The upper bound of Next is exclusive, so colours are 0 to 5.
                        board.Set(x, y, rng.Next(0, 6));
                    }
            foreach (var shape in shapes)
            {
                var expected = FirstAnchorByHand(filled, shape);
                var compiled = board.Compile(shape);
                Assert.Equal(expected is not null, board.Fits(compiled));
                Assert.Equal(expected is not null, board.TryFindAnchor(compiled, out var anchor));
                // Without an anchor the out value must be Vector2Int.none. With several, x is
                // compared before y, in the order of the hand-written scan.
                Assert.Equal(expected ?? Vector2Int.none, anchor);
                if (expected is { } a) Assert.True(board.FitsAt(compiled, a.x, a.y));
            }
        }
    }

    [Theory]
    // Only the last four cells of the bottom row are free on 8 x 8.
    [InlineData("XXXXX", 8, false)]
    // Wider or taller than the board: no anchor at all, whatever is free.
    [InlineData("XXXXX", 4, false)]
    [InlineData("X/X/X/X/X", 4, false)]
    [InlineData("XXXX", 8, true)]
    [InlineData("X", 8, true)]
    public void Shapes_never_hang_off_the_board(string rows, int size, bool fits)
    {
        var board = new BoardModel(size, size);
        // On size 8 this leaves (4, 0) to (7, 0) free. On size 4 the condition x < 0 never holds,
        // so the whole bottom row is free and only the shape's length can rule it out.
        for (var x = 0; x < size; x++)
            for (var y = 0; y < size; y++)
                if (y > 0 || x < size - 4) board.Set(x, y, 0);
        var shape = board.Compile(Shape(rows));

        Assert.Equal(fits, board.Fits(shape));
        if (fits) Assert.True(board.FitsAt(shape, size - 4, 0));
        // A single square does fit in the last column, so the width test exempts shapes one cell
        // wide.
        Assert.False(board.FitsAt(shape, size - 1, 0) && shape.width > 1);
    }

    [Fact]
    public void Full_lines_count_the_extra_cells_and_a_brick_keeps_its_lines_open()
    {
        var board = new BoardModel(8, 8);
        // Row 0 lacks only (7, 0). Its block at (3, 0) also completes column 3 together with the
        // loop below.
        for (var x = 0; x < 7; x++) board.Set(x, 0, 1);
        for (var y = 1; y < 8; y++) board.Set(3, y, 1);
        Assert.Equal(1, board.FullLines(default, out var columns, out var rows));
        // Both results are bit sets, bit x for a column and bit y for a row: column 3 is 1 << 3,
        // row 0 is 1.
        Assert.Equal((1u << 3, 0u), (columns, rows));

        // A preview square in (7, 0) completes row 0 as well.
        Assert.Equal(2, board.FullLines(board.CellMask(7, 0), out columns, out rows));
        Assert.Equal((1u << 3, 1u), (columns, rows));

        // The cell stays occupied, but its column no longer counts as full, so only row 0 with the
        // preview square remains.
        board.SetLineBlocker(3, 5, true);
        Assert.Equal(1, board.FullLines(board.CellMask(7, 0), out columns, out rows));
        Assert.Equal((0u, 1u), (columns, rows));
        // Clearing a cell must also drop its blocker bit, or the line would stay open for good.
        board.Clear(3, 5);
        Assert.Equal(BoardMask.Zero, board.lineBlockers);
    }

    [Fact]
    public void The_clearing_plan_starts_columns_left_to_right_then_rows_bottom_to_top_at_the_first_dropped_square()
    {
        var board = new BoardModel(8, 8);
        // Rows 0 and 1 and column 6 full; the drop was the squares (6, 1), (6, 0), (7, 0) in block order.
        for (var x = 0; x < 8; x++)
        {
            board.Set(x, 0, 0);
            board.Set(x, 1, 0);
        }
        for (var y = 2; y < 8; y++) board.Set(6, y, 0);
        // Column 2 is full too, though the drop has no square in it: it counts but starts nothing.
        for (var y = 2; y < 8; y++) board.Set(2, y, 0);
        var plan = new ValueList<RowcolumnDestroy>();

        var n = board.PlanClearing([new(6, 1), new(6, 0), new(7, 0)], plan);

        // The return value counts columns 2 and 6 and rows 0 and 1, while the plan holds only the
        // three lines that contain a dropped square.
        Assert.Equal(4, n);
        // Column 6 starts at (6, 1) because that square precedes (6, 0) in block order; row 0
        // starts at (6, 0) for the same reason, ahead of (7, 0).
        Assert.Equal(
            new[]
            {
                new RowcolumnDestroy(DirectionDestroy.Vertical, new(6, 1)),
                new RowcolumnDestroy(DirectionDestroy.Horizontal, new(6, 0)),
                new RowcolumnDestroy(DirectionDestroy.Horizontal, new(6, 1)),
            },
            plan);
    }

    [Fact]
    public void A_drop_played_out_places_its_colour_and_empties_every_full_line_once()
    {
        var board = new BoardModel(10, 10);
        for (var x = 0; x < 9; x++) board.Set(x, 0, 2);
        for (var y = 1; y < 10; y++) board.Set(9, y, 4);
        board.Set(0, 5, 1);
        var corner = board.Compile(Shape("X./XX"));

        // The corner would cover (8, 0), which is taken, although (9, 0) and (8, 1) are free.
        Assert.False(board.FitsAt(corner, 8, 0));
        var single = board.Compile(Shape("X"));
        // The square in (9, 0) completes both lines: 20 blocks stand, 19 go, since the corner
        // belongs to both.
        Assert.Equal(2, board.Drop(single, 9, 0, 3));

        // Row 0 and column 9 are gone (the shared corner once); the lone block keeps its colour.
        Assert.Equal(1, board.count);
        Assert.Equal(1, board.ColourAt(0, 5));
        Assert.Equal(-1, board.ColourAt(9, 0));
        Assert.Equal(0, board.Drop(corner, 0, 0, 5));
        Assert.Equal(5, board.ColourAt(1, 0));
        Assert.Equal(4, board.count);
    }

    /// <summary>
    /// Blocks count only when no line is cleared: four blocks score 4, but four blocks completing
    /// one line score 20, not 24.
    /// </summary>
    [Theory]
    [InlineData(4, 0, 4)]
    [InlineData(9, 0, 9)]
    [InlineData(4, 1, 20)]
    [InlineData(1, 2, 60)]
    [InlineData(9, 6, 420)]
    public void A_drop_scores_its_blocks_or_only_its_line_bonus(int blocks, int lines, int points) =>
        Assert.Equal(points, BoardModel.PointsForDrop(blocks, lines));

    [Fact]
    public void Boards_beyond_128_cells_are_refused_and_a_copy_keeps_cells_and_colours()
    {
        // 12 x 11 is 132 cells, over the limit.
        Assert.Throws<ArgumentOutOfRangeException>(() => new BoardModel(12, 11));
        var a = new BoardModel(9, 9);
        a.Set(8, 8, 5);
        a.Set(0, 3, 2);
        // The target starts at another size, so the copy has to take over width and height as well
        // as the cells.
        var b = new BoardModel(10, 10);

        b.CopyFrom(a);

        Assert.Equal((9, 9, 2), (b.width, b.height, b.count));
        Assert.Equal(5, b.ColourAt(8, 8));
        Assert.Equal(2, b.ColourAt(0, 3));
    }

    /// <summary>
    /// Rows are separated by slashes, top row first: "X./XX" has its squares at (0, 1), (0, 0) and
    /// (1, 0).
    /// </summary>
    private static TileStatus[,] Shape(string rowsTopFirst) => BoardGame.Shape(rowsTopFirst.Split('/'));
}
