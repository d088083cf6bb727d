using Plankora.Engine;

namespace Plankora;

/// <summary>The game's icon for notifications: three amber jewels and one stone on the board's dark panel.</summary>
public static class ReminderIcon
{
    public const int Size = 128;

    public static byte[] Png()
    {
        var p = new Painter(Size, Size);
        p.Fill((x, y) => Painter.RoundRect(x, y, Size / 2f, Size / 2f, Size / 2f - 4f, Size / 2f - 4f, 26f), Palette.BackgroundMid, 1.5f);
        const float cell = 50f, gap = 6f, left = (Size - 2 * cell - gap) / 2f;
        for (var i = 0; i < 4; i++)
        {
            var x = left + (i % 2) * (cell + gap);
            var y = left + (i / 2) * (cell + gap);
            p.Blit(i == 3 ? Art.BlockStone : Art.Block, x, y, cell, cell, Color.white);
        }
        return Engine.Png.Encode(Size, Size, p.ToRgba());
    }
}
