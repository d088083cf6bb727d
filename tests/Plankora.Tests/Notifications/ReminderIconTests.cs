using Plankora.Tests.Window;

namespace Plankora.Tests.Notifications;

/// <summary>The icon at the launcher's sizes is the notification's picture, scaled: same layout, same colours.</summary>
public sealed class ReminderIconTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("plankora-icon-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    [Theory]
    [InlineData(16)]
    [InlineData(24)]
    [InlineData(48)]
    [InlineData(256)]
    public void Every_size_keeps_the_jewels_and_the_stone_where_the_drawn_icon_has_them(int size)
    {
        var drawn = Quadrants(Read(ReminderIcon.Png()), ReminderIcon.Size);
        var (w, h, rgba) = Read(ReminderIcon.Png(size));
        Assert.Equal((size, size), (w, h));
        var scaled = Quadrants((w, h, rgba), size);
        // Amber jewels in three quarters, the grey stone bottom-right: coverage and colour stay within a few percent,
        // so neither the averaging (darkened edges, lost alpha) nor the layout (a cell moved or cut) drifts.
        for (var q = 0; q < 4; q++)
            for (var c = 0; c < 4; c++)
                Assert.True(Math.Abs(drawn[q][c] - scaled[q][c]) < 0.06,
                    $"{size}px, quarter {q}, channel {c}: {scaled[q][c]:0.000} against {drawn[q][c]:0.000} drawn");
        Assert.True(scaled[0][0] - scaled[0][2] > 0.15, $"the top-left jewel is amber: {string.Join(" ", scaled[0])}");
        Assert.True(Math.Abs(scaled[3][0] - scaled[3][2]) < 0.1, $"the bottom-right stone is grey: {string.Join(" ", scaled[3])}");
    }

    private (int, int, byte[]) Read(byte[] png)
    {
        var path = Path.Combine(_dir, Guid.NewGuid() + ".png");
        File.WriteAllBytes(path, png);
        return PngReader.Read(path);
    }

    /// <summary>Mean premultiplied red, green, blue and alpha (0..1) of each quarter: top-left, top-right, bottom-left, bottom-right.</summary>
    private static double[][] Quadrants((int w, int h, byte[] rgba) image, int size)
    {
        var sums = new double[4][];
        for (var q = 0; q < 4; q++) sums[q] = new double[4];
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                var o = (y * size + x) * 4;
                var q = (y * 2 / size) * 2 + x * 2 / size;
                var a = image.rgba[o + 3] / 255.0;
                for (var c = 0; c < 3; c++) sums[q][c] += image.rgba[o + c] / 255.0 * a;
                sums[q][3] += a;
            }
        var n = size * size / 4.0;
        foreach (var s in sums)
            for (var c = 0; c < 4; c++) s[c] /= n;
        return sums;
    }
}
