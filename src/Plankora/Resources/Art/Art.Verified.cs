using Plankora.Engine;

namespace Plankora;

// The mark of a score verified by its replay.
public static partial class Art
{
    private static Sprite? _check;

    /// <summary>A tick: the row's score was played again from its replay and reached.</summary>
    public static Sprite IconCheck => _check ??= Icon("IconCheck", (x, y) => MathF.Min(
        Painter.Segment(x, y, 32, 66, 54, 88, 9), Painter.Segment(x, y, 54, 88, 98, 40, 9)));
}
