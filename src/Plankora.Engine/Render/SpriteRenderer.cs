using System.Numerics;

namespace Plankora.Engine;

/// <summary>A picture centred on its object, <see cref="size"/> world units at scale 1.</summary>
public sealed class SpriteRenderer : WorldDrawable
{
    public Sprite? sprite { get; set; }
    public Vector2 size { get; set; } = Vector2.One;

    /// <summary>Draws a picture with borders as nine slices (unrotated), its borders sized by the picture's pixels per unit.</summary>
    public bool sliced { get; set; }

    internal override void AddDrawState(ref HashCode hash)
    {
        base.AddDrawState(ref hash);
        hash.Add(sprite);
        hash.Add(size);
        hash.Add(sliced);
    }

    internal override void Draw(IRenderer r, Camera cam)
    {
        if (sprite is null || color.a <= 0f) return;
        var s = transform.lossyScale;
        var ppu = cam.PixelsPerUnit;
        var px = new Vector2(size.X * s.X * ppu, size.Y * s.Y * ppu);
        if (MathF.Abs(px.X) < 0.01f || MathF.Abs(px.Y) < 0.01f) return;
        if (sliced && sprite.Border != default)
        {
            var c = cam.WorldToScreen(transform.position);
            var w = MathF.Abs(px.X);
            var h = MathF.Abs(px.Y);
            r.DrawSpriteSliced(sprite, new PixelRect(c.X - w * 0.5f, c.Y - h * 0.5f, w, h), color, ppu * MathF.Abs(s.Y) / sprite.PixelsPerUnit);
            return;
        }
        r.DrawSprite(sprite, cam.WorldToScreen(transform.position), px, -transform.rotation, color, new PixelRect(0, 0, 1, 1));
    }
}
