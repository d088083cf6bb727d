/*
 * Checks the way a shape takes from the catalogue text to matrices, from those to a template, and
 * from the instantiated tree back to matrices. ShapeCatalogue.Parse yields groups of shapes, each
 * a TileStatus matrix indexed [column, row] with row 0 at the bottom, and ShapeTemplates must keep
 * that order in its child objects. Some tests read the shipped file afresh through Shipped, while
 * others write small catalogues or trees inline so that one property or fault stands alone. No
 * state is shared between tests: where a tree is needed, the test builds and disposes its own
 * headless World.
 */
using System.Numerics;
using Plankora.Engine;

namespace Plankora.Tests.Shapes;

public class ShapeCatalogueTests
{
    /// <summary>
    /// The path starts at the test's output folder, not the working directory, so Shapes.txt has to
    /// be copied there by the build or the read throws.
    /// </summary>
    private static string ShippedText() =>
        File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Resources", "Data", "Shapes.txt"));

    private static IReadOnlyList<IReadOnlyList<TileStatus[,]>> Shipped() =>
        ShapeCatalogue.Parse(ShippedText(), "Shapes.txt");

    /// <summary>
    /// Only Available cells count. The foreach walks both dimensions of the array, so a shape's
    /// orientation makes no difference to the result.
    /// </summary>
    private static int SquareCount(TileStatus[,] m)
    {
        var n = 0;
        foreach (var s in m)
            if (s == TileStatus.Available) n++;
        return n;
    }

    /// <summary>
    /// Arrays compare by reference with ==, so the cells are compared one by one. The size check
    /// comes first: it keeps b's indices in range and tells a 1x2 bar from a 2x1 bar.
    /// </summary>
    private static bool SameMatrix(TileStatus[,] a, TileStatus[,] b)
    {
        if (a.GetLength(0) != b.GetLength(0) || a.GetLength(1) != b.GetLength(1)) return false;
        for (var c = 0; c < a.GetLength(0); c++)
            for (var r = 0; r < a.GetLength(1); r++)
                if (a[c, r] != b[c, r]) return false;
        return true;
    }

    [Fact]
    public void Shipped_file_has_the_four_groups_with_single_square_first()
    {
        var groups = Shipped();

        // Sequence equality pins the order of the groups as well as their sizes: 4 + 6 + 8 + 1
        // makes 19 shapes, and moving one to another group fails here.
        Assert.Equal(new[] { 4, 6, 8, 1 }, groups.Select(g => g.Count));
        var first = groups[0][0];
        Assert.Equal(1, first.GetLength(0));
        Assert.Equal(1, first.GetLength(1));
        Assert.Equal(TileStatus.Available, first[0, 0]);

        // Square counts per group: dominoes and the 2x2, the lines, the small then big corners, the 3x3.
        Assert.Equal(new[] { 1, 2, 2, 4 }, groups[0].Select(SquareCount));
        // Counts say nothing about layout, so the two shapes of 3 squares look alike here; the
        // test for repeated shapes is what proves they differ.
        Assert.Equal(new[] { 3, 4, 5, 3, 4, 5 }, groups[1].Select(SquareCount));
        Assert.Equal(new[] { 3, 3, 3, 3, 5, 5, 5, 5 }, groups[2].Select(SquareCount));
        Assert.Equal(9, SquareCount(groups[3][0]));
    }

    [Fact]
    public void Shipped_file_holds_no_shape_twice()
    {
        // Flattening the groups lets a repeat across two groups be found too. The indices in the
        // failure message run over this flat list: group 0 holds 4 shapes, so index 4 is the first
        // shape of group 1.
        var all = Shipped().SelectMany(g => g).ToList();

        // Starting j at i + 1 compares each pair once and never a shape with itself.
        for (var i = 0; i < all.Count; i++)
            for (var j = i + 1; j < all.Count; j++)
                Assert.False(SameMatrix(all[i], all[j]), $"shapes {i} and {j} are the same");
    }

    [Fact]
    public void Windows_line_endings_parse_the_same()
    {
        var lf = Shipped();
        // Relies on bare \n endings in the shipped text, each becoming \r\n. A parser that kept
        // the \r would meet an extra character at the end of each row.
        var crlf = ShapeCatalogue.Parse(ShippedText().Replace("\n", "\r\n"), "Shapes.txt");

        // The counts are compared before the cells, here and per group below, so the indexing
        // stays in range and a surplus group or shape cannot go unnoticed.
        Assert.Equal(lf.Count, crlf.Count);
        for (var g = 0; g < lf.Count; g++)
        {
            Assert.Equal(lf[g].Count, crlf[g].Count);
            for (var v = 0; v < lf[g].Count; v++) Assert.True(SameMatrix(lf[g][v], crlf[g][v]));
        }
    }

    [Fact]
    public void File_to_template_to_tree_reads_back_the_parsed_matrices()
    {
        var parsed = Shipped();
        using var world = new World(new HeadlessPlatform(GameWindow.ReferenceWidth, GameWindow.ReferenceHeight));

        var template = ShapeTemplates.BuildTemplate(parsed);
        // ReadTree works on live objects, so the template has to be instantiated in a world before
        // it can be read back.
        var root = world.Instantiate(template, Vector3.Zero);
        var read = ShapeTemplates.ReadTree(root);

        Assert.Equal("ShapesTiles", template.name);
        Assert.Equal(parsed.Count, read.Count);
        for (var g = 0; g < parsed.Count; g++)
        {
            // Groups are matched by child position, so the child order must follow the group
            // number that the name carries.
            Assert.Equal($"group_{g}", root.transform.GetChild(g).name);
            Assert.Equal(parsed[g].Count, read[g].Count);
            for (var v = 0; v < parsed[g].Count; v++)
                Assert.True(SameMatrix(parsed[g][v], read[g][v]), $"group {g} shape {v} differs");
        }
    }

    [Fact]
    public void Asymmetric_corner_is_stored_column_first_with_row_zero_at_the_bottom()
    {
        // Drawn top first: the lone square sits above the left end of the bottom bar.
        const string text = "[group 0]\nX\n[group 1]\nX..\nXXX\n[group 2]\nX\n[group 3]\nX\n";
        // Groups 0, 2 and 3 hold a lone square just to make the catalogue valid; [1][0] is the
        // shape under test. Its last text line, XXX, becomes row 0, and X.. above it becomes row
        // 1, so m[0, 1] is filled while m[1, 1] and m[2, 1] are empty.
        var m = ShapeCatalogue.Parse(text, "t.txt")[1][0];

        Assert.Equal(3, m.GetLength(0));
        Assert.Equal(2, m.GetLength(1));
        for (var c = 0; c < 3; c++) Assert.Equal(TileStatus.Available, m[c, 0]);
        Assert.Equal(TileStatus.Available, m[0, 1]);
        Assert.Equal(TileStatus.Empty, m[1, 1]);
        Assert.Equal(TileStatus.Empty, m[2, 1]);

        using var world = new World(new HeadlessPlatform(GameWindow.ReferenceWidth, GameWindow.ReferenceHeight));
        var root = world.Instantiate(ShapeTemplates.BuildTemplate(ShapeCatalogue.Parse(text, "t.txt")), Vector3.Zero);
        // Child 1 of the root is group 1 and its child 0 is the first shape. Below that, rows are
        // children from the bottom up and cells are children from left to right.
        var shape = root.transform.GetChild(1).GetChild(0);
        var bottom = shape.GetChild(0);
        var top = shape.GetChild(1);
        Assert.Equal("row_0", bottom.name);
        Assert.All(Enumerable.Range(0, 3), c => Assert.Equal("blockShape", bottom.GetChild(c).name));
        Assert.Equal("blockShape", top.GetChild(0).name);
        // An empty cell still has a child object, which keeps child index equal to column; only
        // its name sets it apart from a filled one.
        Assert.DoesNotContain("blockShape", top.GetChild(1).name);
        Assert.DoesNotContain("blockShape", top.GetChild(2).name);
    }

    [Fact]
    public void Reading_a_tree_with_a_short_row_fails()
    {
        // The tree is built by hand because Parse refuses uneven rows, so a catalogue text could
        // not produce this one.
        using var world = new World(new HeadlessPlatform(GameWindow.ReferenceWidth, GameWindow.ReferenceHeight));
        var root = new GameObject("ShapesTiles", world);
        // Attaches each new object to its parent at once, so the order of the calls below is the
        // order of the children.
        GameObject Child(GameObject parent, string name)
        {
            var go = new GameObject(name, world);
            go.transform.SetParent(parent.transform, false);
            return go;
        }
        var shape = Child(Child(root, "group_0"), "shape_0");
        var row0 = Child(shape, "row_0");
        Child(row0, "blockShape");
        Child(row0, "blockShape");
        // Row 1 gets one cell against two in row 0, and the message must name the row that falls
        // short.
        Child(Child(shape, "row_1"), "blockShape");

        var ex = Assert.Throws<InvalidDataException>(() => ShapeTemplates.ReadTree(root));
        Assert.Contains("row_1", ex.Message);
    }

    // '|' stands for a line break so each case reads as its file would.
    [Theory]
    [InlineData("[group 0]|X|[group 1]|X|[group 2]|X", 6, "the catalogue has 3 groups, at least 4 are needed")]
    [InlineData("", 1, "the catalogue has 0 groups")]
    [InlineData("[group 0]|X||XX|X|[group 1]|X|[group 2]|X|[group 3]|X", 5, "row has 1 square, the first row of this shape has 2")]
    [InlineData("[group 0]|X||X.|XX|XXX|[group 1]|X|[group 2]|X|[group 3]|X", 6, "row has 3 squares, the first row of this shape has 2")]
    [InlineData("[group 0]|XX|[group 1]|X|[group 2]|X|[group 3]|X", 2, "must be the single square")]
    [InlineData("[group 0]|X|[group 1]|X|X|[group 2]|XoX|[group 3]|X", 7, "unknown character 'o' in column 2")]
    [InlineData("[group 0]|X|[group 1]|# nothing yet|[group 2]|X|[group 3]|X", 3, "group 1 has no shapes")]
    [InlineData("[group 0]|X|[group 1]|X|[group 2]|X|[group 3]", 7, "group 3 has no shapes")]
    [InlineData("[group 0]|X|[group 1]|X|[group 2]|..|..|[group 3]|X", 6, "no square at all")]
    [InlineData("[group 0]|X|[group 1]|...|XXX|[group 2]|X|[group 3]|X", 4, "top row of this shape is empty (padding)")]
    [InlineData("[group 0]|X|[group 1]|XXX|...|[group 2]|X|[group 3]|X", 5, "bottom row of this shape is empty (padding)")]
    [InlineData("[group 0]|X|[group 1]|.X|.X|[group 2]|X|[group 3]|X", 4, "left column of this shape is empty (padding)")]
    [InlineData("[group 0]|X|[group 1]|X.|X.|[group 2]|X|[group 3]|X", 4, "right column of this shape is empty (padding)")]
    [InlineData("X|[group 0]|X|[group 1]|X|[group 2]|X|[group 3]|X", 1, "before the first [group 0] header")]
    [InlineData("[group 0]|X|[group 2]|X|[group 3]|X|[group 4]|X", 3, "should be '[group 1]'")]
    public void Broken_catalogue_names_its_line_and_problem(string text, int line, string problem)
    {
        var ex = Assert.Throws<ShapeCatalogueException>(() => ShapeCatalogue.Parse(text.Replace('|', '\n'), "Shapes.txt"));

        // An empty column has no line of its own, so it is reported at the shape's first row (4
        // for .X|.X), while an empty bottom row is reported at its own line (5). A group without
        // shapes is reported at its header.
        Assert.Equal(line, ex.Line);
        Assert.StartsWith($"Shapes.txt line {line}: ", ex.Message);
        Assert.Contains(problem, ex.Message);
    }
}
