namespace Plankora.Tests;

public sealed class PainterTests
{
    public enum Kind { Square, RoundRect, Capsule, QuarterArc }

    // Distances worked out by hand: square 0..10, rounded rect of half size 10 and radius 4 at the origin,
    // capsule (0,0)-(10,0) radius 2, quarter ring radius 10 stroke 1 from +x round to +y.
    [Theory]
    [InlineData(Kind.Square, 5, 5, -5)]
    [InlineData(Kind.Square, 15, 5, 5)]
    [InlineData(Kind.Square, 13, 14, 5)]
    [InlineData(Kind.Square, 2, 9, -1)]
    [InlineData(Kind.RoundRect, 20, 0, 10)]
    [InlineData(Kind.RoundRect, 12, 14, 6)]
    [InlineData(Kind.RoundRect, 0, -7, -3)]
    [InlineData(Kind.Capsule, 5, 5, 3)]
    [InlineData(Kind.Capsule, -3, -4, 3)]
    [InlineData(Kind.QuarterArc, 6, 8, -1)]
    [InlineData(Kind.QuarterArc, 12, 16, 9)]
    [InlineData(Kind.QuarterArc, 0, -10, 13.1421f)]
    public void Shapes_measure_signed_distance(Kind kind, float x, float y, float expected)
    {
        var d = kind switch
        {
            Kind.Square => Painter.Polygon(x, y, [0, 0, 10, 0, 10, 10, 0, 10]),
            Kind.RoundRect => Painter.RoundRect(x, y, 0, 0, 10, 10, 4),
            Kind.Capsule => Painter.Segment(x, y, 0, 0, 10, 0, 2),
            _ => Painter.Arc(x, y, 0, 0, 10, 1, 0, MathF.PI / 2f),
        };
        Assert.Equal(expected, d, 3);
    }

    [Fact]
    public void Edges_are_antialiased_and_nine_slices_keep_their_corners()
    {
        var p = new Painter(32, 32);
        p.Fill((x, y) => Painter.Circle(x, y, 16, 16, 10.25f), Engine.Color.white);
        var disc = p.ToSprite("disc", (12, 12, 12, 12));
        var edge = disc.Rgba[(16 * 32 + 26) * 4 + 3];
        Assert.InRange(edge, 1, 254);

        // Stretching wide must not widen the round ends: the corner pixel stays as clear as in the source.
        var wide = new Painter(96, 32);
        wide.BlitSliced(disc, 0, 0, 96, 32, Engine.Color.white);
        var stretched = wide.ToRgba();
        Assert.Equal(disc.Rgba[(8 * 32 + 8) * 4 + 3], stretched[(8 * 96 + 8) * 4 + 3]);
        Assert.Equal(255, stretched[(16 * 96 + 48) * 4 + 3]);
    }

    [Fact]
    public void A_painter_starts_clear_after_an_earlier_painting_and_ends_with_its_picture()
    {
        var full = new Painter(16, 16);
        full.Fill((x, y) => -1f, Plankora.Engine.Color.white);
        Assert.All(full.ToRgba(), b => Assert.Equal(255, b));
        Assert.Throws<ObjectDisposedException>(() => full.ToRgba());
        // The next paintings (smaller, then larger) take no pixels over from the finished one.
        Assert.All(new Painter(8, 8).ToRgba(), b => Assert.Equal(0, b));
        Assert.All(new Painter(32, 8).ToRgba(), b => Assert.Equal(0, b));
    }
}
