namespace Plankora.Rules.Tests;

/// <summary>Small boards and bars drawn as text for the rules' tests.</summary>
internal static class Boards
{
    /// <summary>A shape drawn top row first, 'X' a square.</summary>
    public static TileStatus[,] Shape(params string[] rows)
    {
        int h = rows.Length, w = rows[0].Length;
        var m = new TileStatus[w, h];
        for (var i = 0; i < h; i++)
            for (var c = 0; c < w; c++)
                if (rows[i][c] == 'X') m[c, h - 1 - i] = TileStatus.Available;
        return m;
    }

    /// <summary>
    /// A board from a drawing, top row first: '.' empty, a digit a block of that colour, 'I' an iced block,
    /// 'B' a brick, 'R' a cross rocket, 'D' a diagonal rocket, 'T' a 5-second time bonus, 'b' a bomb at 1.
    /// </summary>
    public static LevelSpec Level(string[] rows, bool isLevel = false)
    {
        var spec = new LevelSpec(rows[0].Length, rows.Length) { isLevel = isLevel };
        for (var i = 0; i < rows.Length; i++)
        {
            var y = rows.Length - 1 - i;
            for (var x = 0; x < rows[i].Length; x++)
            {
                var c = rows[i][x];
                if (c == '.') continue;
                CellObject[] objs = c switch
                {
                    'I' => [new(AdditionBlockType.Ice, 0)],
                    'B' => [new(AdditionBlockType.Brick, 0)],
                    'R' => [new(AdditionBlockType.RocketHorzVert, 0)],
                    'D' => [new(AdditionBlockType.RocketDiagonal, 0)],
                    'T' => [new(AdditionBlockType.TimeCountdown, 5)],
                    'b' => [new(AdditionBlockType.BombCountdown, 1)],
                    _ => [],
                };
                spec.SetBlock(x, y, char.IsDigit(c) ? c - '0' : 1, objs);
            }
        }
        return spec;
    }

    /// <summary>A state on a drawn board with the given pieces in the bar (colour 2), no deal drawn yet.</summary>
    public static GameState State(string[] rows, params TileStatus[,]?[] bar) => State(Level(rows), bar);

    public static GameState State(LevelSpec spec, params TileStatus[,]?[] bar)
    {
        var s = GameState.New(spec, new RuleRandom(7), dealFirstSet: false);
        for (var i = 0; i < bar.Length; i++) s.SetSlot(i, bar[i], 2);
        return s;
    }

    public static string[] Empty(int w, int h) => Enumerable.Repeat(new string('.', w), h).ToArray();

    public static readonly TileStatus[,] One = Shape("X");
    public static readonly TileStatus[,] Square3 = Shape("XXX", "XXX", "XXX");
}
