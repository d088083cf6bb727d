using System.Runtime.CompilerServices;
using Plankora.Engine;

namespace Plankora;

/// <summary>
/// The game's pictures, painted in code on first use and kept. One block picture serves every block;
/// icons and UI shapes are white so they can be tinted when drawn.
/// </summary>
public static class Art
{
    internal const int S = 128;
    internal const float C = 64f;

    private static Sprite? _block, _blockStone, _blockPreBreak, _tileSlot, _boardPanel, _boardLight, _debris,
        _sparkle, _circle, _pill, _panel, _shadow, _background;

    public static Sprite Block => _block ??= PaintBlock(JewelTint.Amber, "Block");
    public static Sprite BlockStone => _blockStone ??= PaintStone();
    public static Sprite BlockPreBreak => _blockPreBreak ??= PaintPreBreak();
    public static Sprite TileSlot => _tileSlot ??= PaintTileSlot();
    public static Sprite BoardPanel => _boardPanel ??= PaintBoardPanel();
    public static Sprite BoardLight => _boardLight ??= PaintBoardLight();
    public static Sprite Debris => _debris ??= PaintDebris();
    public static Sprite Sparkle => _sparkle ??= PaintSparkle();
    public static Sprite Circle => _circle ??= PaintCircle();
    public static Sprite Pill => _pill ??= PaintPill();
    public static Sprite Panel => _panel ??= PaintPanel();
    public static Sprite Shadow => _shadow ??= PaintShadow();
    public static Sprite Background => _background ??= PaintBackground();

    /// <summary>Paints everything now (start-up warm-up, contact sheet).</summary>
    public static Sprite[] PaintAll() =>
    [
        Block, BlockStone, BlockPreBreak, TileSlot, BoardPanel, BoardLight, Debris, Sparkle, Circle, Pill, Panel, Shadow,
        Background, .. IconArt.All(), .. CampaignArt.All(),
    ];

    /// <summary>Paints everything and readies it for the GPU; start-up runs this on a worker while the window opens.</summary>
    public static void PrepareForUpload()
    {
        foreach (var sprite in PaintAll()) sprite.PrepareUpload();
        Painter.ReleaseSpare();
    }

    // ---- blocks ----

    internal static Shape Silhouette(float inset, float radius) => (x, y) => Painter.RoundRect(x, y, C, C, 61 - inset, 61 - inset, radius);

    /// <summary>Lit from the top-left: 0 on the shadow side, 1 facing the light.</summary>
    internal static float Light(Shape s, float x, float y)
    {
        var (nx, ny) = Painter.Normal(s, x, y);
        return Math.Clamp((-nx * 0.55f - ny * 0.83f) * 0.5f + 0.5f, 0f, 1f);
    }

    internal static Color Ramp(float t, Color dark, Color mid, Color light)
        => t < 0.5f ? Color.Lerp(dark, mid, t * 2f) : Color.Lerp(mid, light, t * 2f - 1f);

    internal static Sprite PaintBlock(JewelTint t, string name, Shape? mark = null)
    {
        var p = new Painter(S, S);
        Shape outer = Silhouette(0, 22), body = Silhouette(2.5f, 20), face = Silhouette(14, 12);
        p.Fill(outer, t.rim);
        // Bevel: the sloped band faces the light on the top-left, falls into shade bottom-right.
        p.Fill(Band(body, 14f), (x, y) =>
        {
            var lit = Light(body, x, y);
            var c = Ramp(lit, t.shade, t.mid, t.light);
            // Rounded bevel: a little brighter halfway across the band.
            var band = 1f - MathF.Abs(-body(x, y) / 11.5f - 0.5f) * 2f;
            return Color.Lerp(c, t.highlight, MathF.Max(0f, band) * lit * 0.35f);
        });
        // Step from bevel to face: a crisp dark line at the bottom-right, light at the top-left.
        Shape step = (x, y) => MathF.Abs(face(x, y) + 0.2f) - 0.9f;
        p.Fill(step, (x, y) =>
        {
            var lit = Light(face, x, y);
            return lit > 0.5f ? t.highlight.WithAlpha(0.55f * (lit - 0.5f) * 2f) : t.shade.WithAlpha(0.8f * (0.5f - lit) * 2f);
        });
        Shape faceIn = Silhouette(15, 11);
        p.Fill(faceIn, Painter.Linear(t.light, t.deep, 0, 22, 0, 108));
        // Warm glow deep in the stone, as if light passes through amber.
        p.Fill(faceIn, (x, y) => t.light.WithAlpha(0.6f * (1f - Math.Clamp(Painter.Len(x - C, (y - 84) * 1.3f) / 42f, 0f, 1f))));
        // Gloss across the upper face, curved like a dome reflection.
        Shape glossFace = Silhouette(17, 9);
        Shape gloss = (x, y) => MathF.Max(glossFace(x, y), Painter.Circle(x, y, 40, -70, 128));
        p.Fill(gloss, (x, y) => t.highlight.WithAlpha(0.62f - 0.5f * Math.Clamp((y - 18f) / 42f, 0f, 1f)), 2f);
        // Highlights: a streak on the top bevel, a short one on the left, and a specular spot.
        p.Fill((x, y) => Painter.Segment(x, y, 30, 9.5f, 78, 9.5f, 1.6f), t.highlight.WithAlpha(0.85f), 2.5f);
        p.Fill((x, y) => Painter.Segment(x, y, 9.5f, 32, 9.5f, 56, 1.4f), t.highlight.WithAlpha(0.6f), 2.5f);
        p.Fill((x, y) => Painter.Circle(x, y, 33, 32, 7), Color.white.WithAlpha(0.55f), 8f);
        p.Fill((x, y) => Painter.Circle(x, y, 32, 31, 3), Color.white.WithAlpha(0.95f), 1.5f);
        // A shape mark in the face, so colours are told apart without hue.
        if (mark is not null) p.Fill(MaskIn(mark, faceIn), t.highlight.WithAlpha(0.78f), 1.5f);
        return p.ToSprite(name);
    }

    private static Sprite PaintStone()
    {
        var p = new Painter(S, S);
        Shape outer = Silhouette(0, 22), body = Silhouette(2.5f, 20), face = Silhouette(13, 12);
        p.Fill(outer, Palette.StoneRim);
        p.Fill(Band(body, 13f), (x, y) => Ramp(Light(body, x, y), Palette.StoneDark, Palette.Stone, Palette.StoneLight));
        p.Fill(face, (x, y) =>
        {
            // Mottled grain: two octaves of noise over a soft top-to-bottom fall-off.
            var n = Painter.Noise(x / 14f, y / 14f, 3) * 0.65f + Painter.Noise(x / 5f, y / 5f, 9) * 0.35f;
            var c = Color.Lerp(Palette.StoneLight, Palette.StoneDark, Math.Clamp(y / 150f + 0.15f, 0f, 1f));
            return Color.Lerp(c, n > 0.5f ? Palette.StoneLight : Palette.StoneDark, MathF.Abs(n - 0.5f) * 0.9f);
        });
        // Speckles.
        p.Fill(MaskIn((x, y) => Painter.Hash((int)x, (int)y, 21) > 0.985f ? -1f : 1f, face), Palette.StoneDark.WithAlpha(0.5f));
        // Cracks: a dark line with a light lip just below, so they read as cut in.
        float[][] cracks =
        [
            [20, 34, 38, 46, 49, 44, 60, 62, 74, 66, 82, 88, 100, 98],
            [49, 44, 54, 26, 66, 14],
            [74, 66, 96, 58, 110, 62],
            [60, 62, 44, 80, 38, 104],
        ];
        foreach (var crack in cracks)
        {
            Shape line = (x, y) => Polyline(x, y, crack, 1.5f);
            Shape lip = (x, y) => Polyline(x - 1.2f, y - 1.5f, crack, 1.2f);
            p.Fill(MaskIn(lip, body), Palette.StoneLight.WithAlpha(0.55f));
            p.Fill(MaskIn(line, body), Palette.StoneCrack);
        }
        p.Fill((x, y) => Painter.Circle(x, y, 34, 32, 10), Color.white.WithAlpha(0.14f), 14f);
        return p.ToSprite("BlockStone");
    }

    /// <summary>The part of a shape within <paramref name="width"/> pixels of its edge.</summary>
    internal static Shape Band(Shape s, float width) => (x, y) =>
    {
        var d = s(x, y);
        return MathF.Max(d, -d - width);
    };

    internal static Shape MaskIn(Shape a, Shape clip) => (x, y) => MathF.Max(a(x, y), clip(x, y));

    // Stroke along a polyline that thins towards its end, like a crack running out.
    internal static float Polyline(float x, float y, float[] pts, float r)
    {
        var d = float.MaxValue;
        var segments = pts.Length / 2 - 1;
        for (var i = 0; i < segments; i++)
            d = MathF.Min(d, Painter.Segment(x, y, pts[i * 2], pts[i * 2 + 1], pts[i * 2 + 2], pts[i * 2 + 3], r * (1f - 0.55f * i / segments)));
        return d;
    }

    private static Sprite PaintPreBreak()
    {
        var p = new Painter(S, S);
        Shape body = Silhouette(1, 21);
        p.Fill((x, y) =>
        {
            var d = body(x, y);
            // Bright rim at the edge that fades into the block and blooms a little beyond it, gone before the picture's edge.
            var rim = d < 0f ? MathF.Exp(d / 9f) : MathF.Exp(-d / 1.8f) * Painter.SmoothStep(3.5f, 0f, d);
            var inner = d < 0f ? 0.42f : 0f;
            var centre = 1f - Math.Clamp(Painter.Len(x - C, y - C) / 60f, 0f, 1f);
            var a = Math.Clamp(inner * (0.5f + 0.5f * centre) + rim * 0.9f, 0f, 1f);
            return Color.Lerp(Palette.PreBreakEdge, Palette.PreBreakCore, Math.Clamp(centre * 1.2f + (d < 0 ? 0.25f : 0f), 0f, 1f)).WithAlpha(a);
        });
        return p.ToSprite("BlockPreBreak");
    }

    private static Sprite PaintDebris()
    {
        const int n = 64;
        var p = new Painter(n, n);
        float[] shard = [10, 24, 34, 6, 56, 28, 42, 58, 16, 46];
        Shape sh = (x, y) => Painter.Polygon(x, y, shard) - 1.5f;
        p.Fill(sh, Palette.BlockRim);
        // Two facets split along a ridge, the upper one catching the light.
        Shape upper = (x, y) => MathF.Max(Painter.Polygon(x, y, shard), Side(x, y, 10, 24, 56, 28));
        Shape lower = (x, y) => MathF.Max(Painter.Polygon(x, y, shard), -Side(x, y, 10, 24, 56, 28));
        p.Fill(MaskIn(lower, (x, y) => sh(x, y) + 1.5f), Painter.Linear(Palette.BlockAmber, Palette.BlockShade, 0, 26, 0, 58));
        p.Fill(MaskIn(upper, (x, y) => sh(x, y) + 1.5f), Painter.Linear(Palette.BlockHighlight, Palette.BlockLight, 30, 8, 34, 26));
        p.Fill((x, y) => Painter.Segment(x, y, 12, 24, 55, 28, 0.8f), Palette.BlockHighlight.WithAlpha(0.9f), 1.5f);
        return p.ToSprite("Debris");
    }

    // Signed side of the line a-b (positive to the right when walking a to b, y down), in pixels.
    internal static float Side(float x, float y, float ax, float ay, float bx, float by)
    {
        float ex = bx - ax, ey = by - ay;
        return (ex * (y - ay) - ey * (x - ax)) / Painter.Len(ex, ey);
    }

    // ---- board ----

    private static Sprite PaintTileSlot()
    {
        var p = new Painter(S, S);
        Shape slot = (x, y) => Painter.RoundRect(x, y, C, C, 58, 58, 16);
        p.Fill(slot, Painter.Linear(Palette.TileSlot, Color.Lerp(Palette.TileSlot, Palette.TileSlotLight, 0.45f), 0, 6, 0, 122));
        // Recessed: the top edge is in shadow, the bottom edge catches light.
        p.Fill(Band(slot, 24f), (x, y) => Palette.TileSlotShadow.WithAlpha(0.9f * (1f - Light(slot, x, y)) * MathF.Exp(slot(x, y) / 7f)));
        p.Fill(Band(slot, 10f), (x, y) => Palette.TileSlotLight.WithAlpha(Math.Clamp(0.55f - Light(slot, x, y), 0f, 1f) * 2f * MathF.Exp(slot(x, y) / 2.5f)));
        return p.ToSprite("TileSlot");
    }

    private static Sprite PaintBoardPanel()
    {
        const int n = 160;
        const float h = n / 2f;
        var p = new Painter(n, n);
        Shape outer = (x, y) => Painter.RoundRect(x, y, h, h, h - 2, h - 2, 40);
        Shape inner = (x, y) => Painter.RoundRect(x, y, h, h, h - 5, h - 5, 37);
        // A lighter lip along the bottom outer edge, a dark rim, then the inset floor.
        p.Fill(outer, (x, y) => Color.Lerp(Palette.BoardPanelRim, Palette.BoardPanelLip, Math.Clamp((y - n + 34f) / 30f, 0f, 1f)));
        p.Fill(inner, Palette.BoardPanel);
        p.Fill(Band(inner, 40f), (x, y) => Palette.BoardPanelRim.WithAlpha(0.85f * (1f - Light(inner, x, y) * 0.8f) * MathF.Exp(inner(x, y) / 8f)));
        return p.ToSprite("BoardPanel", (56, 56, 56, 56));
    }

    private static Sprite PaintBoardLight()
    {
        const int n = 256;
        var p = new Painter(n, n);
        p.Fill((x, y) =>
        {
            // Distance across a 45-degree band through the centre; a wide faint glow and a narrow brighter core.
            var d = MathF.Abs(x + y - n) * 0.7071f;
            var a = 0.22f * MathF.Exp(-d * d / (2 * 30f * 30f)) + 0.3f * MathF.Exp(-d * d / (2 * 7f * 7f));
            // Fade out along the band so the ends never show a hard edge.
            var along = (x - y) * 0.7071f / (n * 0.7071f);
            a *= Math.Clamp(1f - along * along * 1.6f, 0f, 1f);
            return Palette.BoardLight.WithAlpha(a);
        });
        return p.ToSprite("BoardLight");
    }

    // ---- effects ----

    internal static Shape StarShape(float cx, float cy, float outer, float inner, float round)
    {
        var pts = Painter.Star(cx, cy, 5, outer - round, inner - round * 0.4f);
        return (x, y) => Painter.Polygon(x, y, pts) - round;
    }

    private static Sprite PaintSparkle()
    {
        const int n = 64;
        const float h = n / 2f;
        var p = new Painter(n, n);
        p.Fill((x, y) => Painter.Circle(x, y, h, h, 10), Color.white.WithAlpha(0.45f), 24f);
        // Four thin concave rays: the star's arms narrow towards the tips.
        p.Fill((x, y) =>
        {
            float dx = MathF.Abs(x - h), dy = MathF.Abs(y - h);
            return MathF.Min(Ray(dx, dy), Ray(dy, dx));
        }, Color.white, 1.2f);
        p.Fill((x, y) => Painter.Circle(x, y, h, h, 3.5f), Color.white, 2f);
        return p.ToSprite("Sparkle");
    }

    // One arm of the sparkle along the second axis: wide at the centre, curving in to a sharp tip.
    internal static float Ray(float across, float along)
    {
        const float length = 29f, width = 5.5f;
        var t = Math.Clamp(along / length, 0f, 1f);
        return MathF.Max(across - width * (1f - t) * (1f - t) - 0.3f, along - length);
    }

    private static Sprite PaintCircle()
    {
        var p = new Painter(S, S);
        p.Fill((x, y) => Painter.Circle(x, y, C, C, 60), Color.white, 4f);
        return p.ToSprite("Circle");
    }

    // ---- UI shapes ----

    private static Sprite PaintPill()
    {
        const int w = 192, h = 128;
        var p = new Painter(w, h);
        p.Fill((x, y) => Painter.RoundRect(x, y, w / 2f, h / 2f, w / 2f - 1, h / 2f - 1, 60), Color.white);
        return p.ToSprite("Pill", (64, 62, 64, 62));
    }

    private static Sprite PaintPanel()
    {
        const int n = 192;
        var p = new Painter(n, n);
        p.Fill((x, y) => Painter.RoundRect(x, y, n / 2f, n / 2f, n / 2f - 1, n / 2f - 1, 52), Color.white);
        return p.ToSprite("Panel", (64, 64, 64, 64));
    }

    private static Sprite PaintShadow()
    {
        const int n = 192;
        var p = new Painter(n, n);
        p.Fill((x, y) => Painter.RoundRect(x, y, n / 2f, n / 2f, n / 2f - 30, n / 2f - 30, 40), Color.black.WithAlpha(0.7f), 52f);
        return p.ToSprite("Shadow", (80, 80, 80, 80));
    }

    internal static Sprite Icon(string name, Shape shape)
    {
        var p = new Painter(S, S);
        p.Fill(shape, Color.white);
        return p.ToSprite(name);
    }

    // ---- background ----

    // The biggest picture (280k pixels), so one pass of plain float maths straight into bytes.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static Sprite PaintBackground()
    {
        const int w = 360, h = 780;
        var rgba = new byte[w * h * 4];
        float[] top = Rgb(Palette.BackgroundTop), mid = Rgb(Palette.BackgroundMid), bottom = Rgb(Palette.BackgroundBottom);
        float[] glow = Rgb(Palette.BackgroundGlow), vignette = Rgb(Palette.Vignette), cool = Rgb(Palette.Bokeh), warm = Rgb(Palette.BokehWarm);
        var vignetteAlpha = Palette.Vignette.a;
        // Bokeh: x, y, radius, strength, warm (1) or cool (0).
        float[] bokeh =
        [
            62, 118, 46, 0.07f, 0, 300, 74, 30, 0.06f, 0, 322, 300, 62, 0.05f, 0, 38, 420, 34, 0.05f, 1,
            280, 560, 40, 0.05f, 0, 90, 690, 56, 0.045f, 1, 200, 190, 18, 0.06f, 1, 330, 720, 22, 0.06f, 0,
        ];
        Span<float> row = stackalloc float[3], c = stackalloc float[3];
        Span<int> near = stackalloc int[bokeh.Length / 5];
        for (var y = 0; y < h; y++)
        {
            float py = y + 0.5f, t = py / h;
            for (var k = 0; k < 3; k++) row[k] = t < 0.5f ? Painter.Lerp(top[k], mid[k], t * 2f) : Painter.Lerp(mid[k], bottom[k], t * 2f - 1f);
            var nearCount = 0;
            for (var j = 0; j < bokeh.Length; j += 5)
                if (MathF.Abs(py - bokeh[j + 1]) < bokeh[j + 2] * 1.31f) near[nearCount++] = j;
            for (var x = 0; x < w; x++)
            {
                var px = x + 0.5f;
                // A soft violet glow high in the middle.
                var g = 1f - Math.Clamp(Painter.Len(px / w - 0.5f, (t - 0.22f) * 1.1f) / 0.55f, 0f, 1f);
                for (var k = 0; k < 3; k++) c[k] = Painter.Lerp(row[k], glow[k], g * g * 0.35f);
                foreach (var j in near[..nearCount])
                {
                    float dx = px - bokeh[j], dy = py - bokeh[j + 1], br = bokeh[j + 2];
                    if (dx * dx + dy * dy >= br * br * 1.7f) continue;
                    var cover = bokeh[j + 3] * Painter.Coverage(Painter.Len(dx, dy) - br, br * 0.6f);
                    var tint = bokeh[j + 4] > 0f ? warm : cool;
                    for (var k = 0; k < 3; k++) c[k] = Painter.Lerp(c[k], tint[k], cover);
                }
                var v = vignetteAlpha * Painter.SmoothStep(0.35f, 1.05f, Painter.Len((px / w - 0.5f) * 1.5f, t - 0.5f) / 0.78f);
                // Sub-step noise keeps the long slow gradient from banding when stretched.
                var n = Painter.Hash(x, y, 7) - 0.5f;
                var i = (y * w + x) * 4;
                for (var k = 0; k < 3; k++) rgba[i + k] = Painter.ToByte(Painter.Lerp(c[k], vignette[k], v) * 255f + n);
                rgba[i + 3] = 255;
            }
        }
        return new Sprite("Background", w, h, rgba);
    }

    internal static float[] Rgb(Color c) => [c.r, c.g, c.b];
}
