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
        var count = width * height;
        var copy = (byte[])rgba.Clone();
        var done = new bool[count];
        long sr = 0, sg = 0, sb = 0, seen = 0;
        for (var i = 0; i < count; i++)
        {
            if (rgba[i * 4 + 3] == 0) continue;
            done[i] = true;
            sr += rgba[i * 4]; sg += rgba[i * 4 + 1]; sb += rgba[i * 4 + 2]; seen++;
        }
        if (seen == 0 || seen == count) return copy;
        var next = new bool[count];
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
        return copy;
    }
}
