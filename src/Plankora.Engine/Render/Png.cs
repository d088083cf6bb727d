using Rl = Raylib_cs.Raylib;
using RlImage = Raylib_cs.Image;
using RlPixelFormat = Raylib_cs.PixelFormat;

namespace Plankora.Engine;

/// <summary>PNG bytes of a picture, through raylib's image writer: plain CPU work that needs no window, so headless
/// runs and workers can use it too.</summary>
public static unsafe class Png
{
    /// <summary>Straight-alpha RGBA, row 0 at the top, to PNG bytes.</summary>
    public static byte[] Encode(int width, int height, byte[] rgba)
    {
        ArgumentNullException.ThrowIfNull(rgba);
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a picture needs a positive size");
        if (rgba.LongLength != (long)width * height * 4) throw new ArgumentException($"expected {(long)width * height * 4} bytes, got {rgba.Length}", nameof(rgba));
        var size = 0;
        byte* png;
        fixed (byte* pixels = rgba)
        fixed (byte* type = ".png\0"u8)
        {
            var image = new RlImage { Data = pixels, Width = width, Height = height, Mipmaps = 1, Format = RlPixelFormat.UncompressedR8G8B8A8 };
            png = Rl.ExportImageToMemory(image, (sbyte*)type, &size);
        }
        if (png == null || size <= 0) throw new InvalidOperationException($"raylib could not encode a {width}x{height} picture as PNG");
        try
        {
            return new ReadOnlySpan<byte>(png, size).ToArray();
        }
        finally
        {
            Rl.MemFree(png);
        }
    }
}
