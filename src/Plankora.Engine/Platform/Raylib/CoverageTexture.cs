using System.Runtime.InteropServices;
using Rl = Raylib_cs.Raylib;
using RlImage = Raylib_cs.Image;
using RlPixelFormat = Raylib_cs.PixelFormat;
using RlTexture = Raylib_cs.Texture2D;
using Rlgl = Raylib_cs.Rlgl;

namespace Plankora.Engine;

/// <summary>
/// Uploads a one-byte-a-pixel coverage picture (the font atlas) so it samples as white with that coverage as
/// alpha, as raylib's two-byte grey-and-alpha font texture does, at half its size. The GL driver is told to read
/// the one channel as alpha through raylib's own GL entry point; where that is not at hand the picture goes up
/// as grey-and-alpha as before.
/// </summary>
internal static unsafe class CoverageTexture
{
    private const int GlTexture2D = 0x0DE1;
    private const int GlTextureSwizzleRgba = 0x8E46;
    private const int GlOne = 1;
    private const int GlRed = 0x1903;

    /// <summary>Uploads <paramref name="coverage"/> (format grayscale, all its levels); <paramref name="upload"/>
    /// is the renderer's usual upload, so filtering is set the same way.</summary>
    public static RlTexture Upload(RlImage coverage, Func<RlImage, RlTexture> upload)
    {
        if (coverage.Format != RlPixelFormat.UncompressedGrayscale) throw new ArgumentException("a coverage picture has one byte a pixel", nameof(coverage));
        var texParameteriv = TexParameteriv();
        if (texParameteriv != null)
        {
            // Raylib reads a grey picture as (r, r, r, 1); this makes it (1, 1, 1, r).
            var texture = upload(coverage);
            if (texture.Id == 0) return texture;
            int* swizzle = stackalloc int[] { GlOne, GlOne, GlOne, GlRed };
            Rlgl.EnableTexture(texture.Id);
            texParameteriv(GlTexture2D, GlTextureSwizzleRgba, swizzle);
            Rlgl.DisableTexture();
            return texture;
        }
        return UploadAsGreyAlpha(coverage, upload);
    }

    private static RlTexture UploadAsGreyAlpha(RlImage coverage, Func<RlImage, RlTexture> upload)
    {
        var size = MipChain.ByteCount(coverage.Width, coverage.Height, 1, coverage.Mipmaps);
        var pairs = (byte*)Rl.MemAlloc((uint)(2 * size));
        try
        {
            var src = (byte*)coverage.Data;
            for (var i = 0; i < size; i++)
            {
                pairs[2 * i] = 255;
                pairs[2 * i + 1] = src[i];
            }
            return upload(coverage with { Data = pairs, Format = RlPixelFormat.UncompressedGrayAlpha });
        }
        finally
        {
            Rl.MemFree(pairs);
        }
    }

    // Raylib loads the GL functions when the window opens and keeps each in an exported pointer.
    private static delegate* unmanaged<int, int, int*, void> TexParameteriv()
    {
        if (!NativeLibrary.TryLoad("raylib", typeof(Rl).Assembly, null, out var lib)) return null;
        if (!NativeLibrary.TryGetExport(lib, "glad_glTexParameteriv", out var slot)) return null;
        return (delegate* unmanaged<int, int, int*, void>)*(nint*)slot;
    }
}
