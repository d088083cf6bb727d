/*
 * Checks the path from the shape catalogue text to a piece in the bar: parsing, error positions,
 * the random choice of group and shape, and the slide into the slots. Games that need no finished
 * start-up are built with waitReady false. The draw is made predictable by replacing the bar's
 * random source with a scripted one, and the slide is timed against the game clock.
 */
using Plankora.Engine;

namespace Plankora.Tests.Board;

/// <summary>The shape catalogue as the board reads it, and the draw of a new piece.</summary>
public class PieceDrawTests
{
    [Fact]
    public void The_board_reads_the_shipped_catalogue_group_by_group_and_shape_by_shape()
    {
        using var g = new BoardGame(waitReady: false);
        var text = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Resources", "Data", "Shapes.txt"));
        var expected = ShapeCatalogue.Parse(text, "Shapes.txt");
        var shapes = g.board.bar.shapes;

        Assert.Equal(expected.Count, shapes.Count);
        // Both sides come from the same text, so equal counts and equal matrices show that the
        // board keeps the order of groups and of shapes within them.
        for (var gi = 0; gi < expected.Count; gi++)
        {
            Assert.Equal(expected[gi].Count, shapes[gi].shapeMatrixs.Count);
            for (var v = 0; v < expected[gi].Count; v++) Assert.Equal(expected[gi][v], shapes[gi].shapeMatrixs[v]);
        }
        var first = shapes[0].shapeMatrixs[0];
        Assert.Equal((1, 1), (first.GetLength(0), first.GetLength(1)));
        Assert.Equal(TileStatus.Available, first[0, 0]);
    }

    [Fact]
    public void A_catalogue_that_breaks_the_rules_stops_start_up_naming_the_file_and_line()
    {
        var res = new Resources();
        res.RegisterText("Data/Shapes", "[group 0]\nX\n\nXX\nX\n");

        var e = Assert.Throws<ShapeCatalogueException>(() => BoardTemplates.Register(res));

        Assert.EndsWith("Shapes.txt", e.FileName);
        Assert.Equal(5, e.Line);
        Assert.Contains("Shapes.txt line 5", e.Message);
    }

    /// <summary>
    /// The threshold depends on the board width: t draws a rare group up to 2 on width 8, up to 6
    /// on width 9 and up to 14 on width 10. The rows test both sides of each edge.
    /// </summary>
    [Theory]
    // Up to the threshold the rare groups (3 and up) are drawn, above it the three common ones.
    [InlineData(8, 2, true)]
    [InlineData(8, 3, false)]
    [InlineData(9, 6, true)]
    [InlineData(9, 7, false)]
    [InlineData(10, 14, true)]
    [InlineData(10, 15, false)]
    [InlineData(10, 0, true)]
    [InlineData(10, 99, false)]
    public void The_draw_t_decides_between_common_and_rare_groups(int width, int t, bool rare)
    {
        using var g = new BoardGame(waitReady: false);
        var b = g.board;
        b.cells.InitMatrix(width, width);
        var ranges = new List<(int low, int high)>();
        // The draw answers t for [0, 100); every other draw takes its highest value, so the group's upper bound shows.
        b.bar.dealRandom = new ScriptedRandom((low, high) =>
        {
            // An upper bound of 100 is how the script recognises the t draw, so no other draw may
            // use that bound.
            if (high == 100) return t;
            ranges.Add((low, high));
            return high - 1;
        });

        b.state.DealSet();
        var shape = b.state.bar[0].shape;

        var groups = b.bar.shapes.Count;
        var expectedGroup = rare ? groups - 1 : 2;
        // The first recorded range is the choice of group. Its highest value gives the last group
        // for a rare draw and group 2 for a common one; the next draw then picks the last shape in
        // that group.
        Assert.Equal(rare ? (3, groups) : (0, 3), ranges[0]);
        Assert.Same(b.bar.shapes[expectedGroup].shapeMatrixs[^1], shape);
    }

    [Fact]
    public void A_dealt_set_slides_in_from_beyond_the_right_edge_in_half_a_second_and_takes_three_pieces_to_replace()
    {
        using var g = new BoardGame(GameModeType.Classic1010);
        var b = g.board;
        g.ClearBar();
        var half = g.hub.generalVariables.screenWidth / 2f;

        // Setting the count to 0 is what triggers the deal, so the new pieces exist on the next
        // line, still off screen and with the input locked.
        b.bar.CountGroupBlock = 0;
        var start = g.time;
        var piece = b.bar.groupBlockInBar[1]!;
        Assert.True(b.isLockInput);
        Assert.True(piece.transform.position.X > half + 1f, "a new piece starts off screen");
        g.host.Until(() => !b.bar.isDealing, 2);

        Assert.Equal(0.5, g.time - start, 0.02);
        Assert.Equal(b.bar.trSlotBlockBar[1].localPosition.X, piece.transform.localPosition.X, 4);
        Assert.False(b.isLockInput);
        Assert.Equal(3, b.bar.CountGroupBlock);

        // One piece left does not start a deal; only the step to 0 does.
        b.bar.CountGroupBlock = 1;
        Assert.False(b.bar.isDealing);
        b.bar.CountGroupBlock = 0;
        Assert.True(b.bar.isDealing);
    }
}
