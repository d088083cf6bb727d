/*
 * Checks where the board, the piece bar and the ad banner end up for given window sizes. Two of
 * the tests start a headless game at a chosen pixel size, read world positions or font sizes from
 * the live objects and compare them with one another. The other two call BoardLayout.Compute
 * directly, with no game running, and check the numbers it returns. World space is 20 units high
 * and centred on 0, so a length in reference units is turned into world units by dividing by
 * GameWindow.ReferenceHeight and multiplying by 20.
 */
using System.Numerics;
using Plankora.Engine;
using Plankora.Tests.Screens;

namespace Plankora.Tests.Board;

/// <summary>A window wider than tall: the bar beside the board, the board as tall as the window allows.</summary>
public sealed class WideLayoutTests
{
    /// <summary>
    /// The sizes run from 16:9 down to 1000 x 900, which is barely wider than tall, because the bar
    /// must move beside the board there too.
    /// </summary>
    [Theory]
    [InlineData(GameModeType.Classic1010, 1280, 720)]
    [InlineData(GameModeType.Classic88, 1280, 720)]
    [InlineData(GameModeType.Classic1010, 1920, 1080)]
    [InlineData(GameModeType.Classic88, 1000, 900)]
    public void The_bar_stands_beside_the_board_with_pieces_at_least_three_fifths_of_a_cell_and_a_drag_from_it_lands(GameModeType mode, int width, int height)
    {
        using var g = new BoardGame(mode, width: width, height: height);
        var b = g.board;
        // GetWorldPosFromIndex gives a cell's centre, so the board's edges below lie half a cell
        // beyond the outermost centres. The spacing is local to the board and needs its world
        // scale to be comparable with them.
        var cell = b.cells.spacingTile * b.transform.lossyScale.X;
        var boardRight = b.cells.GetWorldPosFromIndex(b.cells.matrix_width - 1, 0).X + cell / 2f;
        var boardTop = b.cells.GetWorldPosFromIndex(0, b.cells.matrix_height - 1).Y + cell / 2f;
        var boardBottom = b.cells.GetWorldPosFromIndex(0, 0).Y - cell / 2f;
        // World x is 0 in the middle of the window, so its right edge is at half the width.
        var halfWidth = g.hub.generalVariables.screenWidth / 2f;

        for (var i = 0; i < 3; i++)
        {
            // Slot 0 is the topmost: the top of each later slot must equal the bottom of the one
            // before, to three decimals.
            var r = b.bar.GetPickRectWorld(i);
            Assert.True(r.xMin > boardRight, $"slot {i} {r} is not right of the board ({boardRight})");
            Assert.True(r.xMax <= halfWidth + 1e-3f, $"slot {i} {r} leaves the window");
            // Top to bottom, touching and not overlapping.
            if (i > 0) Assert.Equal(b.bar.GetPickRectWorld(i - 1).yMin, r.yMax, 3);
        }
        // The board fills most of the window's height, under the score.
        Assert.True((boardTop - boardBottom) / 20f > 0.55f, $"the board is {(boardTop - boardBottom) / 20f:P0} of the height");
        // The header is measured down from the top edge at y = 10, after conversion from reference
        // units to world units.
        var scoreFoot = 10f - BoardLayout.HeaderUnits / GameWindow.ReferenceHeight * 20f;
        Assert.True(boardTop <= scoreFoot + 1e-3f, $"the board's top {boardTop} reaches into the header ({scoreFoot})");

        // A piece in the bar: its cells at least 60 % of a board cell, wholly on screen.
        g.ClearBar();
        // Five cells in a column make a demanding piece for a slot, as the three slots share the
        // height between them.
        var piece = g.Deal(1, BoardGame.Shape("X", "X", "X", "X", "X"));
        g.host.Seconds(1.0);
        // Blocks 0 and 1 are neighbours in this one-wide piece, so their distance is the size of a
        // cell in the bar.
        var pitch = MathF.Abs(piece.blocks[1].transform.position.Y - piece.blocks[0].transform.position.Y);
        Assert.True(pitch >= 0.6f * cell - 1e-3f, $"bar cell {pitch} of board cell {cell}");
        var low = piece.blocks.Min(x => x.transform.position.Y) - pitch / 2f;
        var high = piece.blocks.Max(x => x.transform.position.Y) + pitch / 2f;
        Assert.True(low > -10f && high < 10f, $"the piece spans {low}..{high}");

        // The column fills five cells of an 8 or 10 high board and completes no line, so a count
        // of 5 shows that the whole piece landed and nothing was cleared.
        g.Drop(1, 0, 0);
        g.host.Seconds(0.5);
        Assert.Equal(5, b.cells.GetCountTileMatrix());
    }

    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(400, 600)]
    public void The_banner_keeps_a_fixed_width_in_a_wide_window_and_its_words_stay_readable(int width, int height)
    {
        // The usual wait for a ready board is turned off because the test follows the start-up
        // itself: first the splash, then the banner.
        using var g = new BoardGame(GameModeType.Classic1010, waitReady: false, width: width, height: height, ads: Screens.Around.Ads(delay: 0.2f));
        var host = g.host;
        host.Until(() => !host.hub.popupMgr.ObjectLoading.activeSelf, 6, "the splash to end");
        var banner = (LocalBannerAd)g.hub.adsMgr.admob.bannerView[AdditionAdsType.General];
        host.Until(() => banner.isVisible, 3, "the banner");
        host.Frames(2);
        var network = host.Network();
        // Only a window wider than tall gets the fixed width, converted from dp to pixels; the 400
        // x 600 one expects the full 400.
        var expected = width > height ? LocalAdNetwork.WideBannerDp * network.pixelsPerDp : width;
        Assert.Equal(expected, banner.GetWidthInPixels(), 0);
        var root = network.overlay.BannerObject(banner)!;
        var title = TransformSearch.FindRecursive(root.transform, "txt_title")!.gameObject.GetComponent<Text>()!;
        // At least 14 px of type on the screen.
        Assert.True(title.fontSize * height / GameWindow.ReferenceHeight >= 14f, $"{title.fontSize} units at {height} px high");
    }

    [Theory]
    [InlineData(800, 800)]
    [InlineData(1080, 1920)]
    public void A_levels_time_bar_stays_under_the_levels_name_in_a_squarish_window(int width, int height)
    {
        // The fourth argument is the window's width in world units: 20 for 800 x 800 and 11.25 for
        // 1080 x 1920.
        var layout = BoardLayout.Compute(width, height, 20f * width / height, 10f, 0f, 8, level: true);
        // The name's foot: its centre 320 units down, half its type size more.
        var titleFoot = 10f - (320f + 0.62f * UIGameplay.ScoreFontSize / 2f) / GameWindow.ReferenceHeight * 20f;
        // The offset of 7.45 is in the board's own units, so it is scaled before it is added to
        // the root's height.
        var timeBarTop = layout.root.Y + 7.45f * layout.scale;
        Assert.True(timeBarTop <= titleFoot + 0.15f, $"the time bar reaches {timeBarTop}, the name's foot is at {titleFoot}");
    }

    [Fact]
    public void A_portrait_window_keeps_the_bar_under_the_board()
    {
        // At 1080 x 2340 the world is about 9.23 units wide. The expected values are the layout's
        // constants, compared exactly, so changing one of the portrait formulas shows up here.
        var layout = BoardLayout.Compute(1080, 2340, 20f * 1080f / 2340f, 10f, 0f, 10, false);
        Assert.False(layout.wide);
        Assert.Equal(new Vector3(0f, BoardTemplates.BarY, 0f), layout.bar);
        Assert.Equal(new Vector3(BoardTemplates.SlotSpacing, 0f, 0f), layout.Slot(2));
        Assert.Equal(PieceBar.deltaScaleBlockInbar * 10f / 9f, BoardLayout.BarPieceScale(1080, 2340, 10));
    }
}
