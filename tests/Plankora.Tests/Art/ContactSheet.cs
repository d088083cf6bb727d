/*
 * Paints one large picture that gathers the game's art for judging by eye: a sample board on the
 * left, and loose blocks, accents, buttons and a popup on the right. Paint owns the Painter, hands
 * it to Board and Button to draw their shares, and turns the result into a sprite at the end.
 * Everything is placed in fixed pixel coordinates with y growing downwards. Later draws cover
 * earlier ones, so the order of calls is the order of layers.
 */
using Plankora.Engine;

namespace Plankora.Tests;

/// <summary>Lays every picture out the way the game uses them, to judge the look by eye.</summary>
internal static class ContactSheet
{
    public static Sprite Paint()
    {
        const int w = 1400, h = 1000;
        var p = new Painter(w, h);
        p.Blit(Art.Background, 0, 0, w, h, Color.white);
        // With these numbers the board's shadow spans x 0 to 680 and y 176 to 864, which fills the
        // left margin exactly and stays clear of the samples from x 700 on.
        Board(p, 40, 200, 600);

        // Blocks at a few sizes, stone, glow over a block, glow alone, debris, sparkles, discs.
        float x = 700, y = 40;
        foreach (var size in new[] { 128f, 96f, 72f, 56f, 40f })
        {
            // Subtracting the size lines the blocks up along their bottom edges at y 168, whatever
            // their height: the 40 pixel one starts at y 128.
            p.Blit(Art.Block, x, y + 128 - size, size, size, Color.white);
            x += size + 16;
        }
        y = 190; x = 700;
        p.Blit(Art.BlockStone, x, y, 128, 128, Color.white);
        p.Blit(Art.Block, x + 144, y, 128, 128, Color.white);
        p.Blit(Art.BlockPreBreak, x + 144, y, 128, 128, Color.white);
        p.Blit(Art.TileSlot, x + 288, y, 128, 128, Color.white);
        p.Blit(Art.BlockPreBreak, x + 288, y, 128, 128, Color.white);
        p.Blit(Art.Block, x + 432, y, 128, 128, Palette.Preview);
        p.Blit(Art.Debris, x + 580, y + 10, 64, 64, Color.white);
        p.Blit(Art.Debris, x + 620, y + 70, 40, 40, Color.white);
        p.Blit(Art.Sparkle, x + 570, y + 80, 48, 48, Palette.Sparkle);

        // Cheer accents as soft discs with a sparkle.
        y = 340; x = 700;
        foreach (var c in new[] { Palette.CheerCyan, Palette.CheerMagenta, Palette.CheerGold })
        {
            p.Blit(Art.Circle, x, y, 72, 72, c.WithAlpha(0.9f));
            p.Blit(Art.Sparkle, x + 44, y - 8, 40, 40, Color.white);
            x += 96;
        }
        p.Blit(Art.Circle, x, y, 72, 72, Color.white.WithAlpha(0.35f));
        p.Blit(Art.Sparkle, x + 96, y, 72, 72, Palette.Sparkle);

        // Icons on pill buttons, normal and pressed, in each fill.
        var icons = IconArt.All();
        Color[] fills = [Palette.ButtonPrimary, Palette.ButtonSecondary, Palette.ButtonDanger, Palette.ButtonDisabled];
        Color[] pressed = [Palette.ButtonPrimaryPressed, Palette.ButtonSecondaryPressed, Palette.ButtonDangerPressed, Palette.ButtonDisabledPressed];
        // Four icons to a row, the column choosing the fill. Row 1 shows the pressed look, the
        // other rows the normal one. Icon 5 lands in column 1, row 1, so it gets the pressed
        // secondary fill at x 868, y 536 plus the 4 pixel sink.
        for (var i = 0; i < icons.Length; i++)
        {
            int col = i % 4, row = i / 4;
            float bx = 700 + col * 168, by = 440 + row * 96;
            var isPressed = row == 1;
            var fill = isPressed ? pressed[col] : fills[col];
            Button(p, icons[i], bx, by + (isPressed ? 4 : 0), 150, 78, fill, !isPressed);
        }

        // A popup over a dimmed corner, with a round close button and a toast below it.
        p.Fill((px, py) => Painter.RoundRect(px, py, 1040, 860, 330, 120, 40), Palette.OverlayDim, 40f);
        p.BlitSliced(Art.Shadow, 740, 760, 420, 240, Color.white);
        p.BlitSliced(Art.Panel, 760, 770, 380, 180, Palette.PopupPanel);
        p.BlitSliced(Art.Panel, 776, 786, 348, 100, Palette.PopupPanelInner);
        p.Blit(IconArt.IconTrophy, 800, 796, 80, 80, Palette.CheerGold);
        p.Blit(IconArt.IconCrown, 900, 796, 80, 80, Palette.HudBest);
        p.Blit(IconArt.IconStar, 1000, 800, 72, 72, Palette.CheerMagenta);
        Button(p, IconArt.IconRestart, 890, 896, 120, 48, Palette.ButtonPrimary, true);
        p.Blit(Art.Circle, 1108, 752, 56, 56, Palette.ButtonDanger);
        p.Blit(IconArt.IconClose, 1116, 760, 40, 40, Color.white);
        p.BlitSliced(Art.Pill, 1180, 900, 200, 56, Palette.ToastBackground);
        p.Blit(IconArt.IconShare, 1196, 910, 36, 36, Palette.HudAccent);
        return p.ToSprite("ContactSheet");
    }

    private static void Button(Painter p, Sprite icon, float x, float y, float bw, float bh, Color fill, bool raised)
    {
        // The darker pill lies 6 pixels lower and is drawn first, so that only its lower lip shows
        // under the face. A pressed button has no lip, and its caller moves it down instead.
        if (raised) p.BlitSliced(Art.Pill, x, y + 6, bw, bh, Color.Lerp(fill, Color.black, 0.45f));
        p.BlitSliced(Art.Pill, x, y, bw, bh, fill);
        var s = bh * 0.62f;
        // The icon is a square of 62% of the button's height, centred both ways: on a 150 by 78
        // button it is about 48 pixels wide and starts about 51 in.
        p.Blit(icon, x + (bw - s) / 2f, y + (bh - s) / 2f, s, s, Palette.ButtonIcon);
    }

    internal static void Board(Painter p, float x, float y, float size)
    {
        const int n = 8;
        var pad = size * 0.045f;
        // Eight cells share what the padding leaves: for a size of 600 the padding is 27 and a
        // cell 68.25 pixels.
        var cell = (size - 2 * pad) / n;
        p.BlitSliced(Art.Shadow, x - 40, y - 24, size + 80, size + 88, Color.white);
        p.BlitSliced(Art.BoardPanel, x, y, size, size, Color.white);
        string[] rows =
        [
            "..##....",
            "########",
            ".##..#..",
            "..#..##.",
            "........",
            "SSSSSSSS",
            "#....###",
            "##...#.#",
        ];
        for (var r = 0; r < n; r++)
        {
            for (var c = 0; c < n; c++)
            {
                float cx = x + pad + c * cell, cy = y + pad + r * cell;
                p.Blit(Art.TileSlot, cx, cy, cell, cell, Color.white);
                var ch = rows[r][c];
                if (ch == '#') p.Blit(Art.Block, cx, cy, cell, cell, Color.white);
                if (ch == 'S') p.Blit(Art.BlockStone, cx, cy, cell, cell, Color.white);
                // Row 1 is the full row, so the glow goes over each of its blocks, after them.
                if (r == 1) p.Blit(Art.BlockPreBreak, cx, cy, cell, cell, Color.white);
            }
        }
        // A piece being dragged over the empty row: preview tint on the slots it would fill.
        foreach (var (pr, pc) in new[] { (4, 2), (4, 3), (4, 4), (3, 3) })
            p.Blit(Art.Block, x + pad + pc * cell, y + pad + pr * cell, cell, cell, Palette.Preview);
        p.Blit(Art.BoardLight, x + size * 0.35f, y, size * 0.5f, size * 0.5f, Color.white.WithAlpha(0.9f));
        p.Blit(Art.Debris, x + size * 0.8f, y - 40, 36, 36, Color.white);
        p.Blit(Art.Sparkle, x + size * 0.72f, y - 50, 40, 40, Palette.Sparkle);
        p.Blit(Art.Sparkle, x + size * 0.9f, y - 10, 28, 28, Palette.Sparkle);
    }
}
