using Plankora.Engine;

namespace Plankora;

/// <summary>The game's icon (notifications, the desktop launcher): three amber jewels and one stone on the board's dark panel.</summary>
public static class ReminderIcon
{
    public const int Size = 128;

    public static byte[] Png() => Png(Size);

    /// <summary>The icon at <paramref name="size"/> pixels. Below the drawn size it is painted larger and averaged
    /// down, so the small launcher sizes keep the jewels' shading instead of sampling it.</summary>
    public static byte[] Png(int size)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 8);
        var k = Math.Max(1, (Size + size - 1) / size);
        var big = Paint(size * k);
        return Engine.Png.Encode(size, size, k == 1 ? big : Shrink(big, size * k, k));
    }

    private static byte[] Paint(int size)
    {
        var s = size / (float)Size;
        var p = new Painter(size, size);
        p.Fill((x, y) => Painter.RoundRect(x, y, size / 2f, size / 2f, size / 2f - 4f * s, size / 2f - 4f * s, 26f * s), Palette.BackgroundMid, 1.5f * s);
        float cell = 50f * s, gap = 6f * s, left = (size - 2 * cell - gap) / 2f;
        for (var i = 0; i < 4; i++)
        {
            var x = left + (i % 2) * (cell + gap);
            var y = left + (i / 2) * (cell + gap);
            p.Blit(i == 3 ? Art.BlockStone : Art.Block, x, y, cell, cell, Color.white);
        }
        return p.ToRgba();
    }

    /// <summary>Averages k x k blocks of straight-alpha pixels, weighting colour by coverage so edges do not darken.</summary>
    private static byte[] Shrink(byte[] rgba, int size, int k)
    {
        var n = size / k;
        var output = new byte[n * n * 4];
        for (var y = 0; y < n; y++)
            for (var x = 0; x < n; x++)
            {
                double r = 0, g = 0, b = 0, a = 0;
                for (var j = 0; j < k; j++)
                    for (var i = 0; i < k; i++)
                    {
                        var o = ((y * k + j) * size + x * k + i) * 4;
                        double w = rgba[o + 3];
                        r += rgba[o] * w; g += rgba[o + 1] * w; b += rgba[o + 2] * w; a += w;
                    }
                var d = (y * n + x) * 4;
                if (a > 0) { output[d] = (byte)Math.Round(r / a); output[d + 1] = (byte)Math.Round(g / a); output[d + 2] = (byte)Math.Round(b / a); }
                output[d + 3] = (byte)Math.Round(a / (k * k));
            }
        return output;
    }
}
