/*
 * Pins down the pixel work of UltilsFuntion and Texture2D: blending a watermark, cutting a sprite
 * out of its texture and converting top-down bytes. Inputs come from Solid, where a changed pixel
 * stands out, and Coordinates, where a pixel's colour gives away its position. Texture rows count
 * upwards, so y = 0 is the bottom row, and the expected positions depend on that.
 */
using System.Numerics;
using Plankora.Engine;

namespace Plankora.Tests.Share;

public sealed class ImageUtilityTests
{
    private static readonly Color Black = new(0, 0, 0, 1);
    private static readonly Color Red = new(1, 0, 0, 1);

    private static Texture2D Solid(int w, int h, Color c)
    {
        var t = new Texture2D(w, h);
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++) t.SetPixel(x, y, c);
        return t;
    }

    /// <summary>Each pixel tells where it is: r = x / 10, g = y / 10.</summary>
    private static Texture2D Coordinates(int w, int h)
    {
        var t = new Texture2D(w, h);
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++) t.SetPixel(x, y, new Color(x / 10f, y / 10f, 0, 1));
        return t;
    }

    /// <summary>
    /// With a base of 101 and a mark of 10 the far edge is 101 - 10 = 91 and the centre is 91 / 2 =
    /// 45, cut down from 45.5. Anchors 0 to 2 are the top row, 3 to 5 the middle and 6 to 8 the
    /// bottom, each from left to right. Numbers outside that range, here 9 and -1, fall back to the
    /// lower left corner.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 91)]
    [InlineData(1, 45, 91)]
    [InlineData(2, 91, 91)]
    [InlineData(3, 0, 45)]
    [InlineData(4, 45, 45)]
    [InlineData(5, 91, 45)]
    [InlineData(6, 0, 0)]
    [InlineData(7, 45, 0)]
    [InlineData(8, 91, 0)]
    [InlineData(9, 0, 0)]
    [InlineData(-1, 0, 0)]
    public void A_watermark_lands_at_its_anchor_with_the_upper_anchors_at_the_top(int anchor, int x, int y)
    {
        var result = UltilsFuntion.AddWaterMark(Solid(101, 101, Black), Solid(10, 10, Red), anchor);
        // The block is exactly where the table puts it: red inside, untouched black just outside.
        Assert.Equal(Red, result.GetPixel(x, y));
        Assert.Equal(Red, result.GetPixel(x + 9, y + 9));
        // The neighbour to the left or above is checked only where one exists; at x = 0 or y = 91
        // the block touches the border.
        if (x > 0) Assert.Equal(Black, result.GetPixel(x - 1, y));
        if (y + 10 < 101) Assert.Equal(Black, result.GetPixel(x, y + 10));
        Assert.Equal(1, result.applied);
    }

    [Fact]
    public void Each_channel_moves_towards_the_watermark_by_its_alpha_and_the_base_stays_as_it_was()
    {
        var baseImage = Solid(4, 4, Black);
        var mark = new Texture2D(2, 1);
        mark.SetPixel(0, 0, new Color(1, 1, 1, 0.5f));
        mark.SetPixel(1, 0, new Color(0, 1, 0, 0f));
        // Anchor 6 is the lower left, so mark pixel (0, 0) falls on base pixel (0, 0).
        var result = UltilsFuntion.AddWaterMark(baseImage, mark, 6);
        var half = result.GetPixel(0, 0);
        Assert.Equal(0.5f, half.r, 5);
        Assert.Equal(0.5f, half.g, 5);
        Assert.Equal(0.5f, half.b, 5);
        // Alpha is blended like the colours: 1 + (0.5 - 1) * 0.5 = 0.75, while each colour goes 0
        // + (1 - 0) * 0.5 = 0.5.
        Assert.Equal(0.75f, half.a, 5);
        Assert.Equal(Black, result.GetPixel(1, 0));
        Assert.All(baseImage.GetPixels(), p => Assert.Equal(Black, p));
    }

    [Fact]
    public void A_watermark_larger_than_the_image_is_refused()
    {
        // Only the width is too large, 6 against 5, so one side that does not fit is enough for a
        // refusal.
        var e = Assert.Throws<ArgumentException>(() => UltilsFuntion.AddWaterMark(Solid(5, 5, Black), Solid(6, 2, Red), 4));
        Assert.Contains("does not fit", e.Message);
    }

    [Fact]
    public void A_sprite_covers_the_whole_image_around_its_centre_and_cuts_back_out_to_the_same_pixels()
    {
        // Unequal sides make a mix-up of width and height show.
        var image = Coordinates(5, 4);
        var sprite = UltilsFuntion.CreateSpriteFromTexture(image);
        Assert.Equal(new RectF(0, 0, 5, 4), sprite.rect);
        Assert.Equal(new Vector2(0.5f, 0.5f), sprite.pivot);
        Assert.Equal(100f, sprite.pixelsPerUnit);
        var copy = UltilsFuntion.ConvertSpriteToTexture(sprite);
        Assert.NotSame(image, copy);
        Assert.Equal(image.GetPixels(), copy.GetPixels());
    }

    [Fact]
    public void A_region_is_cut_from_its_lower_left_pixel_with_the_rectangle_truncated()
    {
        var image = Coordinates(5, 4);
        // Truncation turns the rectangle into x 1, y 2, width 3, height 2. Rounding would give x 2
        // and width 4, which runs past the 5 columns.
        var part = UltilsFuntion.ConvertSpriteToTexture(new TextureSprite(image, new RectF(1.7f, 2.2f, 3.9f, 2f), new Vector2(0.5f, 0.5f), 100f));
        Assert.Equal((3, 2), (part.width, part.height));
        // Row 0 of the cut is row 2 of the source (y up), starting at column 1.
        Assert.Equal(new Color(0.1f, 0.2f, 0, 1), part.GetPixel(0, 0));
        // Pixel (2, 1) of the cut is column 1 + 2 and row 2 + 1 of the source.
        Assert.Equal(new Color(0.3f, 0.3f, 0, 1), part.GetPixel(2, 1));
        // Columns 3 to 5 are asked for, but the last one is 4, so the cut throws.
        Assert.Throws<ArgumentException>(() => UltilsFuntion.ConvertSpriteToTexture(new TextureSprite(image, new RectF(3, 0, 3, 1), Vector2.Zero, 100f)));
    }

    [Fact]
    public void Top_down_pixel_bytes_turn_into_rows_going_up_and_back()
    {
        // Two rows: the top row red, the bottom row black (as a screen stores them, top first).
        byte[] rgba = [255, 0, 0, 255, 255, 0, 0, 255, 0, 0, 0, 255, 0, 0, 0, 255];
        var t = Texture2D.FromRgbaTopDown(2, 2, rgba);
        Assert.Equal(Black, t.GetPixel(0, 0));
        Assert.Equal(Red, t.GetPixel(1, 1));
        Assert.Equal(rgba, t.ToRgbaTopDown());
    }
}
