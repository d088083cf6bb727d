using Plankora.Engine;

namespace Plankora;

/// <summary>
/// The shape catalogue as a template that carries it as an object tree, and the reader of that tree.
/// Matrices are [column, row] with row 0 the bottom of the piece.
/// </summary>
public static class ShapeTemplates
{
    public const string TemplateName = "ShapesTiles";
    public const string SquareName = "blockShape";
    public const string EmptyName = "emptyShape";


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
