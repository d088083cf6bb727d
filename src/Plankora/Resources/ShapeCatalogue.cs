using Plankora.Engine;

namespace Plankora;

/// <summary>
/// The shape catalogue: a text file of drawn shapes (format described at the top of Shapes.txt),
/// the template that carries it as an object tree, and the reader of that tree.
/// Matrices are [column, row] with row 0 the bottom of the piece.
/// </summary>
public static class ShapeCatalogue
{
    public const string TemplateName = "ShapesTiles";
    public const string SquareName = "blockShape";
    public const string EmptyName = "emptyShape";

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

        var lines = new DataFile.Lines(text);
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
                DataFile.Header(line, lineNo, "group", groups.Count, Fail);
                groups.Add(new List<TileStatus[,]>());
                groupLines.Add(lineNo);
                continue;
            }

            if (groups.Count == 0) Fail(lineNo, "shape row before the first [group 0] header");
            DataFile.Characters(line, lineNo, RowCharacters, RowUse, Fail);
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

    /// <summary>The catalogue as a template: root → group_g → shape_v → row_r (bottom first) → one square per column.</summary>
    public static Template BuildTemplate(IReadOnlyList<IReadOnlyList<TileStatus[,]>> groups)
    {
        ArgumentNullException.ThrowIfNull(groups);
        // Copied so later changes to the caller's arrays don't reach new instances.
        var copy = new TileStatus[groups.Count][][,];
        for (var g = 0; g < groups.Count; g++)
        {
            copy[g] = new TileStatus[groups[g].Count][,];
            for (var v = 0; v < groups[g].Count; v++) copy[g][v] = (TileStatus[,])groups[g][v].Clone();
        }

        return new Template(TemplateName, root =>
        {
            for (var g = 0; g < copy.Length; g++)
            {
                var group = DataFile.Child(root, $"group_{g}");
                for (var v = 0; v < copy[g].Length; v++)
                {
                    WriteShape(DataFile.Child(group, $"shape_{v}"), copy[g][v]);
                }
            }
        });
    }

    /// <summary>Builds a shape's rows (bottom first) and squares under <paramref name="shape"/>, as <see cref="ReadShape"/> reads them.</summary>
    public static void WriteShape(GameObject shape, TileStatus[,] m)
    {
        ArgumentNullException.ThrowIfNull(shape);
        ArgumentNullException.ThrowIfNull(m);
        for (var r = 0; r < m.GetLength(1); r++)
        {
            var row = DataFile.Child(shape, $"row_{r}");
            for (var c = 0; c < m.GetLength(0); c++)
                DataFile.Child(row, m[c, r] == TileStatus.Available ? SquareName : EmptyName);
        }
    }

    /// <summary>
    /// Reads a catalogue tree: groups, variants, rows (k-th = row k from the bottom), squares (k-th = column k).
    /// w is the square count of the first row, h the row count; a square is Available when its name contains "blockShape".
    /// </summary>
    public static List<List<TileStatus[,]>> ReadTree(GameObject root)
    {
        ArgumentNullException.ThrowIfNull(root);
        var rt = root.transform;
        var groups = new List<List<TileStatus[,]>>(rt.childCount);
        for (var g = 0; g < rt.childCount; g++)
        {
            var group = rt.GetChild(g);
            var variants = new List<TileStatus[,]>(group.childCount);
            for (var v = 0; v < group.childCount; v++)
                variants.Add(ReadShape(group.GetChild(v), $"{root.name}/{group.name}"));
            groups.Add(variants);
        }
        return groups;
    }

    /// <summary>
    /// Reads one shape object: rows (k-th = row k from the bottom), squares (k-th = column k); w is the square count
    /// of the first row. <paramref name="where"/> names its parent in the message of a ragged shape.
    /// </summary>
    public static TileStatus[,] ReadShape(Transform shape, string where)
    {
        ArgumentNullException.ThrowIfNull(shape);
        var h = shape.childCount;
        var w = h > 0 ? shape.GetChild(0).childCount : 0;
        var m = new TileStatus[w, h];
        for (var r = 0; r < h; r++)
        {
            var row = shape.GetChild(r);
            if (row.childCount != w)
                throw new InvalidDataException($"{where}/{shape.name}/{row.name} has {row.childCount} squares, the first row has {w}");
            for (var c = 0; c < w; c++)
                if (row.GetChild(c).name.Contains(SquareName, StringComparison.Ordinal))
                    m[c, r] = TileStatus.Available;
        }
        return m;
    }
}
