using System.Runtime.CompilerServices;
using Plankora.Engine;

namespace Plankora;

/// <summary>Signed distance to a shape in pixels: negative inside.</summary>
internal delegate float Shape(float x, float y);

/// <summary>Colour (straight alpha) at a point.</summary>
internal delegate Color Shade(float x, float y);

/// <summary>
/// A tiny software painter. Shapes are signed distance functions, so edges get analytic coverage
/// (a one-pixel ramp) and come out antialiased without supersampling; soft edges widen the ramp.
/// Pixels are kept premultiplied in floats and turned into straight-alpha bytes at the end.
/// </summary>
internal sealed class Painter
{
    private const int Tile = 8;
    private static readonly Shape Everywhere = (_, _) => -1e6f;
    // A finished painting hands its float pixels to the next one on the same thread: the art is painted one picture
    // after another at start-up, and each would otherwise leave a large array behind.
    [ThreadStatic] private static float[]? t_spare;
    private float[] _px;

    public Painter(int width, int height)
    {
        Width = width;
        Height = height;
        var n = width * height * 4;
        var spare = t_spare;
        if (spare != null && spare.Length >= n)
        {
            t_spare = null;
            Array.Clear(spare, 0, n);
            _px = spare;
        }
        else
        {
            _px = new float[n];
        }
    }

    /// <summary>Drops this thread's spare pixels (once the start-up painting is done).</summary>
    public static void ReleaseSpare() => t_spare = null;

    public int Width { get; }
    public int Height { get; }

    public void Fill(Shape shape, Color color, float soft = 1f) => Fill(shape, (_, _) => color, soft);

    /// <summary>Source-over fill of a shape; <paramref name="soft"/> is the edge ramp width in pixels.</summary>
    public void Fill(Shape shape, Shade shade, float soft = 1f)
    {
        // Shapes are distance-like, so one sample per tile tells whether the tile is all outside
        // (skip it) or all inside (no per-pixel shape test); only edge tiles test every pixel.
        var reach = Tile * 0.78f + soft;
        for (var ty = 0; ty < Height; ty += Tile)
        {
            var ty1 = Math.Min(ty + Tile, Height);
            for (var tx = 0; tx < Width; tx += Tile)
            {
                var tx1 = Math.Min(tx + Tile, Width);
                var d = shape((tx + tx1) * 0.5f, (ty + ty1) * 0.5f);
                if (d > reach) continue;
                var inside = d < -reach;
                for (var y = ty; y < ty1; y++)
                {
                    for (var x = tx; x < tx1; x++)
                    {
                        float px = x + 0.5f, py = y + 0.5f;
                        var cov = inside ? 1f : Coverage(shape(px, py), soft);
                        if (cov <= 0f) continue;
                        var c = shade(px, py);
                        var a = c.a * cov;
                        if (a <= 0f) continue;
                        Blend((y * Width + x) * 4, c.r * a, c.g * a, c.b * a, a);
                    }
                }
            }
        }
    }

    /// <summary>Fills the whole picture.</summary>
    public void Fill(Shade shade) => Fill(Everywhere, shade);

    /// <summary>Draws a region of a sprite scaled into a rectangle with bilinear sampling and a tint.</summary>
    public void Blit(Sprite s, float sx, float sy, float sw, float sh, float dx, float dy, float dw, float dh, Color tint)
    {
        if (dw <= 0f || dh <= 0f || sw <= 0f || sh <= 0f) return;
        int x0 = Math.Max(0, (int)MathF.Floor(dx)), x1 = Math.Min(Width, (int)MathF.Ceiling(dx + dw));
        int y0 = Math.Max(0, (int)MathF.Floor(dy)), y1 = Math.Min(Height, (int)MathF.Ceiling(dy + dh));
        for (var y = y0; y < y1; y++)
        {
            var cy = Math.Clamp(y + 1f, dy, dy + dh) - Math.Clamp((float)y, dy, dy + dh); // partial rows at the rect edge
            var v = sy + (y + 0.5f - dy) / dh * sh;
            for (var x = x0; x < x1; x++)
            {
                var cx = Math.Clamp(x + 1f, dx, dx + dw) - Math.Clamp((float)x, dx, dx + dw);
                var u = sx + (x + 0.5f - dx) / dw * sw;
                Sample(s, u, v, sx, sx + sw, sy, sy + sh, out var r, out var g, out var b, out var a);
                var k = tint.a * cx * cy;
                a *= k;
                if (a <= 0f) continue;
                Blend((y * Width + x) * 4, r * tint.r * k, g * tint.g * k, b * tint.b * k, a);
            }
        }
    }

    public void Blit(Sprite s, float dx, float dy, float dw, float dh, Color tint) => Blit(s, 0, 0, s.Width, s.Height, dx, dy, dw, dh, tint);

    /// <summary>Nine-slice draw using the sprite's border (left, bottom, right, top); corners keep their size.</summary>
    public void BlitSliced(Sprite s, float dx, float dy, float dw, float dh, Color tint)
    {
        var (l, b, r, t) = s.Border;
        var scale = MathF.Min(1f, MathF.Min(dw / (l + r), dh / (t + b)));
        float dl = l * scale, dr = r * scale, dt = t * scale, db = b * scale;
        float[] sxs = [0, l, s.Width - r, s.Width], sys = [0, t, s.Height - b, s.Height];
        // Inner cuts on whole pixels, so neighbouring pieces never both half-cover a column.
        float[] dxs = [dx, MathF.Round(dx + dl), MathF.Round(dx + dw - dr), dx + dw], dys = [dy, MathF.Round(dy + dt), MathF.Round(dy + dh - db), dy + dh];
        for (var j = 0; j < 3; j++)
            for (var i = 0; i < 3; i++)
                Blit(s, sxs[i], sys[j], sxs[i + 1] - sxs[i], sys[j + 1] - sys[j], dxs[i], dys[j], dxs[i + 1] - dxs[i], dys[j + 1] - dys[j], tint);
    }

    /// <summary>The picture as straight-alpha bytes. This ends the painting: its pixels go to the next painter.</summary>
    public byte[] ToRgba()
    {
        ObjectDisposedException.ThrowIf(_px.Length == 0, this);
        var bytes = new byte[Width * Height * 4];
        for (var i = 0; i < Width * Height; i++)
        {
            var a = _px[i * 4 + 3];
            if (a <= 0.5f / 255f) continue;
            var inv = 255f / a;
            for (var c = 0; c < 3; c++) bytes[i * 4 + c] = ToByte(_px[i * 4 + c] * inv);
            bytes[i * 4 + 3] = ToByte(a * 255f);
        }
        if (t_spare == null || t_spare.Length < _px.Length) t_spare = _px;
        _px = [];
        return bytes;
    }

    public Sprite ToSprite(string name, (int left, int bottom, int right, int top) border = default)
        => new(name, Width, Height, ToRgba()) { Border = border };

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Blend(int i, float r, float g, float b, float a)
    {
        var k = 1f - a;
        _px[i] = r + _px[i] * k;
        _px[i + 1] = g + _px[i + 1] * k;
        _px[i + 2] = b + _px[i + 2] * k;
        _px[i + 3] = a + _px[i + 3] * k;
    }

    private static void Sample(Sprite s, float u, float v, float minU, float maxU, float minV, float maxV, out float r, out float g, out float b, out float a)
    {
        // Clamp inside the source region so nine-slice pieces never bleed into each other.
        minU = MathF.Max(0f, minU); maxU = MathF.Min(s.Width, maxU);
        minV = MathF.Max(0f, minV); maxV = MathF.Min(s.Height, maxV);
        u = Math.Clamp(u - 0.5f, minU, MathF.Max(minU, maxU - 1f));
        v = Math.Clamp(v - 0.5f, minV, MathF.Max(minV, maxV - 1f));
        int x0 = (int)u, y0 = (int)v;
        int x1 = Math.Min(x0 + 1, s.Width - 1), y1 = Math.Min(y0 + 1, s.Height - 1);
        float fx = u - x0, fy = v - y0;
        r = g = b = a = 0f;
        Tap(s, x0, y0, (1 - fx) * (1 - fy), ref r, ref g, ref b, ref a);
        Tap(s, x1, y0, fx * (1 - fy), ref r, ref g, ref b, ref a);
        Tap(s, x0, y1, (1 - fx) * fy, ref r, ref g, ref b, ref a);
        Tap(s, x1, y1, fx * fy, ref r, ref g, ref b, ref a);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Tap(Sprite s, int x, int y, float w, ref float r, ref float g, ref float b, ref float a)
    {
        var i = (y * s.Width + x) * 4;
        var pa = s.Rgba[i + 3] / 255f * w;
        r += s.Rgba[i] / 255f * pa;
        g += s.Rgba[i + 1] / 255f * pa;
        b += s.Rgba[i + 2] / 255f * pa;
        a += pa;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v), 0, 255);

    // ---- coverage and shading helpers ----

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Coverage(float d, float soft)
    {
        if (soft <= 1.5f) return Math.Clamp(0.5f - d / soft, 0f, 1f);
        return SmoothStep(soft * 0.5f, -soft * 0.5f, d);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float SmoothStep(float e0, float e1, float x)
    {
        var t = Math.Clamp((x - e0) / (e1 - e0), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    public static Shade Linear(Color a, Color b, float ax, float ay, float bx, float by)
    {
        float ex = bx - ax, ey = by - ay, inv = 1f / (ex * ex + ey * ey);
        return (x, y) => Color.Lerp(a, b, ((x - ax) * ex + (y - ay) * ey) * inv);
    }

    /// <summary>Outward unit normal of a shape, from central differences.</summary>
    public static (float nx, float ny) Normal(Shape s, float x, float y)
    {
        const float e = 0.5f;
        float nx = s(x + e, y) - s(x - e, y), ny = s(x, y + e) - s(x, y - e);
        var l = Len(nx, ny);
        return l < 1e-6f ? (0f, 0f) : (nx / l, ny / l);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Hash(int x, int y, int seed)
    {
        unchecked
        {
            var h = (uint)(x * 374761393 + y * 668265263 + seed * 1442695041);
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            return (h & 0xFFFFFF) / (float)0x1000000;
        }
    }

    /// <summary>Smooth value noise in 0..1 with features about one unit apart.</summary>
    public static float Noise(float x, float y, int seed)
    {
        int ix = (int)MathF.Floor(x), iy = (int)MathF.Floor(y);
        float fx = x - ix, fy = y - iy;
        fx = fx * fx * (3 - 2 * fx);
        fy = fy * fy * (3 - 2 * fy);
        var top = Lerp(Hash(ix, iy, seed), Hash(ix + 1, iy, seed), fx);
        var bottom = Lerp(Hash(ix, iy + 1, seed), Hash(ix + 1, iy + 1, seed), fx);
        return Lerp(top, bottom, fy);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Lerp(float a, float b, float t) => a + (b - a) * t;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Len(float x, float y) => MathF.Sqrt(x * x + y * y);

    // ---- signed distance primitives (pixels, y down) ----

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Circle(float x, float y, float cx, float cy, float r) => Len(x - cx, y - cy) - r;

    public static float RoundRect(float x, float y, float cx, float cy, float hw, float hh, float r)
    {
        float qx = MathF.Abs(x - cx) - hw + r, qy = MathF.Abs(y - cy) - hh + r;
        return Len(MathF.Max(qx, 0f), MathF.Max(qy, 0f)) + MathF.Min(MathF.Max(qx, qy), 0f) - r;
    }

    /// <summary>Capsule around the segment a-b with radius r.</summary>
    public static float Segment(float x, float y, float ax, float ay, float bx, float by, float r)
    {
        float px = x - ax, py = y - ay, ex = bx - ax, ey = by - ay;
        var t = Math.Clamp((px * ex + py * ey) / (ex * ex + ey * ey), 0f, 1f);
        return Len(px - ex * t, py - ey * t) - r;
    }

    /// <summary>Approximate distance to an ellipse, rotated by <paramref name="angle"/> radians.</summary>
    public static float Ellipse(float x, float y, float cx, float cy, float rx, float ry, float angle = 0f)
    {
        float c = MathF.Cos(angle), s = MathF.Sin(angle), dx = x - cx, dy = y - cy;
        float u = (dx * c + dy * s) / rx, v = (-dx * s + dy * c) / ry;
        return (Len(u, v) - 1f) * MathF.Min(rx, ry);
    }

    /// <summary>Stroke of radius <paramref name="w"/> along a circular arc from angle a0 clockwise (y down) to a1, round caps.</summary>
    public static float Arc(float x, float y, float cx, float cy, float r, float w, float a0, float a1)
    {
        float dx = x - cx, dy = y - cy;
        var a = MathF.Atan2(dy, dx);
        while (a < a0) a += MathF.Tau;
        while (a >= a0 + MathF.Tau) a -= MathF.Tau;
        if (a <= a1) return MathF.Abs(Len(dx, dy) - r) - w;
        var e0 = Len(dx - r * MathF.Cos(a0), dy - r * MathF.Sin(a0));
        var e1 = Len(dx - r * MathF.Cos(a1), dy - r * MathF.Sin(a1));
        return MathF.Min(e0, e1) - w;
    }

    /// <summary>Exact distance to a closed polygon given as x,y pairs.</summary>
    public static float Polygon(float x, float y, ReadOnlySpan<float> pts)
    {
        var n = pts.Length / 2;
        var d = (x - pts[0]) * (x - pts[0]) + (y - pts[1]) * (y - pts[1]);
        var sign = 1f;
        for (int i = 0, j = n - 1; i < n; j = i, i++)
        {
            float vix = pts[i * 2], viy = pts[i * 2 + 1], vjx = pts[j * 2], vjy = pts[j * 2 + 1];
            float ex = vjx - vix, ey = vjy - viy, wx = x - vix, wy = y - viy;
            var t = Math.Clamp((wx * ex + wy * ey) / (ex * ex + ey * ey), 0f, 1f);
            float bx = wx - ex * t, by = wy - ey * t;
            d = MathF.Min(d, bx * bx + by * by);
            bool c1 = y >= viy, c2 = y < vjy, c3 = ex * wy > ey * wx;
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) sign = -sign;
        }
        return sign * MathF.Sqrt(d);
    }

    /// <summary>Regular star polygon points: <paramref name="points"/> tips, first tip straight up.</summary>
    public static float[] Star(float cx, float cy, int points, float outer, float inner)
    {
        var pts = new float[points * 4];
        for (var i = 0; i < points * 2; i++)
        {
            var ang = -MathF.PI / 2f + i * MathF.PI / points;
            var rad = i % 2 == 0 ? outer : inner;
            pts[i * 2] = cx + rad * MathF.Cos(ang);
            pts[i * 2 + 1] = cy + rad * MathF.Sin(ang);
        }
        return pts;
    }
}
