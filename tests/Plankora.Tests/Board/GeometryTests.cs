/*
 * Checks the board's measurements against a running game at several modes and screen sizes. In
 * local units the board spans -5 to 5 both ways whatever its cell count, and the gameplay root is
 * scaled to fit it to a screen 20 world units high. Positions thus pass from cell to local to
 * world units and, through Screen, to pixels. Tests that skip waitReady wait only for what they
 * need.
 */
using Plankora.Engine;
using System.Numerics;

namespace Plankora.Tests.Board;

/// <summary>Where cells are, which cell a point is in, and how the board fits the screen.</summary>
public class GeometryTests
{
    /// <summary>
    /// Spacing is 10 / width, and the first centre lies half a cell in from -5: for 8 cells 1.25
    /// and -5 + 0.625 = -4.375.
    /// </summary>
    [Theory]
    [InlineData(GameModeType.Classic88, 8, 1.25f, -4.375f)]
    [InlineData(GameModeType.Classic1010, 10, 1f, -4.5f)]
    public void Cell_spacing_and_the_centre_of_cell_0_0(GameModeType mode, int width, float spacing, float first)
    {
        using var g = new BoardGame(mode, waitReady: false);
        // The matrix gets its size only some time after the start, so nothing can be measured
        // before then.
        g.host.Until(() => g.board.cells.matrix_width > 0, 3);
        var b = g.board;

        Assert.Equal(width, b.cells.matrix_width);
        Assert.Equal(width, b.cells.matrix_height);
        Assert.Equal(spacing, b.cells.spacingTile, 5);
        Assert.Equal(new Vector2(first, first), b.cells.GetLocalPosFromIndex(0, 0));
        // The last centre mirrors the first, because the board is centred on its local origin.
        Assert.Equal(new Vector2(-first, -first), b.cells.GetLocalPosFromIndex(width - 1, width - 1));
    }

    [Fact]
    public void A_point_on_a_cell_border_belongs_to_the_cell_right_of_and_above_it()
    {
        using var g = new BoardGame(GameModeType.Classic88, waitReady: false);
        g.host.Until(() => g.board.cells.matrix_width > 0, 3);
        var b = g.board;
        var s = b.cells.spacingTile;
        var left = -5f;

        Assert.True(b.cells.TryGetCellAtLocal(left, left, out var corner));
        Assert.Equal(new Vector2Int(0, 0), corner);
        // The point (-3.75, -2.5) lies on two borders and goes to column 1, row 2.
        Assert.True(b.cells.TryGetCellAtLocal(left + s, left + 2 * s, out var border));
        Assert.Equal(new Vector2Int(1, 2), border);
        Assert.True(b.cells.TryGetCellAtLocal(left + s - 0.001f, left + 0.5f * s, out var justLeft));
        Assert.Equal(new Vector2Int(0, 0), justLeft);
        // By the same rule 5 would belong to a ninth column or row, so the far edges are outside
        // while -5 is still inside.
        Assert.False(b.cells.TryGetCellAtLocal(5f, 0f, out _));
        Assert.False(b.cells.TryGetCellAtLocal(0f, 5f, out _));
        Assert.False(b.cells.TryGetCellAtLocal(left - 0.001f, 0f, out _));
    }

    /// <summary>
    /// Dividing by 10 turns the available world width into a scale for the 10-unit board: about
    /// 0.888 in the narrow case and (11.25 - 0.45) / 10 = 1.08 in the wide one.
    /// </summary>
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
        // The centre of cell (0, 0) less half a cell, with the local spacing brought to world
        // units by the root's scale.
        var boardBottom = b.cells.GetWorldPosFromIndex(0, 0).Y - b.cells.spacingTile * b.transform.lossyScale.Y / 2f;

        for (var i = 0; i < 3; i++)
        {
            var r = b.bar.GetPickRectWorld(i);
            Assert.True(r.xMin >= -half - 1e-3f && r.xMax <= half + 1e-3f, $"slot {i} leaves the screen: {r}");
            Assert.True(r.yMax < boardBottom, $"slot {i} reaches into the board: {r}");
            // Neighbouring areas share an edge, leaving neither gap nor overlap.
            if (i > 0) Assert.Equal(b.bar.GetPickRectWorld(i - 1).xMax, r.xMin, 4);
        }
    }

    [Theory]
    [InlineData(900, 900)]
    [InlineData(1080, 1920)]
    [InlineData(1600, 900)]
    [InlineData(1080, 2340)]
    public void An_upright_five_in_the_bar_stays_above_the_bottom_banner(int width, int height)
    {
        using var g = new BoardGame(GameModeType.Classic1010, waitReady: false, width: width, height: height, ads: Screens.Around.Ads(delay: 0.2f));
        var host = g.host;
        // The start can end in two ways, with the loading screen gone or an interstitial up. The
        // interstitial has to be closed before the game becomes ready.
        host.Until(() => !host.hub.popupMgr.ObjectLoading.activeSelf || Screens.Around.IsInterstitialUp(host), 6, "the splash to end");
        if (Screens.Around.IsInterstitialUp(host)) Screens.Around.CloseInterstitial(host);
        g.WaitReady();
        var banner = (LocalBannerAd)g.hub.adsMgr.admob.bannerView[AdditionAdsType.General];
        host.Until(() => banner.isVisible, 3, "the banner");
        host.Frames(2);
        g.ClearBar();
        var piece = g.Deal(1, BoardGame.Shape("X", "X", "X", "X", "X"));
        host.Seconds(1.0);

        // Block positions are centres, so half a bar cell is taken off to reach the lower edge of
        // the lowest block.
        var lowest = piece.blocks.Min(b => b.transform.position.Y) - BoardTemplates.BarCell * g.board.transform.lossyScale.Y / 2f;
        // Pixel rows count downwards from the top, so staying above the banner means a smaller Y.
        var bannerTop = height - banner.GetHeightInPixels();
        Assert.True(g.Screen(new Vector3(0f, lowest, 0f)).Y < bannerTop, $"the piece reaches {g.Screen(new Vector3(0f, lowest, 0f)).Y} px, the banner starts at {bannerTop} px");
    }

    [Theory]
    [InlineData(GameModeType.Classic1010, 1080, 2340)]
    [InlineData(GameModeType.Classic88, 1080, 2340)]
    [InlineData(GameModeType.Classic1010, 720, 1600)]
    public void The_score_of_a_clear_at_the_side_of_the_board_stays_inside_the_screen(GameModeType mode, int width, int height)
    {
        using var g = new BoardGame(mode, width: width, height: height);
        g.ClearBar();
        var n = g.board.cells.matrix_width;
        // The right-hand column full but for its bottom cell, which the single square fills.
        var rows = new string[n];
        // The last string is the bottom row and stays empty. For n = 8 the seven above it are
        // ".......X".
        for (var i = 0; i < n; i++) rows[i] = new string('.', n - 1) + (i == n - 1 ? "." : "X");
        g.Layout(rows);
        g.Deal(0, BoardGame.Shape("X"));
        g.Drop(0, n - 1, 0);

        var score = g.LastSpawned("Others/FloatingScorePrefab")!;
        var text = score.GetComponentInChildren<TextRenderer>()!;
        var cam = g.host.world.mainCamera!;
        // Text width is measured in pixels at the font size the camera shows, and half of it lies
        // on either side of the centre.
        var half = g.host.world.platform.TextMeasure.Measure(text.text, text.fontSize * cam.PixelsPerUnit).X / 2f;
        var centre = g.Screen(score.transform.position).X;
        Assert.InRange(centre - half, 0f, width);
        Assert.InRange(centre + half, 0f, width);
    }

    private sealed class Vector3Comparer(float eps) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= eps;
        /// <summary>
        /// Vectors within the tolerance count as equal and must then share a hash code, which a
        /// constant guarantees.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
