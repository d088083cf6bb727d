using System.Numerics;

namespace Plankora;

/// <summary>
/// Finds the best next drop for a bar: it searches the orders of the bar's pieces and their anchors, merging the
/// boards reached in different orders (same occupancy, same pieces used), and scores each full plan by its points
/// plus the value of the board it leaves. The search spends a fixed budget of nodes, best-looking positions first,
/// never a clock, so the same position always gets the same answer and a game played with it replays exactly. It
/// only reads the board it is given.
/// </summary>
public sealed class Solver
{
    /// <summary>Nodes a decision may visit: a full search is millions; this keeps a decision to a few milliseconds.</summary>
    public const int DefaultNodeBudget = 12_000;

    /// <summary>What a plan that runs out of room costs: the game would end there.</summary>
    public const int DeadEndPenalty = 100_000;

    private struct Node
    {
        public BoardMask cells;
        public int points;
        public int rank;
        public byte used;
        public byte slot;
        public byte bit;
    }

    private readonly int _budget;
    private readonly PositionTable _table;
    private Node[] _frontier;
    private Node[] _next;
    private readonly long[] _order;
    private readonly PieceShape[] _shapes = new PieceShape[RuleConstants.SlotCount];
    private readonly int[] _twinOf = new int[RuleConstants.SlotCount];
    private BoardEvaluator? _evaluator;

    public Solver(int nodeBudget = DefaultNodeBudget)
    {
        if (nodeBudget < 1) throw new ArgumentOutOfRangeException(nameof(nodeBudget), "a search needs at least one node");
        _budget = nodeBudget;
        // One parent's children may run past the budget: room for a full bar's worth more.
        var room = nodeBudget + 1024;
        _frontier = new Node[room];
        _next = new Node[room];
        _order = new long[room];
        _table = new PositionTable(BitOperations.Log2((uint)room * 2 - 1) + 1);
    }

    public int nodeBudget => _budget;

    /// <summary>Nodes the last search visited.</summary>
    public int lastNodes { get; private set; }

    /// <summary>The value of the plan the last search chose (points plus the board's value).</summary>
    public int lastValue { get; private set; }

    /// <summary>The best next drop in a game's state; false when no piece fits.</summary>
    public bool TryChoose(GameState state, out Placement best)
    {
        var bar = state.bar;
        for (var i = 0; i < _shapes.Length; i++) _shapes[i] = i < bar.Length && !bar[i].isEmpty ? bar[i].compiled : default;
        return TryChoose(state.board, _shapes, (1 << bar.Length) - 1, out best);
    }

    /// <summary>
    /// The best next drop of the pieces <paramref name="shapes"/> (an empty shape is an empty slot) on
    /// <paramref name="board"/>, using only the slots in <paramref name="usableSlots"/> (bit per slot; others are
    /// locked). False when no usable piece fits.
    /// </summary>
    public bool TryChoose(BoardModel board, ReadOnlySpan<PieceShape> shapes, int usableSlots, out Placement best)
    {
        if (shapes.Length > _twinOf.Length) throw new ArgumentException($"a bar has at most {_twinOf.Length} slots", nameof(shapes));
        if (_evaluator is null || _evaluator.width != board.width || _evaluator.height != board.height)
            _evaluator = new BoardEvaluator(board.width, board.height);
        var full = 0;
        for (var i = 0; i < shapes.Length; i++)
        {
            _twinOf[i] = -1;
            if ((usableSlots & (1 << i)) == 0 || shapes[i].cells.isEmpty || shapes[i].boardHeight != board.height) continue;
            full |= 1 << i;
            // Two slots with the same shape are interchangeable: the later one waits for the earlier.
            for (var j = 0; j < i; j++)
                if ((full & (1 << j)) != 0 && SameShape(shapes[i], shapes[j])) { _twinOf[i] = j; break; }
        }
        best = default;
        lastNodes = 0;
        lastValue = int.MinValue;
        if (full == 0) return false;

        var depths = BitOperations.PopCount((uint)full);
        _frontier[0] = new Node { cells = board.occupied, slot = byte.MaxValue };
        var count = 1;
        var nodes = 0;
        var bestValue = int.MinValue;
        for (var depth = 1; depth <= depths; depth++)
        {
            var last = depth == depths;
            var cap = depth == 1 ? int.MaxValue : last ? _budget : nodes + (_budget - nodes) / (depths - depth + 1);
            for (var k = 0; k < count; k++) _order[k] = ((long)(int.MaxValue - _frontier[k].rank) << 24) | (uint)k;
            Array.Sort(_order, 0, count);
            _table.Clear();
            var nextCount = 0;
            for (var o = 0; o < count; o++)
            {
                if (nodes >= cap) break;
                ref readonly var p = ref _frontier[(int)(_order[o] & 0xFFFFFF)];
                var children = 0;
                for (var i = 0; i < shapes.Length; i++)
                {
                    if ((full & ~p.used & (1 << i)) == 0) continue;
                    if (_twinOf[i] >= 0 && (p.used & (1 << _twinOf[i])) == 0) continue;
                    ref readonly var shape = ref shapes[i];
                    var anchors = board.FreeAnchors(shape, p.cells);
                    while (!anchors.isEmpty)
                    {
                        var bit = anchors.lowest;
                        anchors = anchors.withoutLowest;
                        nodes++;
                        children++;
                        var cells = p.cells | (shape.cells << bit);
                        var lines = board.FullLinesOf(cells, out var columns, out var rows);
                        if (lines > 0) cells &= ~board.LineCells(columns, rows);
                        var points = p.points + BoardModel.PointsForDrop(shape.blockCount, lines);
                        var used = p.used | (1 << i);
                        var slot = depth == 1 ? (byte)i : p.slot;
                        var firstBit = depth == 1 ? (byte)bit : p.bit;
                        if (last)
                        {
                            var at = _table.FindOrAdd(cells, used, 0, out var added);
                            int value;
                            if (at < 0) value = _evaluator.Evaluate(cells);
                            else if (added) value = _table.ValueAt(at) = _evaluator.Evaluate(cells);
                            else value = _table.ValueAt(at);
                            if (points + value > bestValue)
                            {
                                bestValue = points + value;
                                best = new Placement(slot, firstBit / board.height, firstBit % board.height);
                            }
                            continue;
                        }
                        var seen = _table.FindOrAdd(cells, used, nextCount, out var isNew);
                        if (!isNew && seen >= 0)
                        {
                            // The same board and pieces by another order: keep the order that scored more.
                            ref var twin = ref _next[_table.ValueAt(seen)];
                            if (points > twin.points)
                            {
                                twin.rank += points - twin.points;
                                twin.points = points;
                                twin.slot = slot;
                                twin.bit = firstBit;
                            }
                            continue;
                        }
                        if (nextCount == _next.Length) continue;
                        _next[nextCount++] = new Node
                        {
                            cells = cells, points = points, used = (byte)used, slot = slot, bit = firstBit,
                            rank = points + _evaluator.Evaluate(cells),
                        };
                    }
                }
                if (children == 0 && depth > 1)
                {
                    // The rest of the bar fits nowhere here: the game would end.
                    var value = p.points + _evaluator.Evaluate(p.cells) - DeadEndPenalty;
                    if (value > bestValue)
                    {
                        bestValue = value;
                        best = new Placement(p.slot, p.bit / board.height, p.bit % board.height);
                    }
                }
            }
            if (depth == 1 && nextCount == 0 && !last) break;
            (_frontier, _next) = (_next, _frontier);
            count = nextCount;
        }
        lastNodes = nodes;
        lastValue = bestValue;
        return bestValue != int.MinValue;
    }

    private static bool SameShape(in PieceShape a, in PieceShape b) =>
        a.cells == b.cells && a.width == b.width && a.height == b.height;
}
