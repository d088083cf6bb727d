namespace Plankora;

/// <summary>
/// How good a settled board is to go on from, for the solver: no holes, few ragged edges, room for the large
/// shapes, lines close to full. Works on the occupancy bits alone, for boards of one size; allocates nothing.
/// </summary>
public sealed class BoardEvaluator
{
    // Weights in points of score, set by hand and checked with the solver bench (bench/Plankora.Bench solver).
    public const int HoleWeight = 18;
    public const int NearHoleWeight = 5;
    public const int TransitionWeight = 3;
    public const int EmptyWeight = 1;
    public const int NoSquareWeight = 40;
    public const int NoLineWeight = 25;
    public const int NearlyFullWeight = 2;

    private readonly BoardModel _board;
    private readonly int _h;
    private readonly BoardMask _all, _col0, _colLast, _row0, _rowLast, _notRow0, _notRowLast;
    private readonly PieceShape _square3, _lineAcross, _lineUp;

    public BoardEvaluator(int width, int height)
    {
        _board = new BoardModel(width, height);
        _h = height;
        _all = _board.allCells;
        _col0 = _board.ColumnMask(0);
        _colLast = _board.ColumnMask(width - 1);
        _row0 = _board.RowMask(0);
        _rowLast = _board.RowMask(height - 1);
        _notRow0 = _all & ~_row0;
        _notRowLast = _all & ~_rowLast;
        _square3 = Solid(3, 3, height);
        _lineAcross = Solid(Math.Min(5, width), 1, height);
        _lineUp = Solid(1, Math.Min(5, height), height);
    }

    public int width => _board.width;
    public int height => _board.height;

    private static PieceShape Solid(int w, int h, int boardHeight)
    {
        var m = new TileStatus[w, h];
        for (var x = 0; x < w; x++)
            for (var y = 0; y < h; y++) m[x, y] = TileStatus.Available;
        return PieceShape.Compile(m, boardHeight);
    }

    /// <summary>The value of occupancy <paramref name="g"/> (a settled board: no full line left).</summary>
    public int Evaluate(BoardMask g)
    {
        var empty = ~g & _all;
        // For each cell, whether its neighbour on that side is a block or the wall.
        var left = ((g << _h) | _col0) & _all;
        var right = (g >> _h) | _colLast;
        var below = ((g << 1) & _notRow0) | _row0;
        var above = ((g >> 1) & _notRowLast) | _rowLast;
        var holes = empty & left & right & below & above;
        // Empty cells walled on three sides: only a thin piece fills them.
        var three = empty & ~holes & ((left & right & (below | above)) | (below & above & (left | right)));
        var across = (Differ(g, left) & _all).count + (empty & _colLast).count;
        var up = (Differ(g, below) & _all).count + (empty & _rowLast).count;
        var value = empty.count * EmptyWeight
                    - holes.count * HoleWeight
                    - three.count * NearHoleWeight
                    - (across + up) * TransitionWeight;
        if (_board.FreeAnchors(_square3, g).isEmpty) value -= NoSquareWeight;
        if (_board.FreeAnchors(_lineAcross, g).isEmpty) value -= NoLineWeight;
        if (_board.FreeAnchors(_lineUp, g).isEmpty) value -= NoLineWeight;
        value += NearlyFull(g) * NearlyFullWeight;
        return value;
    }

    private static BoardMask Differ(BoardMask a, BoardMask b) => new(a.low ^ b.low, a.high ^ b.high);

    // Lines one or two blocks short of full: a clear a later piece can make.
    private int NearlyFull(BoardMask g)
    {
        var n = 0;
        for (var x = 0; x < _board.width; x++)
        {
            var missing = _h - (g & _board.ColumnMask(x)).count;
            if (missing is 1 or 2) n += 3 - missing;
        }
        for (var y = 0; y < _h; y++)
        {
            var missing = _board.width - (g & _board.RowMask(y)).count;
            if (missing is 1 or 2) n += 3 - missing;
        }
        return n;
    }
}
