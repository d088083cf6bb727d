using Plankora.Engine;

namespace Plankora;

// The hint's picture: a light bulb.
public static partial class Art
{
    private static Sprite? _bulb;

    /// <summary>A light bulb with its screw base: the hint button and the hint that flies to the board.</summary>
    public static Sprite IconBulb => _bulb ??= Icon("IconBulb", (x, y) =>
    {
        var glass = Painter.Circle(x, y, C, 50, 30);
        var neck = Painter.Polygon(x, y, [C - 18, 66, C + 18, 66, C + 12, 86, C - 12, 86]) - 1f;
        var thread = MathF.Min(Painter.RoundRect(x, y, C, 92, 14, 3.5f, 2), Painter.RoundRect(x, y, C, 101, 11, 3.5f, 2));
        var shine = Painter.Arc(x, y, C, 50, 18, 4f, MathF.PI * 1.05f, MathF.PI * 1.45f);
        return MathF.Max(MathF.Min(MathF.Min(glass, neck), thread), -shine);
    });
}
