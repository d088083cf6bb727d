/*
 * Draws one UI picture or plain box, reduced to the part that fillAmount leaves visible. Covers
 * tells the layout walk whether this graphic hides the whole screen, so that drawing can start at
 * it, and AddDrawState feeds the hash that shows whether the picture has changed. Both must agree
 * with Draw: a property that Draw starts to read belongs in the hash, and one that lets the
 * background through belongs in Covers.
 */
using System.Numerics;

namespace Plankora.Engine;

/// <summary>A picture or, without one, a (rounded) filled box; <see cref="fillAmount"/> shows part of it.</summary>
public sealed class Image : Graphic, IFillable
{
    public Sprite? sprite { get; set; }
    /// <summary>Corner radius in canvas units when drawing a plain box.</summary>
    public float cornerRadius { get; set; }
    /// <summary>When set, a plain box fades from <see cref="color"/> at the top to this at the bottom.</summary>
    public Color? gradientBottom { get; set; }
    public bool sliced { get; set; }
    public bool preserveAspect { get; set; }
    public float fillAmount { get; set; } = 1f;
    public FillMethod fillMethod { get; set; } = FillMethod.Horizontal;

    internal override void AddDrawState(ref HashCode hash)
    {
        base.AddDrawState(ref hash);
        hash.Add(sprite);
        hash.Add(cornerRadius);
        hash.Add(gradientBottom);
        hash.Add(sliced);
        hash.Add(preserveAspect);
        hash.Add(fillAmount);
        hash.Add(fillMethod);
    }

    internal override bool Covers(Canvas canvas, CanvasRect rect, int width, int height)
    {
        if (color.A8 < 255 || fillAmount < 1f) return false;
        // Rounded corners, a translucent bottom colour or the margins left by preserveAspect would
        // let the background show. A sliced sprite fills its box whatever preserveAspect says, as
        // Draw tests sliced first.
        var opaque = sprite is null
            ? cornerRadius <= 0f && (gradientBottom is not { } bottom || bottom.A8 == 255)
            : sprite.IsOpaque && (sliced || !preserveAspect);
        if (!opaque) return false;
        var px = canvas.ToPixels(rect);
        return px.x <= 0f && px.y <= 0f && px.x + px.width >= width && px.y + px.height >= height;
    }

    internal override void Draw(IRenderer r, Canvas canvas, CanvasRect rect, Vector2 scale)
    {
        if (color.a <= 0f || fillAmount <= 0f) return;
        var fill = Math.Clamp(fillAmount, 0f, 1f);
        var full = canvas.ToPixels(rect);
        // Horizontal fill keeps the left part, the other case the bottom: y 100, height 40 and
        // fill 0.25 give y 130, height 10.
        var px = fillMethod == FillMethod.Horizontal
            ? full with { width = full.width * fill }
            : full with { y = full.y + full.height * (1f - fill), height = full.height * fill };
        if (px.width < 0.5f || px.height < 0.5f) return;
        if (sprite is null)
        {
            // A gradient wins over a corner radius. The radius stops at half the shorter side, so
            // 16 px on an 80 x 20 box becomes 10.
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
            var aspect = sprite.Width / (float)sprite.Height;
            // With a full fill, a square sprite in a 200 x 100 box is drawn 100 x 100, centred.
            size = size.X / size.Y > aspect ? new Vector2(size.Y * aspect, size.Y) : new Vector2(size.X, size.X / aspect);
        }
        var src = fillMethod == FillMethod.Horizontal ? new PixelRect(0, 0, fill, 1) : new PixelRect(0, 1f - fill, 1, fill);
        r.DrawSprite(sprite, new Vector2(px.x + px.width * 0.5f, px.y + px.height * 0.5f), size, 0f, color, src);
    }
}
