using Plankora.Engine;
using static Plankora.Art;

namespace Plankora;

/// <summary>Pictures of the campaign: the six level jewels with their shape marks, the special objects and the level map.</summary>
public static class CampaignArt
{
    /// <summary>Level colours by index: blue, cyan, green, pink, red, yellow (the order the conditions count them).</summary>
    public static readonly JewelTint[] JewelTints =
    [
        JewelTint.Of(Color.Hex(0x3F7BFF), Color.Hex(0xE4EEFF)),
        JewelTint.Of(Color.Hex(0x22D3E6), Color.Hex(0xE2FDFF)),
        JewelTint.Of(Color.Hex(0x3DCB5A), Color.Hex(0xE6FFE9)),
        JewelTint.Of(Color.Hex(0xF25BC4), Color.Hex(0xFFE6F7)),
        JewelTint.Of(Color.Hex(0xEE4242), Color.Hex(0xFFE5E2)),
        JewelTint.Of(Color.Hex(0xFFC21F), Color.Hex(0xFFF8DC)),
    ];

    public const int JewelCount = 6;

    private static readonly Sprite?[] _jewels = new Sprite?[JewelCount];
    private static readonly Sprite?[] _marks = new Sprite?[JewelCount];
    private static Sprite? _rocket, _bomb, _timeBonus, _brick, _ice, _cobweb, _levelNode, _fuseSpark;

    /// <summary>The level jewel of colour index <paramref name="k"/> (0..5), with its shape mark.</summary>
    public static Sprite Jewel(int k) => _jewels[k] ??= PaintBlock(JewelTints[k], "Jewel" + k, Mark(k, 64, 64, 1f));

    /// <summary>The shape mark of a colour alone, white, for the conditions shown above the board.</summary>
    public static Sprite JewelMark(int k) => _marks[k] ??= Icon("JewelMark" + k, Mark(k, C, C, 2.2f));

    // Circle, triangle, square, diamond, star, plus: each colour its own outline, readable without hue.
    private static Shape Mark(int k, float cx, float cy, float s) => k switch
    {
        0 => (x, y) => Painter.Circle(x, y, cx, cy, 11 * s),
        1 => (x, y) => Painter.Polygon(x, y, [cx, cy - 13 * s, cx + 13 * s, cy + 10 * s, cx - 13 * s, cy + 10 * s]) - 1.5f * s,
        2 => (x, y) => Painter.RoundRect(x, y, cx, cy, 10 * s, 10 * s, 2.5f * s),
        3 => (x, y) => Painter.Polygon(x, y, [cx, cy - 14 * s, cx + 12 * s, cy, cx, cy + 14 * s, cx - 12 * s, cy]) - 1f * s,
        4 => StarShape(cx, cy + 1 * s, 15 * s, 6.5f * s, 1.5f * s),
        _ => (x, y) => MathF.Min(Painter.RoundRect(x, y, cx, cy, 4 * s, 13 * s, 2 * s), Painter.RoundRect(x, y, cx, cy, 13 * s, 4 * s, 2 * s)),
    };

    /// <summary>A rocket pointing both ways along one axis (turned by its holder for the other axis or the diagonals).</summary>
    public static Sprite Rocket => _rocket ??= PaintRocket();

    public static Sprite Bomb => _bomb ??= PaintBomb();
    public static Sprite FuseSpark => _fuseSpark ??= Icon("FuseSpark", StarShape(C, C, 40, 14, 3f));
    public static Sprite TimeBonus => _timeBonus ??= PaintTimeBonus();
    public static Sprite Brick => _brick ??= PaintBrick();
    public static Sprite Ice => _ice ??= PaintIce();
    public static Sprite Cobweb => _cobweb ??= PaintCobweb();

    /// <summary>A level's round button on the map (tinted per state).</summary>
    public static Sprite LevelNode => _levelNode ??= PaintLevelNode();

    private static Sprite PaintRocket()
    {
        var p = new Painter(S, S);
        // Two flames meeting in a band: the thrust goes both ways.
        Shape left = (x, y) => Painter.Polygon(x, y, [12, C, 44, C - 16, 44, C + 16]) - 2f;
        Shape right = (x, y) => Painter.Polygon(x, y, [116, C, 84, C - 16, 84, C + 16]) - 2f;
        Shape body = (x, y) => Painter.RoundRect(x, y, C, C, 26, 13, 10);
        p.Fill((x, y) => MathF.Min(body(x, y), MathF.Min(left(x, y), right(x, y))) - 4f, Palette.TextDark.WithAlpha(0.55f), 3f);
        p.Fill(left, Palette.CheerGold);
        p.Fill(right, Palette.CheerGold);
        p.Fill(body, Painter.Linear(Color.Hex(0xFFFFFF), Color.Hex(0xC9C3F2), 0, C - 13, 0, C + 13));
        p.Fill((x, y) => Painter.Circle(x, y, C, C, 6.5f), Palette.CheerMagenta);
        p.Fill((x, y) => Painter.Segment(x, y, C - 18, C - 6, C + 8, C - 6, 1.6f), Color.white.WithAlpha(0.9f));
        return p.ToSprite("Rocket");
    }

    private static Sprite PaintBomb()
    {
        var p = new Painter(S, S);
        Shape ball = (x, y) => Painter.Circle(x, y, C - 2, C + 8, 38);
        p.Fill((x, y) => ball(x, y) - 4f, Palette.TextDark.WithAlpha(0.5f), 3f);
        p.Fill(ball, (x, y) => Color.Lerp(Color.Hex(0x4A4560), Color.Hex(0x15131F), Math.Clamp((x - 30 + y - 40) / 110f, 0f, 1f)));
        p.Fill((x, y) => Painter.Circle(x, y, C - 16, C - 8, 9), Color.white.WithAlpha(0.35f), 6f);
        // The cap and the fuse.
        p.Fill((x, y) => Painter.RoundRect(x, y, C + 20, C - 26, 10, 7, 2), Color.Hex(0x8A86A0));
        p.Fill((x, y) => Painter.Arc(x, y, C + 40, C - 26, 14, 3.2f, MathF.PI, MathF.PI * 1.6f), Color.Hex(0xE7C88A));
        return p.ToSprite("Bomb");
    }

    private static Sprite PaintTimeBonus()
    {
        var p = new Painter(S, S);
        Shape face = (x, y) => Painter.Circle(x, y, C, C + 4, 40);
        p.Fill((x, y) => face(x, y) - 4f, Palette.TextDark.WithAlpha(0.5f), 3f);
        p.Fill(face, Palette.HudAccent);
        p.Fill((x, y) => Painter.Circle(x, y, C, C + 4, 31), Color.white);
        p.Fill((x, y) => Painter.RoundRect(x, y, C, 18, 9, 6, 2), Palette.HudAccent);
        p.Fill((x, y) => MathF.Min(Painter.Segment(x, y, C, C + 4, C, C - 18, 3.5f), Painter.Segment(x, y, C, C + 4, C + 15, C + 12, 3.5f)), Palette.TextDark);
        p.Fill((x, y) => Painter.Circle(x, y, C, C + 4, 4.5f), Palette.CheerMagenta);
        return p.ToSprite("TimeBonus");
    }

    private static Sprite PaintBrick()
    {
        var p = new Painter(S, S);
        Shape outer = Silhouette(0, 14);
        p.Fill(outer, Color.Hex(0x3E1E16));
        // Three courses of bricks with offset joints, each brick lit from the top-left.
        for (var row = 0; row < 3; row++)
        {
            var y0 = 8f + row * 38f;
            var offset = row % 2 == 0 ? 0f : 28f;
            for (var k = -1; k < 3; k++)
            {
                var x0 = 6f + offset + k * 56f;
                Shape brick = (x, y) => MathF.Max(Painter.RoundRect(x, y, x0 + 26, y0 + 16, 24, 14.5f, 4), outer(x, y) + 3f);
                p.Fill(brick, (x, y) => Color.Lerp(Color.Hex(0xD9754E), Color.Hex(0x8E3B22), Math.Clamp((y - y0) / 34f, 0f, 1f)));
                p.Fill((x, y) => MathF.Max(Painter.Segment(x, y, x0 + 8, y0 + 5, x0 + 42, y0 + 5, 1.4f), outer(x, y) + 3f), Color.Hex(0xFFC2A1).WithAlpha(0.7f));
            }
        }
        return p.ToSprite("Brick");
    }

    private static Sprite PaintIce()
    {
        var p = new Painter(S, S);
        Shape body = Silhouette(1, 20);
        p.Fill(body, (x, y) => Color.Lerp(Color.Hex(0xE8FBFF), Color.Hex(0x7FD6F2), Math.Clamp((x + y) / 256f, 0f, 1f)).WithAlpha(0.58f));
        p.Fill(Band(body, 7f), Color.Hex(0xF4FEFF).WithAlpha(0.85f));
        // Frost facets and a gleam.
        p.Fill((x, y) => MathF.Min(Painter.Segment(x, y, 26, 40, 56, 22, 2f), Painter.Segment(x, y, 30, 62, 78, 30, 2.2f)), Color.white.WithAlpha(0.9f), 1.5f);
        p.Fill((x, y) => MathF.Min(Painter.Segment(x, y, 70, 100, 104, 76, 1.6f), Painter.Segment(x, y, 86, 106, 108, 92, 1.4f)), Color.white.WithAlpha(0.6f), 1.5f);
        return p.ToSprite("Ice");
    }

    private static Sprite PaintCobweb()
    {
        var p = new Painter(S, S);
        const float cx = 18f, cy = 18f;
        // Spokes from the top-left corner and the threads that join them.
        var outline = Silhouette(2, 20);
        Shape web = (x, y) =>
        {
            var d = float.MaxValue;
            for (var i = 0; i <= 5; i++)
            {
                var a = i / 5f * MathF.PI * 0.5f;
                d = MathF.Min(d, Painter.Segment(x, y, cx, cy, cx + 118 * MathF.Cos(a), cy + 118 * MathF.Sin(a), 1.6f));
            }
            for (var r = 1; r <= 4; r++) d = MathF.Min(d, Painter.Arc(x, y, cx, cy, r * 26f, 1.3f, -0.05f, MathF.PI * 0.55f));
            return MathF.Max(d, outline(x, y));
        };
        p.Fill((x, y) => web(x - 1.5f, y - 2f), Palette.TextDark.WithAlpha(0.45f), 2f);
        p.Fill(web, Color.Hex(0xF3F1FF).WithAlpha(0.95f));
        return p.ToSprite("Cobweb");
    }

    private static Sprite PaintLevelNode()
    {
        var p = new Painter(S, S);
        Shape disc = (x, y) => Painter.Circle(x, y, C, C, 56);
        p.Fill((x, y) => disc(x, y + 4f), Palette.DropShadow, 6f);
        p.Fill(disc, (x, y) => Color.Lerp(Color.white, Color.Hex(0xB9B4D8), Math.Clamp((y - 10f) / 108f, 0f, 1f)));
        p.Fill(Band(disc, 5f), Color.white.WithAlpha(0.7f));
        p.Fill((x, y) => Painter.Ellipse(x, y, C - 12, 34, 28, 12, -0.4f), Color.white.WithAlpha(0.45f), 6f);
        return p.ToSprite("LevelNode");
    }

    /// <summary>Every campaign picture but the jewels, in the order the contact sheet shows them.</summary>
    public static Sprite[] All() => [Rocket, Bomb, FuseSpark, TimeBonus, Brick, Ice, Cobweb, LevelNode];
}
