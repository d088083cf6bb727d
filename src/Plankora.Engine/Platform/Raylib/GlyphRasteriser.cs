using System.IO.MemoryMappedFiles;
using Rl = Raylib_cs.Raylib;
using RlFontType = Raylib_cs.FontType;
using RlGlyph = Raylib_cs.GlyphInfo;

namespace Plankora.Engine;

/// <summary>
/// Rasterises letters the atlas lacks, on a worker: from the game's face when it has them, else from the symbols face,
/// else from a face fontconfig names for the letter. Placed on the game face's baseline, at the atlas's size. One call
/// at a time; the faces it found stay known for the next call, their files are mapped again each call and let go after.
/// </summary>
internal sealed unsafe class GlyphRasteriser(string facePath, string? symbolsPath, Func<int, FontFace?> findCovering, Action<string>? log = null)
{
    // Faces found damaged, said once and not mapped again.
    private readonly HashSet<string> _bad = new();
    /// <summary>A call asks fontconfig at most this often: it starts a process each time.</summary>
    public const int MaxLookups = 8;
    // Faces fontconfig named that are tried first next time, the latest kept.
    private const int MaxFound = 8;

    private readonly List<FontFace> _found = new();
    private int? _baseline;

    /// <summary>The glyph of each of <paramref name="codepoints"/>, null where no face here has it (or it is too big
    /// for a cell).</summary>
    public GlyphBitmap?[] Rasterise(int[] codepoints)
    {
        var result = new GlyphBitmap?[codepoints.Length];
        var left = new List<int>(codepoints.Length);
        for (var k = 0; k < codepoints.Length; k++) left.Add(k);
        var tried = new HashSet<FontFace>();
        var faces = new List<FontFace> { new(facePath, 0) };
        if (symbolsPath != null) faces.Add(new FontFace(symbolsPath, 0));
        faces.AddRange(_found);
        foreach (var face in faces)
        {
            if (left.Count == 0) break;
            if (tried.Add(face)) Take(face, codepoints, left, result);
        }
        for (var lookups = 0; left.Count > 0; lookups++)
        {
            var first = left[0];
            var face = lookups < MaxLookups ? findCovering(codepoints[first]) : null;
            if (face is { } f && tried.Add(f))
            {
                if (!_found.Contains(f)) _found.Add(f);
                if (_found.Count > MaxFound) _found.RemoveAt(0);
                Take(f, codepoints, left, result);
            }
            // Even the face fontconfig named lacks it: no face here has it.
            if (left.Count > 0 && left[0] == first) left.RemoveAt(0);
        }
        return result;
    }

    // Rasterises the letters still left from one face; those it has leave the list.
    private void Take(FontFace face, int[] codepoints, List<int> left, GlyphBitmap?[] result)
    {
        var game = Baseline();
        var wanted = new int[left.Count];
        for (var j = 0; j < wanted.Length; j++) wanted[j] = codepoints[left[j]];
        RlGlyph* glyphs = null;
        var shift = 0;
        Read(face, (data, length) =>
        {
            var own = FontFile.Baseline(new ReadOnlySpan<byte>(data, length), FontAtlas.BaseSize);
            if (game is { } g && own is { } o) shift = g - o;
            fixed (int* cps = wanted)
                glyphs = Rl.LoadFontData(data, length, FontAtlas.BaseSize, cps, wanted.Length, RlFontType.Default);
        });
        if (glyphs == null) return;
        try
        {
            for (var j = wanted.Length - 1; j >= 0; j--)
            {
                if (FontAtlas.IsMissing(glyphs[j])) continue;
                result[left[j]] = Cell(glyphs[j], wanted[j], shift);
                left.RemoveAt(j);
            }
        }
        finally
        {
            Rl.UnloadFontData(glyphs, wanted.Length);
        }
    }

    private int? Baseline()
    {
        if (_baseline is null)
            Read(new FontFace(facePath, 0), (data, length) => _baseline = FontFile.Baseline(new ReadOnlySpan<byte>(data, length), FontAtlas.BaseSize));
        return _baseline;
    }

    private delegate void FaceUse(byte* data, int length);

    // The file is mapped rather than read: a fallback face may be tens of MiB, of which a few glyphs are wanted. A face
    // of a collection is copied out of it, as the loader reads single faces only.
    private void Read(FontFace face, FaceUse use)
    {
        MemoryMappedFile map;
        long size;
        if (_bad.Contains(face.Path)) return;
        try
        {
            // A device or a FIFO reports no length; nothing is mapped from it.
            size = new FileInfo(face.Path).Length;
            if (size is 0 or > FontFile.MaxBytes) return;
            map = MemoryMappedFile.CreateFromFile(face.Path, FileMode.Open, null, 0, MemoryMappedFileAccess.Read);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return;
        }
        using (map)
        using (var view = map.CreateViewAccessor(0, 0, MemoryMappedFileAccess.Read))
        {
            byte* file = null;
            view.SafeMemoryMappedViewHandle.AcquirePointer(ref file);
            try
            {
                var whole = new ReadOnlySpan<byte>(file + view.PointerOffset, (int)size);
                if (FontFile.Problem(whole) is { } problem)
                {
                    _bad.Add(face.Path);
                    log?.Invoke($"font: skipped {face.Path} ({problem})");
                    return;
                }
                if (!FontFile.IsCollection(whole))
                {
                    if (face.Index == 0) use(file + view.PointerOffset, (int)size);
                    return;
                }
                if (FontFile.Face(whole, face.Index) is not { } single) return;
                fixed (byte* data = single) use(data, single.Length);
            }
            finally
            {
                view.SafeMemoryMappedViewHandle.ReleasePointer();
            }
        }
    }

    // The glyph at the atlas's padding in a cell of the page, with the cell's levels.
    private static GlyphBitmap? Cell(in RlGlyph g, int codepoint, int shift)
    {
        const int pad = FontAtlas.GlyphPadding;
        int w = g.Image.Data == null ? 0 : g.Image.Width, h = g.Image.Data == null ? 0 : g.Image.Height;
        if (w + 2 * pad > GlyphPage.WideCell || h + 2 * pad > GlyphPage.CellHeight) return null;
        var cellWidth = w + 2 * pad <= GlyphPage.NarrowCell ? GlyphPage.NarrowCell : GlyphPage.WideCell;
        var pixels = new byte[cellWidth * GlyphPage.CellHeight];
        var src = (byte*)g.Image.Data;
        for (var y = 0; y < h; y++)
            new ReadOnlySpan<byte>(src + y * w, w).CopyTo(pixels.AsSpan((y + pad) * cellWidth + pad));
        var levels = MipChain.Build(pixels, cellWidth, GlyphPage.CellHeight, 1, GlyphPage.Levels);
        return new GlyphBitmap(codepoint, cellWidth, w, h, g.OffsetX, g.OffsetY + shift, g.AdvanceX, levels.Data);
    }
}
