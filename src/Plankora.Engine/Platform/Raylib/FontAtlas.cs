using Rl = Raylib_cs.Raylib;
using RlFontType = Raylib_cs.FontType;
using RlGlyph = Raylib_cs.GlyphInfo;
using RlImage = Raylib_cs.Image;
using RlPixelFormat = Raylib_cs.PixelFormat;
using RlRect = Raylib_cs.Rectangle;

namespace Plankora.Engine;

/// <summary>
/// The game's face rasterised and packed into one atlas with its smaller levels, ready for upload. Everything here
/// is CPU work with no GL in it, so it runs on a worker while the window opens; only the upload waits for the window.
/// The glyph and rectangle arrays belong to raylib's allocator and pass to the uploaded font.
/// </summary>
internal sealed unsafe class FontAtlas
{
    public const int BaseSize = 96;
    public const int GlyphPadding = 4;

    private FontAtlas(string path, RlGlyph* glyphs, RlRect* recs, RlImage atlas, int borrowed)
    {
        Path = path;
        Glyphs = glyphs;
        Recs = recs;
        Atlas = atlas;
        Borrowed = borrowed;
    }

    public string Path { get; }
    public RlGlyph* Glyphs { get; }
    public RlRect* Recs { get; }
    /// <summary>The atlas's coverage (one byte a pixel) and its levels in raylib's memory, freed by
    /// <see cref="ReleaseAtlas"/> once uploaded.</summary>
    public RlImage Atlas { get; private set; }
    public int Borrowed { get; }
    public static int GlyphCount => Codepoints.Length;

    /// <summary>The white square: stands for every character the face cannot draw.</summary>
    public const int MissingGlyph = 0x25A1;

    // Latin-1 plus the few symbols the game's texts use.
    private static readonly int[] Codepoints = BuildCodepoints();

    private static int[] BuildCodepoints()
    {
        int[] extra = [MissingGlyph, 0x2026, 0x2605, 0x2713, 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x20AC, 0x2190, 0x2192];
        var list = new List<int>();
        for (var c = 32; c <= 126; c++) list.Add(c);
        for (var c = 160; c <= 255; c++) list.Add(c);
        list.AddRange(extra);
        return list.ToArray();
    }

    /// <summary>Rasterises the face's glyphs, fills the ones it lacks from <paramref name="symbolsPath"/>, and packs
    /// them into one atlas, so mixed text is still one draw through one font. Null when the file cannot be read or is
    /// no sound font; <paramref name="log"/> hears why a face was skipped.</summary>
    public static FontAtlas? Prepare(string path, string? symbolsPath, Action<string> log)
    {
        var glyphs = Rasterise(path, Codepoints, log);
        if (glyphs == null) return null;
        var borrowed = symbolsPath != null && symbolsPath != path ? BorrowMissing(glyphs, symbolsPath, log) : 0;
        DrawBoxGlyph(glyphs);
        RlRect* recs;
        var image = Rl.GenImageFontAtlas(glyphs, &recs, Codepoints.Length, BaseSize, GlyphPadding, 0);
        if (image.Data == null || image.Format != RlPixelFormat.UncompressedGrayAlpha)
        {
            if (image.Data != null) Rl.UnloadImage(image);
            Rl.UnloadFontData(glyphs, Codepoints.Length);
            if (recs != null) Rl.MemFree(recs);
            return null;
        }
        // The atlas holds every glyph's picture now, and text is drawn from it and the rectangles alone.
        for (var k = 0; k < Codepoints.Length; k++)
        {
            Rl.UnloadImage(glyphs[k].Image);
            glyphs[k].Image = default;
        }
        // Text is drawn far below the atlas size; the smaller levels keep small sizes smooth. The atlas is large, so
        // its levels stay in native memory and go once uploaded. Raylib's atlas is white everywhere with the glyphs
        // in its alpha, so only the alpha is kept: one byte a pixel, half the memory here and on the GPU.
        int w = image.Width, h = image.Height;
        var levels = MipChain.LevelCount(w, h);
        var size = MipChain.ByteCount(w, h, 1, levels);
        var data = (byte*)Rl.MemAlloc((uint)size);
        var pairs = (byte*)image.Data;
        for (var i = 0; i < w * h; i++) data[i] = pairs[2 * i + 1];
        Rl.UnloadImage(image);
        var coverage = new Span<byte>(data, size);
        MipChain.BuildInto(coverage[..(w * h)], coverage, w, h, 1, levels);
        var atlas = new RlImage { Data = data, Width = w, Height = h, Mipmaps = levels, Format = RlPixelFormat.UncompressedGrayscale };
        return new FontAtlas(path, glyphs, recs, atlas, borrowed);
    }

    public void ReleaseAtlas()
    {
        if (Atlas.Data != null) Rl.UnloadImage(Atlas);
        Atlas = default;
    }

    /// <summary>Frees what was never uploaded.</summary>
    public void Discard()
    {
        ReleaseAtlas();
        Rl.UnloadFontData(Glyphs, Codepoints.Length);
        Rl.MemFree(Recs);
    }

    private static RlGlyph* Rasterise(string path, int[] codepoints, Action<string> log)
    {
        if (FontFile.ReadChecked(path, out var problem) is not { } data)
        {
            log($"font: skipped {path} ({problem})");
            return null;
        }
        fixed (byte* d = data)
        fixed (int* cps = codepoints)
            return Rl.LoadFontData(d, data.Length, BaseSize, cps, codepoints.Length, RlFontType.Default);
    }

    /// <summary>When neither face has the white square, draws one the size of a capital letter.</summary>
    private static void DrawBoxGlyph(RlGlyph* glyphs)
    {
        int box = -1, capital = -1;
        for (var k = 0; k < Codepoints.Length; k++)
        {
            if (Codepoints[k] == MissingGlyph) box = k;
            if (Codepoints[k] == 'H') capital = k;
        }
        if (box < 0 || !IsMissing(glyphs[box])) return;
        var h = capital >= 0 && glyphs[capital].Image.Height > 0 ? glyphs[capital].Image.Height : BaseSize * 7 / 10;
        var w = h * 3 / 4;
        var stroke = Math.Max(2, h / 11);
        var pixels = (byte*)Rl.MemAlloc((uint)(w * h));
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
                pixels[y * w + x] = x < stroke || y < stroke || x >= w - stroke || y >= h - stroke ? (byte)255 : (byte)0;
        Rl.UnloadImage(glyphs[box].Image);
        glyphs[box].Image = new RlImage { Data = pixels, Width = w, Height = h, Mipmaps = 1, Format = RlPixelFormat.UncompressedGrayscale };
        glyphs[box].OffsetX = stroke;
        glyphs[box].OffsetY = capital >= 0 ? glyphs[capital].OffsetY : BaseSize / 5;
        glyphs[box].AdvanceX = w + 2 * stroke;
    }

    // A glyph the face does not have comes back with no picture and no advance.
    internal static bool IsMissing(in RlGlyph g) => g.Image.Data == null && g.AdvanceX == 0 && g.Value != ' ';

    private static int BorrowMissing(RlGlyph* glyphs, string symbolsPath, Action<string> log)
    {
        var missing = new List<int>();
        for (var k = 0; k < Codepoints.Length; k++)
            if (IsMissing(glyphs[k])) missing.Add(k);
        if (missing.Count == 0) return 0;
        var wanted = new int[missing.Count];
        for (var j = 0; j < wanted.Length; j++) wanted[j] = Codepoints[missing[j]];
        var extra = Rasterise(symbolsPath, wanted, log);
        if (extra == null) return 0;
        var borrowed = 0;
        for (var j = 0; j < wanted.Length; j++)
        {
            if (IsMissing(extra[j]))
            {
                Rl.UnloadImage(extra[j].Image);
                continue;
            }
            Rl.UnloadImage(glyphs[missing[j]].Image);
            glyphs[missing[j]] = extra[j];
            borrowed++;
        }
        // The pictures now belong to the main array; only the borrowed array itself is freed.
        Rl.MemFree(extra);
        return borrowed;
    }
}
