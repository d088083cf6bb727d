using System.Numerics;
using Plankora.Engine;

namespace Plankora;

// Image helpers: stamping a watermark, and moving between images and sprites.
public static partial class UltilsFuntion
{
    /// <summary>
    /// A copy of <paramref name="baseTexture"/> with <paramref name="watermark"/> blended in at one of nine anchors
    /// (0 upper left ... 4 centre ... 8 lower right; anything else is the lower left). Each channel, alpha included,
    /// moves towards the watermark's by the watermark pixel's alpha. The base image is left as it was.
    /// </summary>
    public static Texture2D AddWaterMark(Texture2D baseTexture, Texture2D watermark, int anchor)
    {
        ArgumentNullException.ThrowIfNull(baseTexture);
        ArgumentNullException.ThrowIfNull(watermark);
        int W = baseTexture.width, H = baseTexture.height, w = watermark.width, h = watermark.height;
        if (w > W || h > H)
            throw new ArgumentException($"a {w} x {h} watermark does not fit in a {W} x {H} image", nameof(watermark));
        var copy = baseTexture.Clone();
        var (x, y) = WaterMarkOrigin(W, H, w, h, anchor);
        var mark = watermark.GetPixels();
        var block = copy.GetPixels(x, y, w, h);
        for (var i = 0; i < block.Length; i++)
        {
            var p = mark[i];
            var b = block[i];
            var t = Math.Clamp(p.a, 0f, 1f);
            block[i] = new Color(b.r + (p.r - b.r) * t, b.g + (p.g - b.g) * t, b.b + (p.b - b.b) * t, b.a + (p.a - b.a) * t);
        }
        copy.SetPixels(x, y, w, h, block);
        copy.Apply();
        return copy;
    }

    /// <summary>Lower-left pixel of a <paramref name="w"/> x <paramref name="h"/> block at <paramref name="anchor"/> in a W x H image.</summary>
    public static (int x, int y) WaterMarkOrigin(int W, int H, int w, int h, int anchor) => anchor switch
    {
        0 => (0, H - h),
        1 => (W / 2 - w / 2, H - h),
        2 => (W - w, H - h),
        3 => (0, H / 2 - h / 2),
        4 => (W / 2 - w / 2, H / 2 - h / 2),
        5 => (W - w, H / 2 - h / 2),
        6 => (0, 0),
        7 => (W / 2 - w / 2, 0),
        8 => (W - w, 0),
        _ => (0, 0),
    };

    /// <summary>A sprite over the whole image, pivot in its centre, at the default pixels per unit.</summary>
    public static TextureSprite CreateSpriteFromTexture(Texture2D texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        return new TextureSprite(texture, new RectF(0, 0, texture.width, texture.height), new Vector2(0.5f, 0.5f), TextureSprite.DefaultPixelsPerUnit);
    }

    /// <summary>A new image holding the sprite's region of its source image (the rectangle truncated to whole pixels).</summary>
    public static Texture2D ConvertSpriteToTexture(TextureSprite sprite)
    {
        ArgumentNullException.ThrowIfNull(sprite);
        int x = (int)sprite.rect.x, y = (int)sprite.rect.y, w = (int)sprite.rect.width, h = (int)sprite.rect.height;
        var source = sprite.texture;
        if (x < 0 || y < 0 || w <= 0 || h <= 0 || x + w > source.width || y + h > source.height)
            throw new ArgumentException($"sprite region ({x}, {y}, {w}, {h}) is not inside its {source.width} x {source.height} image", nameof(sprite));
        var result = new Texture2D(w, h);
        result.SetPixels(0, 0, w, h, source.GetPixels(x, y, w, h));
        result.Apply();
        return result;
    }
}
