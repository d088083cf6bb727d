using System.Numerics;

namespace Plankora.Tests.Board;

/// <summary>Where cells are, which cell a point is in, and how the board fits the screen.</summary>
public class GeometryTests
{
    [Theory]
    [InlineData(GameModeType.Classic88, 8, 1.25f, -4.375f)]
    [InlineData(GameModeType.Classic1010, 10, 1f, -4.5f)]
    public void Cell_spacing_and_the_centre_of_cell_0_0(GameModeType mode, int width, float spacing, float first)
    {
        using var g = new BoardGame(mode, waitReady: false);
        g.host.Until(() => g.board.matrix_width > 0, 3);
        var b = g.board;

        Assert.Equal(width, b.matrix_width);
        Assert.Equal(width, b.matrix_height);
        Assert.Equal(spacing, b.spacingTile, 5);
        Assert.Equal(new Vector2(first, first), b.GetLocalPosFromIndex(0, 0));
        Assert.Equal(new Vector2(-first, -first), b.GetLocalPosFromIndex(width - 1, width - 1));
    }

    [Fact]
    public void A_point_on_a_cell_border_belongs_to_the_cell_right_of_and_above_it()
    {
        using var g = new BoardGame(GameModeType.Classic88, waitReady: false);
        g.host.Until(() => g.board.matrix_width > 0, 3);
        var b = g.board;
        var s = b.spacingTile;
        var left = -5f;

        Assert.True(b.TryGetCellAtLocal(left, left, out var corner));
        Assert.Equal(new Vector2Int(0, 0), corner);
        Assert.True(b.TryGetCellAtLocal(left + s, left + 2 * s, out var border));
        Assert.Equal(new Vector2Int(1, 2), border);
        Assert.True(b.TryGetCellAtLocal(left + s - 0.001f, left + 0.5f * s, out var justLeft));
        Assert.Equal(new Vector2Int(0, 0), justLeft);
        Assert.False(b.TryGetCellAtLocal(5f, 0f, out _));
        Assert.False(b.TryGetCellAtLocal(0f, 5f, out _));
        Assert.False(b.TryGetCellAtLocal(left - 0.001f, 0f, out _));
    }

    [Theory]
    // Narrower than 9:16: the board spans the screen width (20 * 1080 / 2340 world units) less 0.35.
    [InlineData(1080, 2340, (20f * 1080f / 2340f - 0.35f) / 10f)]
    // Wider: a 9:16 area of the screen height less 0.45.
    [InlineData(1536, 2048, (20f * 1080f / 1920f - 0.45f) / 10f)]
    public void The_gameplay_root_is_scaled_to_the_screen(int width, int height, float scale)
    {
        using var g = new BoardGame(GameModeType.Classic1010, waitReady: false, width: width, height: height);

        Assert.Equal(new Vector3(scale, scale, 1f), g.board.transform.localScale, new Vector3Comparer(1e-4f));
    }

    [Fact]
    public void The_three_pick_areas_sit_side_by_side_below_the_board_and_inside_the_screen()
    {
        using var g = new BoardGame(GameModeType.Classic1010, waitReady: false);
        var b = g.board;
        var half = g.hub.generalVariables.screenWidth / 2f;
        var boardBottom = b.GetWorldPosFromIndex(0, 0).Y - b.spacingTile * b.transform.lossyScale.Y / 2f;

        for (var i = 0; i < 3; i++)
        {
            var r = b.GetPickRectWorld(i);
            Assert.True(r.xMin >= -half - 1e-3f && r.xMax <= half + 1e-3f, $"slot {i} leaves the screen: {r}");
            Assert.True(r.yMax < boardBottom, $"slot {i} reaches into the board: {r}");
            if (i > 0) Assert.Equal(b.GetPickRectWorld(i - 1).xMax, r.xMin, 4);
        }
    }

    private sealed class Vector3Comparer(float eps) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= eps;
        public int GetHashCode(Vector3 v) => 0;
    }
}
