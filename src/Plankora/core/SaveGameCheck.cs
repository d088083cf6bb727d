namespace Plankora;

/// <summary>
/// Whether a stored game read back from text can be restored as it stands. A missing element keeps its default;
/// a value the game itself never writes (a board of another size, a colour out of range, a piece in two slots)
/// makes the whole record unusable, since the board or the bar could not be rebuilt from it.
/// </summary>
public static class SaveGameCheck
{
    /// <summary>Highest score a record may carry; far beyond any game, and far enough below the int range that
    /// the next line bonus cannot overflow.</summary>
    public const int MaxScore = 1_000_000_000;

    /// <summary>Words of a stored deal stream; all of them 0 is no stream at all.</summary>
    public const int DealWords = 4;

    /// <summary>What is wrong with <paramref name="record"/> for a board of width x height and a bar of
    /// <paramref name="slots"/> slots, or null when it can be used.</summary>
    public static string? Problem(GameModeSaveModel record, int width, int height, int slots)
    {
        if (record.currentScore is < 0 or > MaxScore) return $"score {record.currentScore} is out of range";
        if (record.remainRevive is < 0 or > GameConfig.MAX_REVIVE) return $"{record.remainRevive} revives left is out of range";
        if (record.timeRemain < 0) return $"time left {record.timeRemain} is negative";
        if (record.isDataAvailable && (record.matrix is null || record.groupBlocks is null))
            return "a resumable record without its board or bar";
        if (record.dealRandom is { } deal && (deal.Length != DealWords || Array.TrueForAll(deal, w => w == 0)))
            return $"the deal stream has {deal.Length} words{(deal.Length == DealWords ? ", all 0" : $", not {DealWords}")}";
        return BoardProblem(record.matrix, width, height) ?? BarProblem(record.groupBlocks, width, height, slots);
    }

    private static string? BoardProblem(BlockModel[][]? matrix, int width, int height)
    {
        if (matrix is null) return null;
        if (matrix.Length != width) return $"the board has {matrix.Length} columns, not {width}";
        for (var x = 0; x < width; x++)
        {
            var column = matrix[x];
            if (column is null || column.Length != height) return $"board column {x} has {column?.Length ?? 0} cells, not {height}";
            for (var y = 0; y < height; y++)
            {
                var cell = column[y];
                if (cell is null) return $"board cell ({x}, {y}) is missing";
                if (cell.blocktype is < -1 or >= GameConfig.MaxTypeBlock) return $"board cell ({x}, {y}) has colour {cell.blocktype}";
                if (cell.additionType is { } kinds)
                {
                    foreach (var kind in kinds)
                        if (!Enum.IsDefined(kind)) return $"board cell ({x}, {y}) has special object {kind}";
                }
                if (cell.additionObjectValue is { } values)
                {
                    foreach (var value in values)
                        if (value is not int) return $"board cell ({x}, {y}) has a special object value that is no number";
                }
            }
        }
        return null;
    }

    private static string? BarProblem(GroupBlockModel[]? bar, int width, int height, int slots)
    {
        if (bar is null) return null;
        if (bar.Length != slots) return $"the bar has {bar.Length} entries, not {slots}";
        var taken = 0;
        for (var i = 0; i < bar.Length; i++)
        {
            var piece = bar[i];
            if (piece is null) return $"bar entry {i} is missing";
            if (piece.indexBar < 0)
            {
                if (piece.indexBar != -1) return $"bar entry {i} names slot {piece.indexBar}";
                continue;
            }
            if (piece.indexBar >= slots) return $"bar entry {i} names slot {piece.indexBar}";
            if ((taken & (1 << piece.indexBar)) != 0) return $"two pieces in slot {piece.indexBar}";
            taken |= 1 << piece.indexBar;
            if (piece.blockType is < 0 or >= GameConfig.MaxTypeBlock) return $"the piece in slot {piece.indexBar} has colour {piece.blockType}";
            if (ShapeProblem(piece.matrixShape, width, height) is { } shape) return $"the piece in slot {piece.indexBar} {shape}";
        }
        return null;
    }

    private static string? ShapeProblem(TileStatus[][]? shape, int width, int height)
    {
        if (shape is null || shape.Length == 0) return "has no shape";
        if (shape.Length > width) return $"is {shape.Length} wide";
        var rows = shape[0]?.Length ?? 0;
        if (rows == 0 || rows > height) return $"is {rows} high";
        var squares = 0;
        foreach (var column in shape)
        {
            if (column is null || column.Length != rows) return "has a ragged shape";
            foreach (var square in column)
            {
                if (!Enum.IsDefined(square)) return $"has a square {square}";
                if (square == TileStatus.Available) squares++;
            }
        }
        return squares == 0 ? "has no square" : null;
    }
}
