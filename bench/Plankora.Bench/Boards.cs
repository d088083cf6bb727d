using Plankora;

namespace Plankora.Bench;

/// <summary>Board models and shapes for the rule benchmarks.</summary>
public static class Boards
{
    /// <summary>A 10 x 10 board: "empty", "N%" of the cells filled at random (seed 7), or "nearly full" (five free cells).</summary>
    public static BoardModel Make(string fill)
    {
        var board = new BoardModel(10, 10);
        if (fill == "nearly full")
        {
            (int, int)[] holes = [(9, 9), (4, 4), (5, 4), (0, 7), (7, 2)];
            for (var x = 0; x < 10; x++)
                for (var y = 0; y < 10; y++)
                    if (Array.IndexOf(holes, (x, y)) < 0) board.Set(x, y, (x + y) % GameConfig.MaxTypeBlock);
            return board;
        }
        var percent = fill == "empty" ? 0 : int.Parse(fill.TrimEnd('%'), System.Globalization.CultureInfo.InvariantCulture);
        var rng = new Random(7);
        var cells = Enumerable.Range(0, 100).OrderBy(_ => rng.Next()).Take(percent).ToArray();
        foreach (var c in cells) board.Set(c / 10, c % 10, c % GameConfig.MaxTypeBlock);
        return board;
    }

    /// <summary>A shape drawn top row first, rows split by '/', 'X' a square.</summary>
    public static TileStatus[,] Shape(string rowsTopFirst)
    {
        var rows = rowsTopFirst.Split('/');
        var m = new TileStatus[rows[0].Length, rows.Length];
        for (var r = 0; r < rows.Length; r++)
            for (var c = 0; c < rows[0].Length; c++)
                m[c, rows.Length - 1 - r] = rows[r][c] == 'X' ? TileStatus.Available : TileStatus.Empty;
        return m;
    }
}
