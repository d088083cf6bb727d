using Plankora.Engine;

namespace Plankora;

/// <summary>The tutorial's pointing hand: a soft white glove with a dark outline and a cyan cuff, fingertip at the top.</summary>
public static class TutorialArt
{
    public const int HandSize = 128;

    /// <summary>The fingertip in the picture's pixels, y down.</summary>
    public const float TipX = 50f, TipY = 6f;

    private static Sprite? _hand;

    public static Sprite Hand => _hand ??= PaintHand();

    private static float Glove(float x, float y)
    {
        var index = Painter.Segment(x, y, TipX, 17, 50, 66, 10.5f);
        var palm = Painter.RoundRect(x, y, 66, 84, 25, 23, 15);
        var middle = Painter.Segment(x, y, 70, 60, 71, 70, 9.5f);
        var ring = Painter.Segment(x, y, 86, 63, 87, 73, 9f);
        var little = Painter.Segment(x, y, 100, 69, 99, 79, 8f);
        var thumb = Painter.Segment(x, y, 44, 90, 30, 70, 9.5f);
        return MathF.Min(MathF.Min(MathF.Min(index, palm), MathF.Min(middle, ring)), MathF.Min(little, thumb));
    }

    private static float Cuff(float x, float y) => Painter.RoundRect(x, y, 69, 111, 22, 8, 5);

    private static Sprite PaintHand()
    {
        var p = new Painter(HandSize, HandSize);
        Shape whole = (x, y) => MathF.Min(Glove(x, y), Cuff(x, y));
        p.Fill((x, y) => whole(x - 4f, y - 6f) - 2f, Palette.DropShadow, 9f);
        p.Fill((x, y) => whole(x, y) - 4.5f, Palette.TextDark);
        p.Fill(Glove, Painter.Linear(Palette.TextWhite, Color.Hex(0xDCD5FF), 0, 10, 0, 110));
        // Creases between the folded fingers and along the thumb, so the glove reads as a hand at small sizes.
        p.Fill((x, y) => MathF.Max(Glove(x, y) + 1.5f, MathF.Min(
            MathF.Min(Painter.Segment(x, y, 79, 64, 79, 76, 1.3f), Painter.Segment(x, y, 94, 68, 94, 80, 1.3f)),
            Painter.Segment(x, y, 47, 80, 58, 92, 1.3f))), Color.Hex(0xB9B0EC));
        p.Fill(Cuff, Painter.Linear(Palette.HudAccent, Palette.CheerCyan, 0, 103, 0, 119));
        // A glint on the fingertip.
        p.Fill((x, y) => Painter.Ellipse(x, y, 46, 16, 3.2f, 5.5f, -0.2f), Color.white.WithAlpha(0.9f), 2f);
        return p.ToSprite("TutorialHand");
    }
}
