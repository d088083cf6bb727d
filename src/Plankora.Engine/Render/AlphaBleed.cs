using System.Buffers;

namespace Plankora.Engine;

/// <summary>Prepares straight-alpha pixels for filtering.</summary>
public static class AlphaBleed
{
    /// <summary>
    /// Gives fully transparent pixels the colour of their opaque neighbours (and the rest the picture's mean), so
    /// filtering and mipmaps of straight-alpha pixels do not pull dark fringes in at the edges.
    /// </summary>
    public static byte[] Apply(byte[] rgba, int width, int height)
    {
        var copy = new byte[rgba.Length];
        ApplyInto(rgba, copy, width, height);
        return copy;
    }

    /// <summary>As <see cref="Apply"/>, written into <paramref name="copy"/> (the first level of a mip chain).</summary>
    public static void ApplyInto(ReadOnlySpan<byte> rgba, Span<byte> copy, int width, int height)
    {
        var count = width * height;
        if (rgba.Length != count * 4 || copy.Length < count * 4) throw new ArgumentException("pixel data does not match the size");
        rgba.CopyTo(copy);
        var clear = 0;
        for (var i = 3; i < rgba.Length; i += 4)
            if (rgba[i] == 0) clear++;
        // Nothing to give a colour to, or nothing to take one from.
        if (clear == 0 || clear == count) return;
        // Scratch flags come from the shared pool: start-up bleeds every picture once, one after another.
        var pool = ArrayPool<bool>.Shared;
        var done = pool.Rent(count);
        var next = pool.Rent(count);
        try
        {
            Bleed(rgba, copy, done, next, width, height);
        }
        finally
        {
            pool.Return(done);
            pool.Return(next);
        }
    }

    private static void Bleed(ReadOnlySpan<byte> rgba, Span<byte> copy, bool[] done, bool[] next, int width, int height)
    {
        var count = width * height;
        Array.Clear(done, 0, count);
        long sr = 0, sg = 0, sb = 0, seen = 0;
        for (var i = 0; i < count; i++)
        {
            if (rgba[i * 4 + 3] == 0) continue;
            done[i] = true;
            sr += rgba[i * 4]; sg += rgba[i * 4 + 1]; sb += rgba[i * 4 + 2]; seen++;
        }
        for (var pass = 0; pass < 4; pass++)
        {
            Array.Copy(done, next, count);
            for (var y = 0; y < height; y++)
                for (var x = 0; x < width; x++)
                {
                    var i = y * width + x;
                    if (done[i]) continue;
                    int r = 0, g = 0, b = 0, n = 0;
                    for (var dy = -1; dy <= 1; dy++)
                        for (var dx = -1; dx <= 1; dx++)
                        {
                            int nx = x + dx, ny = y + dy;
                            if (nx < 0 || ny < 0 || nx >= width || ny >= height) continue;
                            var j = ny * width + nx;
                            if (!done[j]) continue;
                            r += copy[j * 4]; g += copy[j * 4 + 1]; b += copy[j * 4 + 2]; n++;
                        }
                    if (n == 0) continue;
                    copy[i * 4] = (byte)(r / n); copy[i * 4 + 1] = (byte)(g / n); copy[i * 4 + 2] = (byte)(b / n);
                    next[i] = true;
                }
            (done, next) = (next, done);
        }
        for (var i = 0; i < count; i++)
        {
            if (done[i]) continue;
            copy[i * 4] = (byte)(sr / seen); copy[i * 4 + 1] = (byte)(sg / seen); copy[i * 4 + 2] = (byte)(sb / seen);
        }
    }
}
