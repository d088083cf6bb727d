namespace Plankora;

/// <summary>
/// The shape catalogue: a text file of drawn shapes (format described at the top of Shapes.txt), shipped inside
/// this library so that every reader of a game deals from the same shapes. Matrices are [column, row] with row 0
/// the bottom of the piece.
/// </summary>
public static class ShapeCatalogue
{
    /// <summary>The file the shipped catalogue is read from, as the game's data folder names it.</summary>
    public const string ShippedFileName = "Shapes.txt";

    private const char Square = 'X';
    private const char Hole = '.';
    private const int MinGroups = 4;
    private static readonly string RowCharacters = $"{Square}{Hole}";
    private static readonly string RowUse = $"use '{Square}' for a square and '{Hole}' for an empty one";

    public static IReadOnlyList<IReadOnlyList<TileStatus[,]>> Parse(string text, string fileName)
    {
        ArgumentNullException.ThrowIfNull(text);
        var groups = new List<List<TileStatus[,]>>();
        var groupLines = new List<int>();
        var rows = new List<string>();
        var firstRowLine = 0;

        void Fail(int line, string problem) => throw new ShapeCatalogueException(fileName, line, problem);

        void EndShape()
        {
            if (rows.Count == 0) return;
            groups[^1].Add(ToMatrix(rows, firstRowLine, groups.Count - 1, groups[^1].Count, Fail));
            rows.Clear();
        }

        void EndGroup()
        {
            if (groups.Count > 0 && groups[^1].Count == 0)
                Fail(groupLines[^1], $"group {groups.Count - 1} has no shapes");
        }

        var lines = new DataText.Lines(text);
        while (lines.MoveNext())
        {
            var line = lines.current;
            var lineNo = lines.number;

            if (line.Length == 0) { EndShape(); continue; }
            if (line[0] == '#') continue;
            if (line[0] == '[')
            {
                EndShape();
                EndGroup();
                DataText.Header(line, lineNo, "group", groups.Count, Fail);
                groups.Add(new List<TileStatus[,]>());
                groupLines.Add(lineNo);
                continue;
            }

            if (groups.Count == 0) Fail(lineNo, "shape row before the first [group 0] header");
            DataText.Characters(line, lineNo, RowCharacters, RowUse, Fail);
            if (rows.Count == 0) firstRowLine = lineNo;
            else if (line.Length != rows[0].Length)
                Fail(lineNo, $"row has {Plural(line.Length, "square")}, the first row of this shape has {rows[0].Length}");
            rows.Add(line.ToString());
        }

        EndShape();
        EndGroup();
        if (groups.Count < MinGroups)
            Fail(Math.Max(lines.number, 1), $"the catalogue has {Plural(groups.Count, "group")}, at least {MinGroups} are needed");

        var result = new IReadOnlyList<TileStatus[,]>[groups.Count];
        for (var g = 0; g < groups.Count; g++) result[g] = groups[g];
        return result;
    }

    /// <summary>
    /// Rows arrive top first as drawn; the matrix puts the last drawn row at r = 0. Group and variant only matter
    /// for the catalogue's first shape (pass -1 for a shape outside the catalogue).
    /// </summary>
    internal static TileStatus[,] ToMatrix(List<string> rows, int firstLine, int group, int variant, Action<int, string> fail)
    {
        var w = rows[0].Length;
        var h = rows.Count;
        var lastLine = firstLine + h - 1;
        var any = false;
        var top = false;
        var bottom = false;
        var left = false;
        var right = false;
        var m = new TileStatus[w, h];
        for (var i = 0; i < h; i++)
        {
            var r = h - 1 - i;
            for (var c = 0; c < w; c++)
            {
                if (rows[i][c] != Square) continue;
                m[c, r] = TileStatus.Available;
                any = true;
                top |= i == 0;
                bottom |= i == h - 1;
                left |= c == 0;
                right |= c == w - 1;
            }
        }

        // Padding would shift the piece off its slot centre and make it look smaller than it plays.
        if (!any) fail(firstLine, "shape has no square at all");
        if (!top) fail(firstLine, "the top row of this shape is empty (padding); remove it");
        if (!bottom) fail(lastLine, "the bottom row of this shape is empty (padding); remove it");
        if (!left) fail(firstLine, "the left column of this shape is empty (padding); remove it");
        if (!right) fail(firstLine, "the right column of this shape is empty (padding); remove it");
        if (group == 0 && variant == 0 && (w != 1 || h != 1))
            fail(firstLine, $"the first shape of group 0 must be the single square (a revive deals it), not a {w}x{h} shape");
        return m;
    }

    private static string Plural(int n, string word) => n == 1 ? $"1 {word}" : $"{n} {word}s";

    private static IReadOnlyList<IReadOnlyList<TileStatus[,]>>? _shipped;

    /// <summary>The text of the catalogue shipped with the rules.</summary>
    public static string ShippedText()
    {
        using var stream = typeof(ShapeCatalogue).Assembly.GetManifestResourceStream("Plankora.Rules.Shapes.txt")
            ?? throw new InvalidOperationException("the shipped shape catalogue is missing from the rules library");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    /// <summary>The shipped catalogue, read once.</summary>
    public static IReadOnlyList<IReadOnlyList<TileStatus[,]>> Shipped => _shipped ??= Parse(ShippedText(), ShippedFileName);
}
