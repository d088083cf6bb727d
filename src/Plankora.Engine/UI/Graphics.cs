/*
 * Draws the visible UI elements: pictures, plain boxes and text. Each Draw receives a rectangle in
 * canvas units, converts it with Canvas.ToPixels to screen pixels with y pointing down, and issues
 * calls on the IRenderer. Invisible or tiny content returns early without drawing. Corner radius
 * and font size are not part of the rectangle, so they are multiplied by the canvas factor and
 * scale.Y separately.
 */
using System.Numerics;

namespace Plankora.Engine;

/// <summary>A drawn UI element. With <see cref="raycastTarget"/> it catches the pointer (and counts for the over-UI test).</summary>
public abstract class Graphic : Component, IColored
{
    public Color color { get; set; } = Color.white;
    public bool raycastTarget { get; set; } = true;

    public RectTransform? rectTransform => GetComponent<RectTransform>();

    internal abstract void Draw(IRenderer r, Canvas canvas, CanvasRect rect, Vector2 scale);
}

public enum FillMethod
{
    /// <summary>
    /// Keeps the left part of the box.
    /// </summary>
    Horizontal,
    /// <summary>
    /// Keeps the bottom part of the box.
    /// </summary>
    Vertical,
}

/// <summary>A picture or, without one, a (rounded) filled box; <see cref="fillAmount"/> shows part of it.</summary>
public sealed class Image : Graphic, IFillable
{
    public Sprite? sprite { get; set; }
    /// <summary>Corner radius in canvas units when drawing a plain box.</summary>
    public float cornerRadius { get; set; }
    /// <summary>When set, a plain box fades from <see cref="color"/> at the top to this at the bottom.</summary>
    public Color? gradientBottom { get; set; }
    /// <summary>
    /// Applies only with a sprite, and takes precedence over preserveAspect.
    /// </summary>
    public bool sliced { get; set; }
    public bool preserveAspect { get; set; }
    public float fillAmount { get; set; } = 1f;
    public FillMethod fillMethod { get; set; } = FillMethod.Horizontal;

    internal override void Draw(IRenderer r, Canvas canvas, CanvasRect rect, Vector2 scale)
    {
        if (color.a <= 0f || fillAmount <= 0f) return;
        var fill = Math.Clamp(fillAmount, 0f, 1f);
        var full = canvas.ToPixels(rect);
        // Pixel y grows downwards, so a vertical fill moves the top edge down: y 100, height 200
        // and fill 0.25 give y 250, height 50.
        var px = fillMethod == FillMethod.Horizontal
            ? full with { width = full.width * fill }
            : full with { y = full.y + full.height * (1f - fill), height = full.height * fill };
        if (px.width < 0.5f || px.height < 0.5f) return;
        if (sprite is null)
        {
            // A gradient takes precedence over rounded corners. The radius is capped at half the
            // shorter side, so the corner arcs cannot overlap.
            if (gradientBottom is { } bottom) r.FillGradient(px, color, bottom);
            else if (cornerRadius > 0f) r.FillRoundedRect(px, Math.Min(cornerRadius * canvas.scaleFactor * scale.Y, Math.Min(px.width, px.height) * 0.5f), color);
            else r.FillRect(px, color);
            return;
        }
        if (sliced)
        {
            r.DrawSpriteSliced(sprite, px, color);
            return;
        }
        var size = new Vector2(px.width, px.height);
        if (preserveAspect)
        {
            // Fits the sprite inside the box: a 200 x 100 sprite has aspect 2, so a 300 x 100 box
            // gives 200 x 100 and a 100 x 100 box gives 100 x 50.
            var aspect = sprite.Width / (float)sprite.Height;
            size = size.X / size.Y > aspect ? new Vector2(size.Y * aspect, size.Y) : new Vector2(size.X, size.X / aspect);
        }
        // The source is in shares of the sprite, measured from its top, so the picture is cropped
        // rather than squashed; a vertical fill of 0.25 takes y 0.75, height 0.25.
        var src = fillMethod == FillMethod.Horizontal ? new PixelRect(0, 0, fill, 1) : new PixelRect(0, 1f - fill, 1, fill);
        r.DrawSprite(sprite, new Vector2(px.x + px.width * 0.5f, px.y + px.height * 0.5f), size, 0f, color, src);
    }
}

/// <summary>UI text; <see cref="fontSize"/> in canvas units. Lines split on '\n'.</summary>
public sealed class Text : Graphic
{
    /// <summary>
    /// Text does not catch the pointer unless raycastTarget is turned on afterwards.
    /// </summary>
    public Text() => raycastTarget = false;

    public string text { get; set; } = "";
    public float fontSize { get; set; } = 60f;
    public TextAnchor alignment { get; set; } = TextAnchor.MiddleCenter;
    public Color shadowColor { get; set; } = new(0, 0, 0, 0);
    /// <summary>Shadow offset as a share of the font size (x right, y down).</summary>
    public Vector2 shadowOffset { get; set; } = new(0f, 0.06f);
    /// <summary>Shrinks the text to fit the width of its rectangle.</summary>
    public bool shrinkToFit { get; set; } = true;
    /// <summary>
    /// Line height as a multiple of the font size; used only when the text contains a line break.
    /// </summary>
    public float lineSpacing { get; set; } = 1.15f;

    internal override void Draw(IRenderer r, Canvas canvas, CanvasRect rect, Vector2 scale)
    {
        if (text.Length == 0 || color.a <= 0f) return;
        var px = canvas.ToPixels(rect);
        var size = fontSize * canvas.scaleFactor * scale.Y;
        if (size < 1f) return;
        if (text.Contains('\n'))
        {
            var lines = text.Split('\n');
            // Three lines at size 20 and spacing 1.15 take 23 pixels each, 69 in total; centred in
            // a box 100 high, the block starts 15.5 below its top.
            var lineH = size * lineSpacing;
            var total = lineH * lines.Length;
            var y0 = VerticalStart(px, total);
            for (var i = 0; i < lines.Length; i++)
                DrawLine(r, lines[i], px with { y = y0 + i * lineH, height = lineH }, size);
            return;
        }
        DrawLine(r, text, px, size);
    }

    /// <summary>
    /// Returns the top of the whole block; a middle-aligned block taller than its box sticks out
    /// equally above and below.
    /// </summary>
    private float VerticalStart(PixelRect px, float total) => alignment switch
    {
        TextAnchor.UpperLeft or TextAnchor.UpperCenter or TextAnchor.UpperRight => px.y,
        TextAnchor.LowerLeft or TextAnchor.LowerCenter or TextAnchor.LowerRight => px.y + px.height - total,
        _ => px.y + (px.height - total) * 0.5f,
    };

    private void DrawLine(IRenderer r, string line, PixelRect px, float size)
    {
        var m = r.Measure(line, size);
        if (shrinkToFit && m.X > px.width && px.width > 1f)
        {
            size *= px.width / m.X;
            m = r.Measure(line, size);
        }
        var x = alignment switch
        {
            TextAnchor.UpperLeft or TextAnchor.MiddleLeft or TextAnchor.LowerLeft => px.x,
            TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight => px.x + px.width - m.X,
            _ => px.x + (px.width - m.X) * 0.5f,
        };
        var y = alignment switch
        {
            TextAnchor.UpperLeft or TextAnchor.UpperCenter or TextAnchor.UpperRight => px.y,
            TextAnchor.LowerLeft or TextAnchor.LowerCenter or TextAnchor.LowerRight => px.y + px.height - m.Y,
            _ => px.y + (px.height - m.Y) * 0.5f,
        };
        var pos = new Vector2(x, y);
        // Drawn first so the text lies on top. Its alpha is multiplied by the text's, so both fade
        // together, and its offset follows the shrunken size.
        if (shadowColor.a > 0f)
            r.DrawText(line, pos + shadowOffset * size, size, shadowColor.WithAlpha(shadowColor.a * color.a));
        r.DrawText(line, pos, size, color);
    }
}

/// <summary>Clips the drawing of its children to its own rectangle.</summary>
public sealed class RectMask : Component
{
}
