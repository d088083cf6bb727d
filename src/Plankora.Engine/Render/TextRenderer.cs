/*
 * Draws a string centred on its object's screen position, layering up to ten copies: the shadow,
 * eight for the outline, then the text itself on top. Shadow offset and outline width are
 * fractions of the final pixel size, so they grow and shrink with the text.
 */
using System.Numerics;

namespace Plankora.Engine;

/// <summary>Text placed in the world, centred on its object; <see cref="fontSize"/> in world units.</summary>
public sealed class TextRenderer : WorldDrawable
{
    public string text { get; set; } = "";
    public float fontSize { get; set; } = 1f;
    public Color shadowColor { get; set; } = new(0, 0, 0, 0);
    public Vector2 shadowOffset { get; set; } = new(0.04f, -0.06f);
    public Color outlineColor { get; set; } = new(0, 0, 0, 0);
    public float outlineWidth { get; set; } = 0.05f;

    internal override void Draw(IRenderer r, Camera cam)
    {
        if (text.Length == 0 || color.a <= 0f) return;
        var s = transform.lossyScale;
        var ppu = cam.PixelsPerUnit;
        // A fontSize of 0.5 at scale 2 and 60 pixels per unit gives 60 pixels; horizontal scale
        // has no effect.
        var size = fontSize * MathF.Abs(s.Y) * ppu;
        if (size < 1f) return;
        var measured = r.Measure(text, size);
        var centre = cam.WorldToScreen(transform.position);
        var topLeft = centre - measured * 0.5f;
        if (shadowColor.a > 0f)
            r.DrawText(text, topLeft + new Vector2(shadowOffset.X, -shadowOffset.Y) * size, size, shadowColor.WithAlpha(shadowColor.a * color.a));
        if (outlineColor.a > 0f)
        {
            var w = outlineWidth * size;
            var oc = outlineColor.WithAlpha(outlineColor.a * color.a);
            for (var i = 0; i < 8; i++)
            {
                // Copies sit 45 degrees apart; i = 2 gives (0, w), straight down on screen.
                var (sin, cos) = MathF.SinCos(i * MathF.PI / 4f);
                r.DrawText(text, topLeft + new Vector2(cos * w, sin * w), size, oc);
            }
        }
        r.DrawText(text, topLeft, size, color);
    }
}
