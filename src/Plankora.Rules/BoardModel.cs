using System.Numerics;
using System.Runtime.CompilerServices;

namespace Plankora;

/// <summary>
/// The board's rules over plain values: which cells hold a placed block and its colour, where a shape fits, which
/// lines are full, how a clearing sequence spreads and what a drop scores. No scene objects, clocks or random draws.
/// Cells are the bits of one 128-bit word (a <see cref="BoardMask"/>), column after column (bit x * H + y), so the fit
/// test over every anchor is one shift and or per square of the shape, and the first free anchor is the lowest set bit
/// (x outer, y inner).
/// </summary>
public sealed class BoardModel
{
    public const int MaxCells = 128;

    private BoardMask _occupied;
    private BoardMask _lineBlockers;
    private sbyte[] _colours = [];
    private BoardMask[] _columnMasks = [];
    private BoardMask[] _rowMasks = [];
    // [(w - 1) * H + (h - 1)]: the anchors a w x h shape can take without leaving the board.
    private BoardMask[] _anchorMasks = [];

    public BoardModel(int width, int height) => Reset(width, height);

    public int width { get; private set; }
    public int height { get; private set; }

    /// <summary>Every cell of the board.</summary>
    public BoardMask allCells { get; private set; }

    /// <summary>The occupied cells as bits.</summary>
    public BoardMask occupied => _occupied;

    /// <summary>Occupied cells that never complete a line (bricks).</summary>
    public BoardMask lineBlockers => _lineBlockers;

    /// <summary>Number of occupied cells.</summary>
    public int count => _occupied.count;

    /// <summary>Empties the board and sets its size.</summary>
    public void Reset(int w, int h)
    {
        if (w < 0 || h < 0 || w * h > MaxCells) throw new ArgumentOutOfRangeException(nameof(w), $"a {w}x{h} board does not fit the {MaxCells}-cell model");
        _occupied = BoardMask.Zero;
        _lineBlockers = BoardMask.Zero;
        if (w == width && h == height && _colours.Length == w * h) return;
        width = w;
        height = h;
        _colours = new sbyte[w * h];
        _columnMasks = new BoardMask[w];
        _rowMasks = new BoardMask[h];
        _anchorMasks = new BoardMask[w * h];
        var column = BoardMask.LowBits(h);
        allCells = BoardMask.Zero;
        for (var x = 0; x < w; x++)
        {
            _columnMasks[x] = column << (x * h);
            allCells |= _columnMasks[x];
        }
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
                _rowMasks[y] |= BoardMask.Bit(x * h + y);
        for (var sw = 1; sw <= w; sw++)
            for (var sh = 1; sh <= h; sh++)
            {
                var ys = BoardMask.LowBits(h - sh + 1);
                var m = BoardMask.Zero;
                for (var ax = 0; ax <= w - sw; ax++) m |= ys << (ax * h);
                _anchorMasks[(sw - 1) * h + (sh - 1)] = m;
            }
    }

    /// <summary>Takes over another board's cells (same size or not).</summary>
    public void CopyFrom(BoardModel other)
    {
        Reset(other.width, other.height);
        _occupied = other._occupied;
        _lineBlockers = other._lineBlockers;
        Array.Copy(other._colours, _colours, _colours.Length);
    }

    public bool IsInside(int x, int y) => (uint)x < (uint)width && (uint)y < (uint)height;

    public int BitOf(int x, int y) => x * height + y;

    public BoardMask CellMask(int x, int y) => BoardMask.Bit(x * height + y);

    public BoardMask ColumnMask(int x) => _columnMasks[x];

    public BoardMask RowMask(int y) => _rowMasks[y];

    /// <summary>True when the cell is on the board and holds a block.</summary>
    public bool IsOccupied(int x, int y) => IsInside(x, y) && (_occupied & CellMask(x, y)) != BoardMask.Zero;

    /// <summary>The colour of the block in a cell, or -1 when it is empty or off the board.</summary>
    public int ColourAt(int x, int y) => IsOccupied(x, y) ? _colours[x * height + y] : -1;

    /// <summary>Puts a block of colour 0..5 into a cell (replacing the colour of one already there).</summary>
    public void Set(int x, int y, int colour)
    {
        if (!IsInside(x, y)) throw new ArgumentOutOfRangeException(nameof(x), $"cell ({x}, {y}) is outside the {width}x{height} board");
        _occupied |= CellMask(x, y);
        _colours[x * height + y] = (sbyte)colour;
    }

    /// <summary>Empties a cell; cells off the board are ignored.</summary>
    public void Clear(int x, int y)
    {
        if (!IsInside(x, y)) return;
        var m = ~CellMask(x, y);
        _occupied &= m;
        _lineBlockers &= m;
    }

    /// <summary>Empties every cell of a mask at once.</summary>
    public void ClearCells(BoardMask cells)
    {
        _occupied &= ~cells;
        _lineBlockers &= ~cells;
    }

    /// <summary>The colours stored per bit, occupied or not.</summary>
    internal ReadOnlySpan<sbyte> colours => _colours;

    /// <summary>Marks the block in a cell as one that keeps its lines from completing (a brick), or not.</summary>
    public void SetLineBlocker(int x, int y, bool blocks)
    {
        if (!IsInside(x, y)) return;
        if (blocks) _lineBlockers |= CellMask(x, y);
        else _lineBlockers &= ~CellMask(x, y);
    }

    /// <summary>Compiles a shape for this board's height.</summary>
    public PieceShape Compile(TileStatus[,] shape) => PieceShape.Compile(shape, height);

    /// <summary>The cells the shape covers with its bottom-left corner on (ax, ay); the anchor must be valid.</summary>
    public BoardMask Placement(in PieceShape shape, int ax, int ay) => shape.cells << (ax * height + ay);

    /// <summary>Whether the shape's squares all land on empty cells with its bottom-left corner on (ax, ay).</summary>
    public bool FitsAt(in PieceShape shape, int ax, int ay) =>
        ax >= 0 && ay >= 0 && ax + shape.width <= width && ay + shape.height <= height &&
        (_occupied & Placement(shape, ax, ay)) == BoardMask.Zero;

    /// <summary>Every anchor where the shape fits, as the bits of the anchor cells.</summary>
    public BoardMask FreeAnchors(in PieceShape shape) => FreeAnchors(shape, _occupied);

    /// <summary>Every anchor where the shape fits on the given occupancy of this board.</summary>
    public BoardMask FreeAnchors(in PieceShape shape, BoardMask occupancy)
    {
        if (shape.boardHeight != height) throw new ArgumentException($"the shape was compiled for boards {shape.boardHeight} high, this one is {height}", nameof(shape));
        if ((uint)(shape.width - 1) >= (uint)width || (uint)(shape.height - 1) >= (uint)height) return BoardMask.Zero;
        // An anchor is blocked when any square lands on a block: slide the board under each square and gather. Done on
        // the two 64-bit halves, which is several times faster than 128-bit shifts; stops once every anchor is blocked.
        var anchors = _anchorMasks[(shape.width - 1) * height + (shape.height - 1)];
        ulong aLo = anchors.low, aHi = anchors.high;
        ulong oLo = occupancy.low, oHi = occupancy.high;
        ulong bLo = 0, bHi = 0;
        foreach (int o in shape.offsets)
        {
            if (o == 0)
            {
                bLo |= oLo;
                bHi |= oHi;
            }
            else if (o < 64)
            {
                bLo |= (oLo >> o) | (oHi << (64 - o));
                bHi |= oHi >> o;
            }
            else
            {
                bLo |= oHi >> (o - 64);
            }
            if ((aLo & ~bLo) == 0 && (aHi & ~bHi) == 0) return BoardMask.Zero;
        }
        return new BoardMask(aLo & ~bLo, aHi & ~bHi);
    }

    /// <summary>The fit test: the shape fits somewhere on the board.</summary>
    public bool Fits(in PieceShape shape) => FirstAnchorBit(shape) >= 0;

    /// <summary>The first anchor where the shape fits, x = 0..W-w outer, y = 0..H-h inner.</summary>
    public bool TryFindAnchor(in PieceShape shape, out Vector2Int anchor)
    {
        var bit = FirstAnchorBit(shape);
        anchor = bit < 0 ? Vector2Int.none : new Vector2Int(bit / height, bit % height);
        return bit >= 0;
    }

    private int FirstAnchorBit(in PieceShape shape)
    {
        var offsets = shape.offsets;
        if (offsets.Length > 0 && shape.boardHeight == height &&
            (uint)(shape.width - 1) < (uint)width && (uint)(shape.height - 1) < (uint)height)
        {
            // On an open board the first anchor whose lowest square is free mostly fits: try it before the full scan.
            // Every anchor below it has that square blocked, so when it fits it is the first.
            var open = _anchorMasks[(shape.width - 1) * height + (shape.height - 1)] & ~(_occupied >> offsets[0]);
            if (open.isEmpty) return -1;
            var probe = open.lowest;
            if ((_occupied & (shape.cells << probe)) == BoardMask.Zero) return probe;
        }
        var free = FreeAnchors(shape);
        return free.isEmpty ? -1 : free.lowest;
    }

    /// <summary>True when at least one of the shapes fits somewhere (false for none at all).</summary>
    public bool AnyFits(ReadOnlySpan<PieceShape> shapes)
    {
        for (var i = 0; i < shapes.Length; i++)
            if (Fits(shapes[i])) return true;
        return false;
    }

    /// <summary>
    /// The full lines of an occupancy (the board's own, plus <paramref name="extra"/> cells such as a drop preview):
    /// bit x of <paramref name="columns"/> for column x, bit y of <paramref name="rows"/> for row y. A line with a brick
    /// is never full. Returns the number of full lines.
    /// </summary>
    public int FullLines(BoardMask extra, out uint columns, out uint rows) => FullLinesOf(_occupied | extra, out columns, out rows);

    /// <summary>The full lines of any occupancy of this board (a planned one, say); bricks still block their lines.</summary>
    public int FullLinesOf(BoardMask occupancy, out uint columns, out uint rows)
    {
        columns = 0;
        rows = 0;
        if (width == 0 || height == 0) return 0;
        // Column by column from the bottom of the word: a column is full when all its bits are set, and a row when
        // its bit is set in every column.
        var lineable = occupancy & ~_lineBlockers;
        var column = _columnMasks[0];
        var inEvery = column;
        for (var x = 0; x < width; x++)
        {
            var bits = (lineable >> (x * height)) & column;
            if (bits == column) columns |= 1u << x;
            inEvery &= bits;
        }
        // Row y is bit y of the word; the rows' bits are 32 wide, as one per row shifted in would give.
        rows = (uint)inEvery.low | (uint)(inEvery.low >> 32) | (uint)inEvery.high | (uint)(inEvery.high >> 32);
        return BitOperations.PopCount(columns) + BitOperations.PopCount(rows);
    }

    /// <summary>True when any line of the board (plus <paramref name="extra"/>) is full.</summary>
    public bool AnyFullLine(BoardMask extra = default) => FullLines(extra, out _, out _) > 0;

    /// <summary>The cells of the given full lines.</summary>
    public BoardMask LineCells(uint columns, uint rows)
    {
        var m = BoardMask.Zero;
        for (var x = 0; x < width; x++)
            if ((columns & (1u << x)) != 0) m |= _columnMasks[x];
        for (var y = 0; y < height; y++)
            if ((rows & (1u << y)) != 0) m |= _rowMasks[y];
        return m;
    }

    /// <summary>
    /// The clearing sequences of a drop whose squares are <paramref name="dropCells"/> (in piece block order): one per
    /// full column, left to right, then one per full row, bottom to top, each starting at the first dropped square in
    /// its line. A full line holding none of them starts no sequence but still counts. Returns the number of full lines.
    /// </summary>
    public int PlanClearing(ValueList<Vector2Int> dropCells, ValueList<RowcolumnDestroy> into)
    {
        var n = FullLines(BoardMask.Zero, out var columns, out var rows);
        PlanLines(columns, rows, dropCells, into);
        return n;
    }

    /// <summary>The sequences of full <paramref name="columns"/> and <paramref name="rows"/> (bit x, bit y), as <see cref="PlanClearing"/> plans them.</summary>
    public void PlanLines(uint columns, uint rows, ValueList<Vector2Int> dropCells, ValueList<RowcolumnDestroy> into)
    {
        for (var x = 0; x < width; x++)
            if ((columns & (1u << x)) != 0 && FirstIn(dropCells, x, column: true) is { } cell)
                into.Add(new RowcolumnDestroy(DirectionDestroy.Vertical, cell));
        for (var y = 0; y < height; y++)
            if ((rows & (1u << y)) != 0 && FirstIn(dropCells, y, column: false) is { } cell)
                into.Add(new RowcolumnDestroy(DirectionDestroy.Horizontal, cell));
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector2Int? FirstIn(ValueList<Vector2Int> cells, int line, bool column)
    {
        for (var k = 0; k < cells.Count; k++)
            if ((column ? cells[k].x : cells[k].y) == line) return cells[k];
        return null;
    }

    /// <summary>
    /// Plays a drop to its end on the model: places the shape with its colour, empties every full line and returns
    /// the number of lines cleared. The caller has checked that the shape fits there.
    /// </summary>
    public int Drop(in PieceShape shape, int ax, int ay, int colour)
    {
        var placed = Placement(shape, ax, ay);
        _occupied |= placed;
        var rest = placed;
        while (!rest.isEmpty)
        {
            _colours[rest.lowest] = (sbyte)colour;
            rest = rest.withoutLowest;
        }
        var n = FullLines(BoardMask.Zero, out var columns, out var rows);
        if (n > 0) _occupied &= ~LineCells(columns, rows);
        return n;
    }

    /// <summary>Points for clearing n lines at once: 20 · n · (n + 1) / 2.</summary>
    public static int BonusForLines(int n) => RuleConstants.ScoreRowBreak * n * (n + 1) / 2;

    /// <summary>What a drop of <paramref name="blocks"/> squares scores: its blocks when it clears nothing, else only the line bonus.</summary>
    public static int PointsForDrop(int blocks, int lines) => lines == 0 ? blocks * RuleConstants.Score1Block : BonusForLines(lines);

    /// <summary>The reach of a sequence from (x0, y0): how many steps it takes to pass the far edge.</summary>
    public static int ReachOf(DirectionDestroy d, int x0, int y0, int width, int height) => d switch
    {
        DirectionDestroy.Horizontal => Math.Max(x0, width - x0),
        DirectionDestroy.Vertical => Math.Max(y0, height - y0),
        _ => Math.Max(Math.Max(x0, width - x0), Math.Max(y0, height - y0)),
    };

    /// <summary>
    /// The two cells a sequence reaches at step <paramref name="i"/> (1..reach), in the order they go; either may lie
    /// off the board. Step 0 is the start cell alone.
    /// </summary>
    public static (Vector2Int first, Vector2Int second) StepCells(DirectionDestroy d, int x0, int y0, int i)
    {
        var (dx, dy) = StepDelta(d);
        return (new(x0 + dx * i, y0 + dy * i), new(x0 - dx * i, y0 - dy * i));
    }

    /// <summary>Where the first of a step's two cells lies for each step out (the second lies opposite).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static (int dx, int dy) StepDelta(DirectionDestroy d) => d switch
    {
        DirectionDestroy.Horizontal => (-1, 0),
        DirectionDestroy.Vertical => (0, -1),
        DirectionDestroy.DiagonalLeft => (-1, 1),
        _ => (-1, -1),
    };
}
