namespace Plankora.Engine;

/// <summary>
/// A picture and its smaller copies down to 1 x 1, one level after the other in one array, as a GPU takes them in
/// one upload. Made on the CPU because the software GL drivers make them slowly, and made off the main thread when
/// a caller prepares pictures early. Each level halves (rounding down) and averages 2 x 2 pixels per channel.
/// </summary>
public sealed class MipChain
{
    private MipChain(byte[] data, int width, int height, int channels, int levels)
    {
        Data = data;
        Width = width;
        Height = height;
        Channels = channels;
        Levels = levels;
    }

    public byte[] Data { get; }
    public int Width { get; }
    public int Height { get; }
    public int Channels { get; }
    public int Levels { get; }

    public static int LevelCount(int width, int height)
    {
        var levels = 1;
        for (var s = Math.Max(width, height); s > 1; s >>= 1) levels++;
        return levels;
    }

    /// <summary>Byte offset and size of level <paramref name="level"/>.</summary>
    public (int offset, int width, int height) Level(int level)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(level);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(level, Levels);
        int w = Width, h = Height, offset = 0;
        for (var i = 0; i < level; i++)
        {
            offset += w * h * Channels;
            w = Math.Max(1, w / 2);
            h = Math.Max(1, h / 2);
        }
        return (offset, w, h);
    }

    /// <summary>Builds every level below <paramref name="pixels"/>; <paramref name="levels"/> = 1 keeps the picture alone.</summary>
    public static MipChain Build(ReadOnlySpan<byte> pixels, int width, int height, int channels, int levels = 0)
    {
        levels = Check(pixels, width, height, channels, levels);
        var data = new byte[ByteCount(width, height, channels, levels)];
        BuildInto(pixels, data, width, height, channels, levels);
        return new MipChain(data, width, height, channels, levels);
    }

    /// <summary>Bytes that <paramref name="levels"/> levels of a picture take, one after the other.</summary>
    public static int ByteCount(int width, int height, int channels, int levels)
    {
        var total = 0;
        for (int i = 0, w = width, h = height; i < levels; i++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2)) total += w * h * channels;
        return total;
    }

    /// <summary>As <see cref="Build"/>, into memory the caller owns (a large atlas goes to native memory and is freed
    /// once uploaded, instead of sitting on the managed heap); returns the level count.</summary>
    public static int BuildInto(ReadOnlySpan<byte> pixels, Span<byte> data, int width, int height, int channels, int levels = 0)
    {
        levels = Check(pixels, width, height, channels, levels);
        if (data.Length < ByteCount(width, height, channels, levels)) throw new ArgumentException("no room for the levels", nameof(data));
        pixels.CopyTo(data);
        int srcOffset = 0, sw = width, sh = height;
        for (var i = 1; i < levels; i++)
        {
            var dw = Math.Max(1, sw / 2);
            var dh = Math.Max(1, sh / 2);
            var dstOffset = srcOffset + sw * sh * channels;
            Halve(data, srcOffset, sw, sh, dstOffset, dw, dh, channels);
            srcOffset = dstOffset;
            sw = dw;
            sh = dh;
        }
        return levels;
    }

    private static int Check(ReadOnlySpan<byte> pixels, int width, int height, int channels, int levels)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a picture needs a positive size");
        if (channels is < 1 or > 4) throw new ArgumentOutOfRangeException(nameof(channels));
        if (pixels.Length != width * height * channels) throw new ArgumentException("pixel data does not match the size", nameof(pixels));
        var full = LevelCount(width, height);
        return levels <= 0 ? full : Math.Min(levels, full);
    }

    private static void Halve(Span<byte> data, int src, int sw, int sh, int dst, int dw, int dh, int channels)
    {
        for (var y = 0; y < dh; y++)
        {
            // A side of one pixel has nothing to pair with: the pixel stands for itself.
            var y0 = Math.Min(2 * y, sh - 1);
            var y1 = Math.Min(2 * y + 1, sh - 1);
            for (var x = 0; x < dw; x++)
            {
                var x0 = Math.Min(2 * x, sw - 1);
                var x1 = Math.Min(2 * x + 1, sw - 1);
                int a = src + (y0 * sw + x0) * channels, b = src + (y0 * sw + x1) * channels;
                int c = src + (y1 * sw + x0) * channels, d = src + (y1 * sw + x1) * channels;
                var o = dst + (y * dw + x) * channels;
                for (var k = 0; k < channels; k++)
                    data[o + k] = (byte)((data[a + k] + data[b + k] + data[c + k] + data[d + k] + 2) >> 2);
            }
        }
    }
}
