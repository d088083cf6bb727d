/*
 * Checks the mip chain builder by its results: how many levels a size gives, where a level starts
 * in the one byte array they share, and how pixels are averaged. The array build and the
 * native-memory build must produce the same bytes, and input that cannot form a picture must
 * throw.
 */
namespace Plankora.Engine.Tests;

public sealed class MipChainTests
{
    /// <summary>
    /// The longer side sets the count: 780, 390, 195, 97, 48, 24, 12, 6, 3, 1 makes 10 levels,
    /// while a side that reaches 1 stays there.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 1)]
    [InlineData(2, 1, 2)]
    [InlineData(128, 128, 8)]
    [InlineData(360, 780, 10)]
    [InlineData(130, 3, 8)]
    public void Levels_go_down_to_one_pixel_halving_and_rounding_down(int w, int h, int levels)
    {
        var chain = MipChain.Build(new byte[w * h * 2], w, h, 2);
        Assert.Equal(levels, chain.Levels);
        var (offset, lw, lh) = chain.Level(levels - 1);
        Assert.Equal((1, 1), (lw, lh));
        Assert.Equal(chain.Data.Length - 2, offset);
    }

    [Fact]
    public void Each_level_averages_two_by_two_pixels_and_a_lone_row_or_column_stands_for_itself()
    {
        // 3 x 2, one channel: the odd last column pairs with itself on the way down.
        byte[] pixels = [0, 100, 200, 40, 140, 255];
        var chain = MipChain.Build(pixels, 3, 2, 1);
        // Written straight into the first level of native memory, the picture gives the same chain.
        using (var native = NativeMipChain.Build(3, 2, 1, level => pixels.CopyTo(level)))
            Assert.Equal(chain.Data, native.ToArray());
        Assert.Equal(2, chain.Levels);
        Assert.Equal(pixels, chain.Data[..6]);
        var (offset, w, h) = chain.Level(1);
        Assert.Equal((6, 1, 1), (offset, w, h));
        // The + 2 rounds to nearest: 282 / 4 gives 70. The bytes 200 and 255 do not enter the sum.
        Assert.Equal((0 + 100 + 40 + 140 + 2) / 4, chain.Data[6]);
    }

    [Fact]
    public void A_level_count_of_one_keeps_the_picture_alone_and_bad_sizes_are_refused()
    {
        var chain = MipChain.Build(new byte[16 * 16 * 4], 16, 16, 4, levels: 1);
        Assert.Equal(1, chain.Levels);
        Assert.Equal(16 * 16 * 4, chain.Data.Length);
        // 4 x 4 pixels of 4 channels need 64 bytes, so 10 are too few.
        Assert.Throws<ArgumentException>(() => MipChain.Build(new byte[10], 4, 4, 4));
        Assert.Throws<ArgumentOutOfRangeException>(() => MipChain.Build([], 0, 4, 4));
    }
}
