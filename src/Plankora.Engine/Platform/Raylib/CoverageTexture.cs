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
    private const int GlUnsignedByte = 0x1401;
    private const int GlUnpackAlignment = 0x0CF5;
    private const int GlTextureMaxLevel = 0x813D;
    private const int GlTextureMinFilter = 0x2801;
    private const int GlTextureMagFilter = 0x2800;
    private const int GlTextureWrapS = 0x2802;
    private const int GlTextureWrapT = 0x2803;
    private const int GlLinear = 0x2601;
    private const int GlLinearMipmapNearest = 0x2701;
    private const int GlClampToEdge = 0x812F;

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
            Rlgl.EnableTexture(texture.Id);
            SampleAsAlpha(texParameteriv);
            Rlgl.DisableTexture();
            return texture;
        }
        return UploadAsGreyAlpha(coverage, upload);
    }

    /// <summary>A coverage texture of <paramref name="levels"/> levels, all clear, to be filled a piece at a time with
    /// <see cref="Write"/>; none (id 0) where the GL entry points this needs are not at hand.</summary>
    public static RlTexture LoadBlank(int width, int height, int levels)
    {
        var texParameteriv = TexParameteriv();
        if (texParameteriv == null || Gl("glad_glTexSubImage2D") == 0 || Gl("glad_glPixelStorei") == 0) return default;
        var size = MipChain.ByteCount(width, height, 1, levels);
        var clear = NativeMemory.AllocZeroed((nuint)size);
        uint id;
        try
        {
            id = Rlgl.LoadTexture(clear, width, height, RlPixelFormat.UncompressedGrayscale, levels);
        }
        finally
        {
            NativeMemory.Free(clear);
        }
        if (id == 0) return default;
        Rlgl.EnableTexture(id);
        SampleAsAlpha(texParameteriv);
        // Only the levels it was given count; the texture is complete without the rest.
        Parameter(texParameteriv, GlTextureMaxLevel, levels - 1);
        Parameter(texParameteriv, GlTextureMinFilter, GlLinearMipmapNearest);
        Parameter(texParameteriv, GlTextureMagFilter, GlLinear);
        Parameter(texParameteriv, GlTextureWrapS, GlClampToEdge);
        Parameter(texParameteriv, GlTextureWrapT, GlClampToEdge);
        Rlgl.DisableTexture();
        return new RlTexture { Id = id, Width = width, Height = height, Mipmaps = levels, Format = RlPixelFormat.UncompressedGrayscale };
    }

    /// <summary>Replaces the <paramref name="width"/> x <paramref name="height"/> piece at (<paramref name="x"/>,
    /// <paramref name="y"/>) of a texture from <see cref="LoadBlank"/>, and the piece's share of each smaller level, from
    /// <paramref name="levels"/> (the piece, then its halves, one after the other). The piece lies on a grid of its own
    /// size, so its levels are its own.</summary>
    public static void Write(RlTexture texture, int x, int y, int width, int height, int levelCount, byte[] levels)
    {
        var texSubImage = (delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void>)Gl("glad_glTexSubImage2D");
        var pixelStore = (delegate* unmanaged<int, int, void>)Gl("glad_glPixelStorei");
        if (texSubImage == null || pixelStore == null) return;
        Rlgl.EnableTexture(texture.Id);
        pixelStore(GlUnpackAlignment, 1);
        fixed (byte* data = levels)
        {
            var offset = 0;
            for (var k = 0; k < levelCount; k++)
            {
                int w = Math.Max(1, width >> k), h = Math.Max(1, height >> k);
                if (offset + w * h > levels.Length) break;
                texSubImage(GlTexture2D, k, x >> k, y >> k, w, h, GlRed, GlUnsignedByte, data + offset);
                offset += w * h;
            }
        }
        Rlgl.DisableTexture();
    }

    // Raylib reads a grey picture as (r, r, r, 1); this makes the bound texture (1, 1, 1, r).
    private static void SampleAsAlpha(delegate* unmanaged<int, int, int*, void> texParameteriv)
    {
        int* swizzle = stackalloc int[] { GlOne, GlOne, GlOne, GlRed };
        texParameteriv(GlTexture2D, GlTextureSwizzleRgba, swizzle);
    }

    private static void Parameter(delegate* unmanaged<int, int, int*, void> texParameteriv, int name, int value) =>
        texParameteriv(GlTexture2D, name, &value);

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
    private static delegate* unmanaged<int, int, int*, void> TexParameteriv() =>
        (delegate* unmanaged<int, int, int*, void>)Gl("glad_glTexParameteriv");

    private static nint Gl(string name)
    {
        if (!NativeLibrary.TryLoad("raylib", typeof(Rl).Assembly, null, out var lib)) return 0;
        if (!NativeLibrary.TryGetExport(lib, name, out var slot)) return 0;
        return *(nint*)slot;
    }
}
