namespace Plankora.Engine;

/// <summary>One glyph rasterised off the main thread for the on-demand page: its cell of coverage (the glyph at the
/// atlas's padding from the cell's corner) followed by the cell's smaller levels, and where the glyph sits on a line,
/// in pixels of the atlas's size.</summary>
internal sealed record GlyphBitmap(int Codepoint, int CellWidth, int Width, int Height, int OffsetX, int OffsetY, int AdvanceX, byte[] Levels);
