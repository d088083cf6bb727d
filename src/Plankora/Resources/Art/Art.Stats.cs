using Plankora.Engine;

namespace Plankora;

// The picture of the statistics screen's button.
public static partial class Art
{
    private static Sprite? _chart;

    /// <summary>Three bars rising to the right: the way to the statistics.</summary>
    public static Sprite IconChart => _chart ??= Icon("IconChart", (x, y) =>
    {
        var low = Painter.RoundRect(x, y, 36, 92, 11, 16, 4);
        var mid = Painter.RoundRect(x, y, C, 80, 11, 28, 4);
        var high = Painter.RoundRect(x, y, 92, 66, 11, 42, 4);
        return MathF.Min(low, MathF.Min(mid, high));
    });
}
