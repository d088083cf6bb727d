using Plankora.Engine;

namespace Plankora;

/// <summary>Pictures of the particle effects, painted white so each emitter tints them; made on first use and kept.</summary>
public static class FxArt
{
    private static Sprite? _glow, _spark;
    private static readonly Sprite?[] _ice = new Sprite?[3];

    /// <summary>A soft round glow with a bright core: embers, glints, comet heads.</summary>
    public static Sprite Glow => _glow ??= PaintGlow();

    /// <summary>A bright streak with soft ends, drawn stretched along its motion.</summary>
    public static Sprite Spark => _spark ??= PaintSpark();

    /// <summary>Frost over a block: clear pale ice, with more cracks at each state (0 whole .. 2 about to break).</summary>
    public static Sprite Ice(int state) => _ice[Math.Clamp(state, 0, 2)] ??= PaintIce(Math.Clamp(state, 0, 2));

    private static Sprite PaintIce(int state)
    {
        const int n = 64;
        const float h = n / 2f;
        var p = new Painter(n, n);
        p.Fill((x, y) => Painter.RoundRect(x, y, h, h, h - 3f, h - 3f, 9f), Painter.Linear(new Color(0.86f, 0.97f, 1f, 0.62f), new Color(0.55f, 0.82f, 0.98f, 0.48f), 0, 0, n, n), 1.5f);
        p.Fill((x, y) => Painter.RoundRect(x, y, 22f, 16f, 12f, 4f, 4f), Color.white.WithAlpha(0.55f), 3f);
        // Each state adds a crack: thin bright lines from a corner towards the middle.
        float[][] cracks = [[8, 52, 30, 30, 40, 34], [56, 10, 36, 28, 26, 22], [50, 58, 34, 38, 14, 44]];
        for (var k = 0; k < state + (state > 0 ? 1 : 0) && k < cracks.Length; k++)
        {
            var c = cracks[k];
            p.Fill((x, y) => MathF.Min(Segment(x, y, c[0], c[1], c[2], c[3]), Segment(x, y, c[2], c[3], c[4], c[5])) - 0.8f, Color.white.WithAlpha(0.9f), 1.2f);
        }
        return p.ToSprite($"FxIce{state}");
    }

    private static float Segment(float x, float y, float ax, float ay, float bx, float by)
    {
        float dx = bx - ax, dy = by - ay;
        var t = Math.Clamp(((x - ax) * dx + (y - ay) * dy) / (dx * dx + dy * dy), 0f, 1f);
        return Painter.Len(x - ax - t * dx, y - ay - t * dy);
    }

    private static Sprite PaintGlow()
    {
        const int n = 48;
        const float h = n / 2f;
        var p = new Painter(n, n);
        p.Fill((x, y) => Painter.Circle(x, y, h, h, 14f), Color.white.WithAlpha(0.35f), 18f);
        p.Fill((x, y) => Painter.Circle(x, y, h, h, 6f), Color.white, 5f);
        return p.ToSprite("FxGlow");
    }

    private static Sprite PaintSpark()
    {
        const int w = 16, ht = 64;
        var p = new Painter(w, ht);
        p.Fill((x, y) =>
        {
            // A thin lens: widest in the middle, narrowing to points at both ends.
            var t = MathF.Abs(y - ht / 2f) / (ht / 2f);
            return MathF.Abs(x - w / 2f) - 5f * (1f - t * t);
        }, Color.white, 2.5f);
        return p.ToSprite("FxSpark");
    }
}
