/*
 * Draws a world's sprites and texts in order, then its UI on top. RenderPass.Draw clears the
 * screen, has Collect walk the object tree into the shared Items list, sorts it and calls Draw on
 * each entry, which turns world units into pixels through the camera and passes them to the
 * IRenderer. Items is static and reused by each pass, so passes must not nest or run at the same
 * time. Without a main camera only the clear and the UI remain.
 */
using System.Numerics;

namespace Plankora.Engine;

/// <summary>Something drawn in the world pass, lower orders first.</summary>
public abstract class WorldDrawable : Component, IColored
{
    public int sortingOrder { get; set; }
    public Color color { get; set; } = Color.white;
    internal abstract void Draw(IRenderer r, Camera cam);
}

/// <summary>A picture centred on its object, <see cref="size"/> world units at scale 1.</summary>
public sealed class SpriteRenderer : WorldDrawable
{
    public Sprite? sprite { get; set; }
    public Vector2 size { get; set; } = Vector2.One;

    /// <summary>Draws a picture with borders as nine slices (unrotated), its borders sized by the picture's pixels per unit.</summary>
    public bool sliced { get; set; }

    internal override void Draw(IRenderer r, Camera cam)
    {
        if (sprite is null || color.a <= 0f) return;
        var s = transform.lossyScale;
        var ppu = cam.PixelsPerUnit;
        var px = new Vector2(size.X * s.X * ppu, size.Y * s.Y * ppu);
        // Abs lets a negative scale through: px keeps its sign for DrawSprite, while the sliced
        // path below takes the absolute size.
        if (MathF.Abs(px.X) < 0.01f || MathF.Abs(px.Y) < 0.01f) return;
        if (sliced && sprite.Border != default)
        {
            var c = cam.WorldToScreen(transform.position);
            var w = MathF.Abs(px.X);
            var h = MathF.Abs(px.Y);
            // The last argument is screen pixels per picture pixel: at 50 pixels per world unit,
            // scale 2 and a picture of 100 pixels per unit it is 50 * 2 / 100 = 1. Only the
            // vertical scale counts towards it.
            r.DrawSpriteSliced(sprite, new PixelRect(c.X - w * 0.5f, c.Y - h * 0.5f, w, h), color, ppu * MathF.Abs(s.Y) / sprite.PixelsPerUnit);
            return;
        }
        // The angle is negated because y runs down on screen, which reverses the sense of
        // rotation.
        r.DrawSprite(sprite, cam.WorldToScreen(transform.position), px, -transform.rotation, color, new PixelRect(0, 0, 1, 1));
    }
}

/// <summary>
/// Values run row by row, three to a row, so value / 3 is the row and value % 3 the column:
/// LowerCenter is 7, row 2, column 1. Reordering them breaks that.
/// </summary>
public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>Text placed in the world, centred on its object; <see cref="fontSize"/> in world units.</summary>
public sealed class TextRenderer : WorldDrawable
{
    public string text { get; set; } = "";
    public float fontSize { get; set; } = 1f;
    public Color shadowColor { get; set; } = new(0, 0, 0, 0);
    /// <summary>
    /// In multiples of the text size with y up: at 50 pixels the default puts the shadow 2 pixels
    /// right and 3 down.
    /// </summary>
    public Vector2 shadowOffset { get; set; } = new(0.04f, -0.06f);
    public Color outlineColor { get; set; } = new(0, 0, 0, 0);
    public float outlineWidth { get; set; } = 0.05f;

    internal override void Draw(IRenderer r, Camera cam)
    {
        if (text.Length == 0 || color.a <= 0f) return;
        var s = transform.lossyScale;
        var ppu = cam.PixelsPerUnit;
        var size = fontSize * MathF.Abs(s.Y) * ppu;
        if (size < 1f) return;
        var measured = r.Measure(text, size);
        var centre = cam.WorldToScreen(transform.position);
        var topLeft = centre - measured * 0.5f;
        // Shadow and outline alpha are multiplied by the text's own, so all three fade together.
        if (shadowColor.a > 0f)
            r.DrawText(text, topLeft + new Vector2(shadowOffset.X, -shadowOffset.Y) * size, size, shadowColor.WithAlpha(shadowColor.a * color.a));
        if (outlineColor.a > 0f)
        {
            var w = outlineWidth * size;
            var oc = outlineColor.WithAlpha(outlineColor.a * color.a);
            for (var i = 0; i < 8; i++)
            {
                var (sin, cos) = MathF.SinCos(i * MathF.PI / 4f);
                r.DrawText(text, topLeft + new Vector2(cos * w, sin * w), size, oc);
            }
        }
        r.DrawText(text, topLeft, size, color);
    }
}

/// <summary>Draw order: the world pass sorted by order (tree order breaks ties), then canvases by their order.</summary>
internal static class RenderPass
{
    private static readonly List<(int order, int seq, WorldDrawable d)> Items = new();
    /// <summary>
    /// List.Sort is not stable, so the unique seq settles equal orders and keeps them in tree
    /// order.
    /// </summary>
    private static readonly Comparison<(int order, int seq, WorldDrawable d)> ByOrder =
        (a, b) => a.order != b.order ? a.order.CompareTo(b.order) : a.seq.CompareTo(b.seq);

    public static void Draw(World world, IRenderer r)
    {
        var cam = world.mainCamera;
        r.Clear(cam?.backgroundColor ?? Color.black);
        if (cam is not null)
        {
            Items.Clear();
            var seq = 0;
            foreach (var root in world.roots) Collect(root, ref seq);
            Items.Sort(ByOrder);
            for (var i = 0; i < Items.Count; i++) Items[i].d.Draw(r, cam);
            // Emptied again so the static list does not keep drawables alive between passes.
            Items.Clear();
        }
        world.ui.Draw(r);
    }

    private static void Collect(GameObject go, ref int seq)
    {
        // Returning here drops the object's whole subtree, not just its own drawables.
        if (!go.activeSelf || go.building || go.GetComponent<Canvas>() is not null) return;
        var comps = go.Components;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is WorldDrawable d && d.enabled) Items.Add((d.sortingOrder, seq++, d));
        // Children come after the object's own components, so at equal order they draw over their
        // parent.
        var children = go.transform.ChildrenList;
        for (var i = 0; i < children.Count; i++) Collect(children[i].gameObject, ref seq);
    }
}
