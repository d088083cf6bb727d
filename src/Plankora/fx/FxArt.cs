using Plankora.Engine;

namespace Plankora;

/// <summary>Pictures of the particle effects, painted white so each emitter tints them; made on first use and kept.</summary>
public static class FxArt
{
    private static Sprite? _glow, _spark;

    /// <summary>A soft round glow with a bright core: embers, glints, comet heads.</summary>
    public static Sprite Glow => _glow ??= PaintGlow();

    /// <summary>A bright streak with soft ends, drawn stretched along its motion.</summary>
    public static Sprite Spark => _spark ??= PaintSpark();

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
