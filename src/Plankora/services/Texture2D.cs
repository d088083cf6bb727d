using Plankora.Engine;

namespace Plankora;

/// <summary>
/// An image to work on: RGBA pixels with float channels, pixel (0, 0) at the lower-left corner and rows going up.
/// Edits are made with <see cref="SetPixels"/> and take effect for drawing once <see cref="Apply"/> commits them.
/// </summary>
public sealed class Texture2D
{
    private readonly Color[] _pixels;

    public Texture2D(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"an image needs a positive size, not {width} x {height}");
        this.width = width;
        this.height = height;
        _pixels = new Color[width * height];
    }

    public int width { get; }
    public int height { get; }

    /// <summary>Times <see cref="Apply"/> committed the pixels.</summary>
    public int applied { get; private set; }

    public Color GetPixel(int x, int y)
    {
        CheckBlock(x, y, 1, 1);
        return _pixels[y * width + x];
    }

    public void SetPixel(int x, int y, Color c)
    {
        CheckBlock(x, y, 1, 1);
        _pixels[y * width + x] = c;
    }

    /// <summary>The block (x, y, w, h) row by row from its lower-left pixel.</summary>
    public Color[] GetPixels(int x, int y, int w, int h)
    {
        CheckBlock(x, y, w, h);
        var block = new Color[w * h];
        for (var row = 0; row < h; row++) Array.Copy(_pixels, (y + row) * width + x, block, row * w, w);
        return block;
    }

    public Color[] GetPixels() => GetPixels(0, 0, width, height);

    /// <summary>Writes <paramref name="block"/>, row by row from its lower-left pixel, into (x, y, w, h).</summary>
    public void SetPixels(int x, int y, int w, int h, Color[] block)
    {
        CheckBlock(x, y, w, h);
        if (block.Length != w * h) throw new ArgumentException($"a {w} x {h} block needs {w * h} pixels, got {block.Length}", nameof(block));
        for (var row = 0; row < h; row++) Array.Copy(block, row * w, _pixels, (y + row) * width + x, w);
    }

    public void Apply() => applied++;

    public Texture2D Clone()
    {
        var copy = new Texture2D(width, height);
        Array.Copy(_pixels, copy._pixels, _pixels.Length);
        return copy;
    }

    /// <summary>From straight-alpha RGBA bytes with the top row first (how pictures and screens are stored).</summary>
    public static Texture2D FromRgbaTopDown(int width, int height, byte[] rgba)
    {
        if (rgba.Length != width * height * 4) throw new ArgumentException($"a {width} x {height} image needs {width * height * 4} bytes, got {rgba.Length}", nameof(rgba));
        var t = new Texture2D(width, height);
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
            {
                var i = ((height - 1 - y) * width + x) * 4;
                t._pixels[y * width + x] = new Color(rgba[i] / 255f, rgba[i + 1] / 255f, rgba[i + 2] / 255f, rgba[i + 3] / 255f);
            }
        return t;
    }

    /// <summary>Straight-alpha RGBA bytes with the top row first.</summary>
    public byte[] ToRgbaTopDown()
    {
        var rgba = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
            {
                var c = _pixels[y * width + x];
                var i = ((height - 1 - y) * width + x) * 4;
                rgba[i] = c.R8;
                rgba[i + 1] = c.G8;
                rgba[i + 2] = c.B8;
                rgba[i + 3] = c.A8;
            }
        return rgba;
    }

    private void CheckBlock(int x, int y, int w, int h)
    {
        if (x < 0 || y < 0 || w < 0 || h < 0 || x + w > width || y + h > height)
            throw new ArgumentOutOfRangeException(nameof(x), $"block ({x}, {y}, {w}, {h}) is not inside the {width} x {height} image");
    }
}
