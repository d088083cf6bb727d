namespace Plankora;

/// <summary>
/// A shape compiled for boards of one height: its squares as bits laid out the way <see cref="BoardModel"/> lays out
/// cells (bit c * boardHeight + r for square [c, r]), so shifting it by an anchor's bit places it.
/// </summary>
public readonly struct PieceShape
{
    private readonly byte[]? _offsets;

    public PieceShape(int width, int height, int boardHeight, BoardMask cells, int blockCount)
    {
        this.width = width;
        this.height = height;
        this.boardHeight = boardHeight;
        this.cells = cells;
        this.blockCount = blockCount;
        _offsets = new byte[cells.count];
        var rest = cells;
        for (var i = 0; i < _offsets.Length; i++)
        {
            _offsets[i] = (byte)rest.lowest;
            rest = rest.withoutLowest;
        }
    }

    /// <summary>The bit offset of each square from the anchor, lowest first.</summary>
    public ReadOnlySpan<byte> offsets => _offsets;

    public int width { get; }
    public int height { get; }

    /// <summary>The board height the bits are laid out for.</summary>
    public int boardHeight { get; }

    /// <summary>The squares with the shape's bottom-left corner on cell (0, 0).</summary>
    public BoardMask cells { get; }

    public int blockCount { get; }

    /// <summary>Compiles a shape matrix [w, h] for boards <paramref name="boardHeight"/> cells high.</summary>
    public static PieceShape Compile(TileStatus[,] shape, int boardHeight)
    {
        int w = shape.GetLength(0), h = shape.GetLength(1);
        if (h > boardHeight || (long)w * boardHeight > BoardModel.MaxCells)
            return new PieceShape(w, h, boardHeight, BoardMask.Zero, CountSquares(shape));
        var bits = BoardMask.Zero;
        var n = 0;
        for (var c = 0; c < w; c++)
            for (var r = 0; r < h; r++)
            {
                if (shape[c, r] != TileStatus.Available) continue;
                bits |= BoardMask.Bit(c * boardHeight + r);
                n++;
            }
        return new PieceShape(w, h, boardHeight, bits, n);
    }

    private static int CountSquares(TileStatus[,] shape)
    {
        var n = 0;
        foreach (var s in shape)
            if (s == TileStatus.Available) n++;
        return n;
    }
}
