namespace Plankora;

/// <summary>
/// The simple player's choice, kept to compare the solver with: the piece and anchor that clear the most lines,
/// then touch the most blocks and walls, then leave the fewest enclosed empty cells; the first of equal values wins.
/// </summary>
public static class GreedyChooser
{
    /// <summary>The greedy drop of the usable pieces (bit per slot); false when none fits.</summary>
    public static bool TryChoose(BoardModel board, ReadOnlySpan<PieceShape> shapes, int usableSlots, out Placement best)
    {
        var bestValue = int.MinValue;
        best = default;
        for (var i = 0; i < shapes.Length; i++)
        {
            if ((usableSlots & (1 << i)) == 0 || shapes[i].cells.isEmpty) continue;
            var free = board.FreeAnchors(shapes[i]);
            // Anchors in bit order are x outer, y inner.
            while (!free.isEmpty)
            {
                var bit = free.lowest;
                free = free.withoutLowest;
                int ax = bit / board.height, ay = bit % board.height;
                var value = Evaluate(board, board.Placement(shapes[i], ax, ay));
                if (value <= bestValue) continue;
                bestValue = value;
                best = new Placement(i, ax, ay);
            }
        }
        return bestValue != int.MinValue;
    }

    /// <summary>The greedy drop in a game's state.</summary>
    public static bool TryChoose(GameState state, PieceShape[] scratch, out Placement best)
    {
        var bar = state.bar;
        for (var i = 0; i < scratch.Length; i++) scratch[i] = i < bar.Length && !bar[i].isEmpty ? bar[i].compiled : default;
        return TryChoose(state.board, scratch, (1 << bar.Length) - 1, out best);
    }

    private static int Evaluate(BoardModel board, BoardMask placed)
    {
        var grid = board.occupied | placed;
        var contact = (placed & FilledLeft(board, grid)).count + (placed & FilledRight(board, grid)).count +
                      (placed & FilledBelow(board, grid)).count + (placed & FilledAbove(board, grid)).count;
        var lines = board.FullLinesOf(grid, out var columns, out var rows);
        if (lines > 0) grid &= ~board.LineCells(columns, rows);
        var holes = (~grid & board.allCells &
                     FilledLeft(board, grid) & FilledRight(board, grid) & FilledBelow(board, grid) & FilledAbove(board, grid)).count;
        return lines * 1000 + contact * 10 - holes * 40;
    }

    // For every cell, whether its neighbour on that side is a block or the wall. Cells go column by column (bit x * H + y).
    private static BoardMask FilledLeft(BoardModel b, BoardMask g) => ((g << b.height) | b.ColumnMask(0)) & b.allCells;

    private static BoardMask FilledRight(BoardModel b, BoardMask g) => (g >> b.height) | b.ColumnMask(b.width - 1);

    private static BoardMask FilledBelow(BoardModel b, BoardMask g) => ((g << 1) & ~b.RowMask(0) & b.allCells) | b.RowMask(0);

    private static BoardMask FilledAbove(BoardModel b, BoardMask g) => ((g >> 1) & ~b.RowMask(b.height - 1)) | b.RowMask(b.height - 1);
}
