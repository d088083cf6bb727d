/*
 * Builds the game's interface icons as signed-distance shapes on a 128 by 128 canvas, with y
 * growing downwards and C = 64 as the centre. Each getter hands Art.Icon a function that returns a
 * negative value inside the outline and a positive one outside; Icon fills it white and the getter
 * caches the sprite. Parts are joined with MathF.Min, and a hole is cut with MathF.Max against the
 * negated part, so a cut has to come after the joins it should pierce. Art.PaintAll calls All,
 * which reads the getters and so fills the cache ahead of first use.
 */
using Plankora.Engine;
using static Plankora.Art;

namespace Plankora;

/// <summary>The game's icons, painted white on first use and kept, so they can be tinted when drawn.</summary>
public static class IconArt
{
    /// <summary>
    /// Null means not painted yet; the getter's ??= fills the slot on first read, and later reads
    /// return the same Sprite.
    /// </summary>
    private static Sprite? _iconPause, _iconPlay, _iconHome, _iconRestart, _iconClose, _iconGear, _iconTrophy, _iconStar,
        _iconSound, _iconMusic, _iconShare, _iconCrown, _iconPencil, _iconBell, _iconLock, _iconFlag, _iconChart, _iconCheck,
        _iconBulb;

    public static Sprite IconPause => _iconPause ??= Icon("IconPause", (x, y) => MathF.Min(
        Painter.RoundRect(x, y, 46, C, 10, 34, 5), Painter.RoundRect(x, y, 82, C, 10, 34, 5)));

    /// <summary>
    /// Subtracting 8 from the distance moves the outline 8 pixels outwards, so the left side drawn
    /// at x = 47 ends up at 39. The same trick thickens the other polygons here.
    /// </summary>
    public static Sprite IconPlay => _iconPlay ??= Icon("IconPlay", (x, y) => Painter.Polygon(x, y, [47, 36, 47, 92, 93, 64]) - 8f);

    public static Sprite IconHome => _iconHome ??= Icon("IconHome", (x, y) =>
    {
        var roof = Painter.Polygon(x, y, [C, 26, 104, 60, 24, 60]) - 5f;
        var body = Painter.RoundRect(x, y, C, 80, 30, 24, 6);
        // Reaches from y = 76 to 108, past the house's bottom edge at 104, so the cut leaves a
        // doorway open at the foot rather than a closed window.
        var door = Painter.RoundRect(x, y, C, 92, 9, 16, 4);
        return MathF.Max(MathF.Min(roof, body), -door);
    });

    public static Sprite IconRestart => _iconRestart ??= Icon("IconRestart", (x, y) =>
    {
        // The end angle a1 is about -112 degrees, just left of the top because y points down. The
        // ring runs from -45 degrees the long way round to a1 plus a full turn, about 293 degrees,
        // which leaves the gap at the top for the arrowhead.
        const float r = 34f, a1 = -MathF.PI * 0.62f;
        var ring = Painter.Arc(x, y, C, 66, r, 7.5f, -MathF.PI * 0.25f, a1 + MathF.Tau);
        // Arrowhead at the end of the stroke; its tip sits further along the circle so it follows the turn.
        float ex = C + r * MathF.Cos(a1), ey = 66 + r * MathF.Sin(a1), nx = MathF.Cos(a1), ny = MathF.Sin(a1);
        const float tipAngle = a1 + 0.6f;
        // The tip lies on the circle 0.6 radians past the stroke's end, inside the gap. The other
        // two corners sit 18 pixels inwards and outwards along the radius at that end, since (nx,
        // ny) is the unit vector from the centre.
        ReadOnlySpan<float> head = [C + r * MathF.Cos(tipAngle), 66 + r * MathF.Sin(tipAngle), ex - nx * 18, ey - ny * 18, ex + nx * 18, ey + ny * 18];
        return MathF.Min(ring, Painter.Polygon(x, y, head) - 2.5f);
    });

    public static Sprite IconClose => _iconClose ??= Icon("IconClose", (x, y) => MathF.Min(
        Painter.Segment(x, y, 38, 38, 90, 90, 9), Painter.Segment(x, y, 90, 38, 38, 90, 9)));

    public static Sprite IconGear => _iconGear ??= Icon("IconGear", (x, y) =>
    {
        float dx = x - C, dy = y - C, len = Painter.Len(dx, dy);
        // Fold the plane into one tooth sector so eight teeth cost one rectangle.
        const float sector = MathF.Tau / 8f;
        var a = MathF.Atan2(dy, dx);
        // Rounding to the nearest multiple of 45 degrees leaves an angle within 22.5 degrees of
        // zero. A point at 100 degrees gives Round(2.22) = 2 and folds to 10 degrees.
        a -= sector * MathF.Round(a / sector);
        // The folded point is turned back into x and y around the origin, so this one tooth on the
        // x axis stands for all eight. It spans radius 34 to 54 and so overlaps the body of radius
        // 36 without a seam.
        var tooth = Painter.RoundRect(len * MathF.Cos(a), len * MathF.Sin(a), 44, 0, 10, 9, 3);
        var body = Painter.Circle(x, y, C, C, 36);
        return MathF.Max(MathF.Min(body, tooth), -Painter.Circle(x, y, C, C, 14));
    });

    public static Sprite IconTrophy => _iconTrophy ??= Icon("IconTrophy", (x, y) =>
    {
        var cup = MathF.Min(Painter.RoundRect(x, y, C, 38, 28, 14, 3), Painter.Circle(x, y, C, 48, 28));
        // The circle alone would rise to y = 20; 24 - y is positive above y = 24, so the maximum
        // removes that bulge.
        cup = MathF.Max(cup, 24 - y); // flat rim on top
        var handles = MathF.Min(Painter.Arc(x, y, 36, 46, 14, 4.5f, MathF.PI * 0.5f, MathF.PI * 1.5f),
            Painter.Arc(x, y, 92, 46, 14, 4.5f, -MathF.PI * 0.5f, MathF.PI * 0.5f));
        var stem = Painter.RoundRect(x, y, C, 84, 7, 10, 2);
        var foot = Painter.RoundRect(x, y, C, 100, 25, 7, 4);
        return MathF.Min(MathF.Min(cup, handles), MathF.Min(stem, foot));
    });

    /// <summary>
    /// StarShape already returns a Shape and computes its corner points once when called, not again
    /// for each pixel.
    /// </summary>
    public static Sprite IconStar => _iconStar ??= Icon("IconStar", StarShape(C, 68, 50, 22, 5f));

    public static Sprite IconSound => _iconSound ??= Icon("IconSound", (x, y) =>
    {
        var box = Painter.RoundRect(x, y, 33, C, 11, 15, 4);
        var cone = Painter.Polygon(x, y, [36, 52, 62, 32, 62, 96, 36, 76]) - 3f;
        // Both waves are centred on the cone's mouth at x = 62, so they stay concentric; move them
        // together with the cone.
        var w1 = Painter.Arc(x, y, 62, C, 18, 5, -MathF.PI * 0.27f, MathF.PI * 0.27f);
        var w2 = Painter.Arc(x, y, 62, C, 36, 5, -MathF.PI * 0.3f, MathF.PI * 0.3f);
        return MathF.Min(MathF.Min(box, cone), MathF.Min(w1, w2));
    });

    public static Sprite IconMusic => _iconMusic ??= Icon("IconMusic", (x, y) =>
    {
        var heads = MathF.Min(Painter.Ellipse(x, y, 40, 92, 15, 11, -0.35f), Painter.Ellipse(x, y, 88, 82, 15, 11, -0.35f));
        // Each stem ends at the height of its note head's centre (92 and 82) and sits at the
        // head's right side. The beam below runs from x = 47 to 103, the outer edges of the two
        // stems.
        var stems = MathF.Min(Painter.RoundRect(x, y, 51, 62, 4, 30, 2), Painter.RoundRect(x, y, 99, 52, 4, 30, 2));
        var beam = Painter.Polygon(x, y, [47, 30, 103, 18, 103, 36, 47, 48]) - 1f;
        return MathF.Min(heads, MathF.Min(stems, beam));
    });

    public static Sprite IconShare => _iconShare ??= Icon("IconShare", (x, y) =>
    {
        var dots = MathF.Min(Painter.Circle(x, y, 40, C, 15), MathF.Min(Painter.Circle(x, y, 88, 36, 15), Painter.Circle(x, y, 88, 92, 15)));
        var links = MathF.Min(Painter.Segment(x, y, 40, C, 88, 36, 5), Painter.Segment(x, y, 40, C, 88, 92, 5));
        return MathF.Min(dots, links);
    });

    public static Sprite IconCrown => _iconCrown ??= Icon("IconCrown", (x, y) =>
    {
        var body = Painter.Polygon(x, y, [27, 86, 22, 46, 45, 64, C, 34, 83, 64, 106, 46, 101, 86]) - 3f;
        // The band starts at y = 92 while the grown body ends at 89, which leaves a thin gap that
        // sets the two apart.
        var band = Painter.RoundRect(x, y, C, 98, 37, 6, 3);
        var tips = MathF.Min(Painter.Circle(x, y, 22, 42, 7), MathF.Min(Painter.Circle(x, y, C, 29, 7), Painter.Circle(x, y, 106, 42, 7)));
        return MathF.Min(MathF.Min(body, band), tips);
    });

    public static Sprite IconPencil => _iconPencil ??= Icon("IconPencil", (x, y) =>
    {
        var body = Painter.Segment(x, y, 48, 80, 86, 42, 12);
        var cap = Painter.Segment(x, y, 93, 35, 98, 30, 12);
        // The point and the middle of the triangle's base lie on the line x + y = 128, as do the
        // ends of the body and cap, so the pencil stays straight along the diagonal.
        var tip = Painter.Polygon(x, y, [27, 101, 34, 76, 52, 94]) - 1.5f;
        return MathF.Min(MathF.Min(body, cap), tip);
    });

    public static Sprite IconBell => _iconBell ??= Icon("IconBell", (x, y) =>
    {
        var dome = Painter.Circle(x, y, C, 56, 26);
        // Starts at y = 56, where the dome is widest (x = 38 to 90), so the bell's sides carry on
        // from the circle.
        var skirt = Painter.Polygon(x, y, [38, 56, 90, 56, 100, 90, 28, 90]) - 3f;
        var rim = Painter.RoundRect(x, y, C, 92, 40, 6, 3);
        var clapper = Painter.Circle(x, y, C, 106, 9);
        var knob = Painter.Circle(x, y, C, 28, 7);
        return MathF.Min(MathF.Min(MathF.Min(dome, skirt), rim), MathF.Min(clapper, knob));
    });

    public static Sprite IconLock => _iconLock ??= Icon("IconLock", (x, y) =>
    {
        var body = Painter.RoundRect(x, y, C, 80, 30, 24, 7);
        var shackle = Painter.Arc(x, y, C, 54, 19, 6.5f, MathF.PI, MathF.Tau);
        // The shackle is only the upper half circle, ending at y = 54, above the body's top at 56.
        // These legs sit at its radius of 19 either side of the centre and span y = 52 to 68 to
        // join the two; change the radius and both offsets together.
        var legs = MathF.Min(Painter.RoundRect(x, y, C - 19, 60, 6.5f, 8, 2), Painter.RoundRect(x, y, C + 19, 60, 6.5f, 8, 2));
        var hole = Painter.Circle(x, y, C, 78, 6);
        return MathF.Max(MathF.Min(body, MathF.Min(shackle, legs)), -hole);
    });

    /// <summary>A flag on its pole: the way to the levels.</summary>
    public static Sprite IconFlag => _iconFlag ??= Icon("IconFlag", (x, y) =>
    {
        var pole = Painter.RoundRect(x, y, 36, 66, 5, 44, 4);
        // Growing by 3 takes the cloth's left edge to x = 38, inside the pole, whose right edge is
        // at 41.
        var cloth = Painter.Polygon(x, y, [41, 24, 100, 42, 41, 64]) - 3f;
        var foot = Painter.RoundRect(x, y, 36, 108, 16, 5, 4);
        return MathF.Min(pole, MathF.Min(cloth, foot));
    });

    /// <summary>Three bars rising to the right: the way to the statistics.</summary>
    public static Sprite IconChart => _iconChart ??= Icon("IconChart", (x, y) =>
    {
        // RoundRect takes a centre and half sizes, so a bar's height changes both numbers: 92 +
        // 16, 80 + 28 and 66 + 42 all give the shared base line at y = 108.
        var low = Painter.RoundRect(x, y, 36, 92, 11, 16, 4);
        var mid = Painter.RoundRect(x, y, C, 80, 11, 28, 4);
        var high = Painter.RoundRect(x, y, 92, 66, 11, 42, 4);
        return MathF.Min(low, MathF.Min(mid, high));
    });

    /// <summary>A tick: the row's score was played again from its replay and reached.</summary>
    public static Sprite IconCheck => _iconCheck ??= Icon("IconCheck", (x, y) => MathF.Min(
        Painter.Segment(x, y, 32, 66, 54, 88, 9), Painter.Segment(x, y, 54, 88, 98, 40, 9)));

    /// <summary>A light bulb with its screw base: the hint button and the hint that flies to the board.</summary>
    public static Sprite IconBulb => _iconBulb ??= Icon("IconBulb", (x, y) =>
    {
        var glass = Painter.Circle(x, y, C, 50, 30);
        var neck = Painter.Polygon(x, y, [C - 18, 66, C + 18, 66, C + 12, 86, C - 12, 86]) - 1f;
        var thread = MathF.Min(Painter.RoundRect(x, y, C, 92, 14, 3.5f, 2), Painter.RoundRect(x, y, C, 101, 11, 3.5f, 2));
        // An arc from 189 to 261 degrees lies at the upper left because y points down. It is
        // subtracted at the end, leaving a clear streak in the glass.
        var shine = Painter.Arc(x, y, C, 50, 18, 4f, MathF.PI * 1.05f, MathF.PI * 1.45f);
        return MathF.Max(MathF.Min(MathF.Min(glass, neck), thread), -shine);
    });

    /// <summary>Every icon, in the order the contact sheet shows them.</summary>
    public static Sprite[] All() =>
    [
        IconPause, IconPlay, IconHome, IconRestart, IconClose, IconGear, IconTrophy, IconStar, IconSound, IconMusic, IconShare, IconCrown, IconPencil, IconBell, IconLock, IconFlag, IconChart, IconCheck, IconBulb,
    ];
}
