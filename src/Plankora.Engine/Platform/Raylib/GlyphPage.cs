using Rl = Raylib_cs.Raylib;
using RlRect = Raylib_cs.Rectangle;
using RlTexture = Raylib_cs.Texture2D;

namespace Plankora.Engine;

/// <summary>
/// A small coverage texture for letters the atlas lacks, filled one cell at a time on the main thread. Cells sit on a
/// grid of their own size, so each of the page's levels holds each cell's own smaller copy and a cell goes up with its
/// levels without touching its neighbours.
/// </summary>
internal sealed class GlyphPage
{
    public const int Size = 512;
    public const int CellHeight = 128;
    public const int NarrowCell = 64;
    public const int WideCell = 128;
    /// <summary>Down to a cell one pixel wide: no level mixes two cells.</summary>
    public const int Levels = 7;
    private const int Columns = Size / NarrowCell;
    private const int Rows = Size / CellHeight;

    private readonly bool[] _used = new bool[Columns * Rows];

    private GlyphPage(RlTexture texture) => Texture = texture;

    public RlTexture Texture { get; }

    /// <summary>A blank page, or null where coverage pages cannot be made (no window, no GL entry points).</summary>
    public static GlyphPage? Create()
    {
        var texture = CoverageTexture.LoadBlank(Size, Size, Levels);
        return texture.Id == 0 ? null : new GlyphPage(texture);
    }

    /// <summary>Puts <paramref name="glyph"/> in a free cell: where its picture lies on the page, and the cell to
    /// <see cref="Free"/> it by. False when the page has no room for it.</summary>
    public bool TryPut(GlyphBitmap glyph, out RlRect rec, out int cell)
    {
        var span = glyph.CellWidth / NarrowCell;
        for (var row = 0; row < Rows; row++)
            for (var col = 0; col + span <= Columns; col += span)
            {
                cell = row * Columns + col;
                if (_used[cell] || (span == 2 && _used[cell + 1])) continue;
                for (var k = 0; k < span; k++) _used[cell + k] = true;
                int x = col * NarrowCell, y = row * CellHeight;
                CoverageTexture.Write(Texture, x, y, glyph.CellWidth, CellHeight, Levels, glyph.Levels);
                rec = new RlRect(x + FontAtlas.GlyphPadding, y + FontAtlas.GlyphPadding, glyph.Width, glyph.Height);
                return true;
            }
        rec = default;
        cell = -1;
        return false;
    }

    /// <summary>Gives the cell of a glyph <paramref name="cellWidth"/> wide back; the next glyph there overwrites it whole.</summary>
    public void Free(int cell, int cellWidth)
    {
        for (var k = 0; k < cellWidth / NarrowCell; k++) _used[cell + k] = false;
    }

    public void Unload() => Rl.UnloadTexture(Texture);
}
