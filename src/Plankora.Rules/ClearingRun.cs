namespace Plankora;

/// <summary>
/// Plays a turn's clearing on the state in the rules' order: the sequences' steps by step time, ties by start
/// order, a sequence's own steps in order; a rocket starts its two sequences when the clearing reaches it. Every
/// hit goes into the turn's events. Scratch arrays are kept, so a turn allocates nothing once warmed up.
/// </summary>
internal sealed class ClearingRun(GameState state)
{
    private Walk[] _walks = new Walk[16];

    /// <summary>Runs the turn's planned sequences (and those they set off); <paramref name="at"/> is the drop's game time.</summary>
    public void Run(TurnResult result, double at)
    {
        if (state.specialCells.isEmpty && state.goals.Count == 0)
        {
            RunPlain(result);
            return;
        }
        var hits = new StateHits(this, result, at);
        Play(result, ref hits);
    }

    /// <summary>
    /// On a board with no special objects and no goals nothing a hit does can start a sequence or change another
    /// hit, so the hits only take blocks away, and the board is updated once at the end.
    /// </summary>
    private void RunPlain(TurnResult result)
    {
        var board = state.board;
        var cells = new PlainCells(board, result.events);
        Play(result, ref cells);
        result.events.AddReserved(cells.written);
        board.ClearCells(board.occupied & ~cells.alive);
    }

    /// <summary>
    /// The order of the clearing: time after time, earliest first; at each time the sequences in start order, each
    /// with every step of its own due then (steps 0 and 1 go together). A sequence a hit starts joins the end of
    /// the order, and its first steps go at the time of that hit.
    /// </summary>
    private void Play<THits>(TurnResult result, ref THits hitsRef) where THits : IHits, allows ref struct
    {
        // Worked on as a local, so that what the hits keep stays in registers.
        var hits = hitsRef;
        var seqs = result.sequences;
        var known = 0;
        Track(seqs, ref known);
        var walks = _walks;
        var t = long.MaxValue;
        for (var i = 0; i < known; i++) t = Math.Min(t, walks[i].due);
        while (t != long.MaxValue)
        {
            var next = long.MaxValue;
            for (var i = 0; i < known; i++)
            {
                ref var w = ref walks[i];
                if (w.due == t)
                {
                    var k = w.next;
                    var started = false;
                    // Step 0 is the start cell alone and goes with step 1; later steps reach a cell each way, the
                    // first one first, one step a step time.
                    if (k == 0)
                    {
                        started = w.firstOn >= 0 && hits.Hit(w.x0, w.y0, t);
                        k = 1;
                    }
                    if (k <= w.last)
                    {
                        int ox = w.dx * k, oy = w.dy * k;
                        started |= k <= w.firstOn && hits.Hit(w.x0 + ox, w.y0 + oy, t);
                        started |= k <= w.secondOn && hits.Hit(w.x0 - ox, w.y0 - oy, t);
                    }
                    w.due = k >= w.last ? long.MaxValue : w.start + k * w.step;
                    w.next = k + 1;
                    if (started)
                    {
                        Track(seqs, ref known);
                        walks = _walks;
                        w = ref walks[i];
                    }
                }
                next = Math.Min(next, w.due);
            }
            t = next;
        }
        hitsRef = hits;
        var end = 0L;
        for (var i = 0; i < seqs.Count; i++) end = Math.Max(end, seqs[i].endMicros);
        result.clearingMicros = Math.Max(result.clearingMicros, end);
    }

    /// <summary>Starts a walk for each sequence added since the last call.</summary>
    private void Track(ValueList<ClearSequence> seqs, ref int known)
    {
        int width = state.board.width, height = state.board.height;
        if (seqs.Count > _walks.Length)
        {
            var grown = new Walk[Math.Max(seqs.Count, 2 * _walks.Length)];
            Array.Copy(_walks, grown, known);
            _walks = grown;
        }
        for (; known < seqs.Count; known++)
        {
            var s = seqs[known];
            var (dx, dy) = BoardModel.StepDelta(s.direction);
            int x0 = s.start.x, y0 = s.start.y;
            int firstOn = Math.Min(StepsOn(x0, dx, width), StepsOn(y0, dy, height));
            int secondOn = Math.Min(StepsOn(x0, -dx, width), StepsOn(y0, -dy, height));
            // Steps past the board hit nothing: the walk ends with its last step on it.
            var last = Math.Min(s.reach, Math.Max(firstOn, secondOn));
            _walks[known] = new Walk
            {
                due = last < 0 ? long.MaxValue : s.startMicros,
                start = s.startMicros,
                step = s.stepMicros,
                last = last,
                x0 = x0,
                y0 = y0,
                dx = dx,
                dy = dy,
                firstOn = firstOn,
                secondOn = secondOn,
            };
        }
    }

    /// <summary>The last step at which a walk from <paramref name="p"/> by <paramref name="d"/> a step is still on
    /// a line of <paramref name="n"/> cells (-1 when it starts off it; int.MaxValue when it stays).</summary>
    private static int StepsOn(int p, int d, int n) =>
        (uint)p >= (uint)n ? -1 : d > 0 ? n - 1 - p : d < 0 ? p : int.MaxValue;

    /// <summary>Where a sequence stands: when its next step goes (long.MaxValue once run out) and which step that
    /// is, with its start, step time, last step on the board, start cell and the way its steps' first cells lie.</summary>
    private struct Walk
    {
        public long due;
        public long start;
        public long step;
        public int next;
        public int last;
        public int x0;
        public int y0;
        public int dx;
        public int dy;
        // The last steps whose first and second cells lie on the board: later ones hit nothing.
        public int firstOn;
        public int secondOn;
    }

    private interface IHits
    {
        /// <summary>The clearing reaches cell (x, y) of the board <paramref name="micros"/> after the drop; true when
        /// the hit started sequences.</summary>
        bool Hit(int x, int y, long micros);
    }

    /// <summary>Hits that play on the state: objects break, rockets start sequences, goals count.</summary>
    private readonly struct StateHits(ClearingRun run, TurnResult result, double at) : IHits
    {
        public bool Hit(int x, int y, long micros)
        {
            var before = result.sequences.Count;
            run.Hit(x, y, micros, result, at);
            return result.sequences.Count != before;
        }
    }

    /// <summary>The blocks a plain run has not hit yet, and its hits so far, written straight into the turn's events.</summary>
    private ref struct PlainCells(BoardModel board, ValueList<ClearEvent> events) : IHits
    {
        private readonly int _h = board.height;
        private readonly ReadOnlySpan<sbyte> _colours = board.colours;
        // A block goes once at most, so the turn's hits fit in as many places as there are blocks.
        private readonly Span<ClearEvent> _events = events.Reserve(board.count);
        // The blocks not hit yet, as the board's two halves.
        private ulong _low = board.occupied.low;
        private ulong _high = board.occupied.high;
        public int written;

        public readonly BoardMask alive => new(_low, _high);

        public bool Hit(int x, int y, long micros)
        {
            var bit = x * _h + y;
            var one = 1ul << bit;
            if (bit < 64)
            {
                if ((_low & one) == 0) return false;
                _low &= ~one;
            }
            else
            {
                if ((_high & one) == 0) return false;
                _high &= ~one;
            }
            _events[written++] = new ClearEvent(micros, x, y, ClearEventKind.Destroyed, AdditionBlockType.None, _colours[bit], AdditionBlockType.None, 0);
            return false;
        }
    }

    /// <summary>
    /// The 5 x 5 revive: once the area has shaken, each of its blocks is hit (a rocket there still fires) and what
    /// is left of it is broken whatever it carries.
    /// </summary>
    public void RunArea(TurnResult result, Vector2Int corner, double at)
    {
        var when = (long)(RuleConstants.ReviveAreaBreakSeconds * 1e6);
        for (var i = 0; i < RuleConstants.ReviveAreaSize; i++)
        {
            for (var j = 0; j < RuleConstants.ReviveAreaSize; j++)
            {
                int x = corner.x + i, y = corner.y + j;
                if (!state.board.IsOccupied(x, y)) continue;
                Hit(x, y, when, result, at);
                if (state.board.IsOccupied(x, y)) Force(x, y, when, result, at);
            }
        }
        // Rockets in the area started sequences at the break: they run on from there.
        if (result.sequences.Count > 0) Run(result, at);
        result.clearingMicros = Math.Max(result.clearingMicros, when);
    }

    /// <summary>
    /// One hit on a cell. A block with objects breaks its last one: ice or a cobweb comes off and, while the block
    /// carries either, it stays; otherwise the block goes, and a rocket first on it sets off its sequences.
    /// </summary>
    private void Hit(int x, int y, long micros, TurnResult result, double at)
    {
        var board = state.board;
        if (!board.IsOccupied(x, y)) return;
        var bit = board.BitOf(x, y);
        var colour = board.ColourAt(x, y);
        var n = state.ObjectCount(bit);
        var rocket = AdditionBlockType.None;
        var broke = AdditionBlockType.None;
        var bonus = 0;
        if (n > 0)
        {
            var locked = false;
            for (var k = 0; k < n; k++) locked |= SpecialObjects.IsLock(state.ObjectRef(bit, k).kind);
            var firstKind = state.ObjectRef(bit, 0).kind;
            if (!locked && firstKind is AdditionBlockType.RocketHorzVert or AdditionBlockType.RocketDiagonal) rocket = firstKind;
            var last = state.ObjectRef(bit, n - 1);
            broke = last.kind;
            bonus = Break(last, micros, result, at);
            if (SpecialObjects.IsLock(last.kind)) state.DropLastObject(bit);
            if (locked)
            {
                result.events.Add(new ClearEvent(micros, x, y, ClearEventKind.ObjectBroken, broke, colour, AdditionBlockType.None, bonus));
                return;
            }
        }
        Destroy(x, y, colour, micros, result);
        result.events.Add(new ClearEvent(micros, x, y, ClearEventKind.Destroyed, broke, colour, rocket, bonus));
        if (rocket == AdditionBlockType.None) return;
        var cell = new Vector2Int(x, y);
        var (a, b) = rocket == AdditionBlockType.RocketDiagonal
            ? (DirectionDestroy.DiagonalLeft, DirectionDestroy.DiagonalRight)
            : (DirectionDestroy.Horizontal, DirectionDestroy.Vertical);
        result.sequences.Add(new ClearSequence(a, cell, micros, BoardModel.ReachOf(a, x, y, board.width, board.height), true));
        result.sequences.Add(new ClearSequence(b, cell, micros, BoardModel.ReachOf(b, x, y, board.width, board.height), true));
    }

    /// <summary>Breaks every object of a block, last first, then the block.</summary>
    private void Force(int x, int y, long micros, TurnResult result, double at)
    {
        var bit = state.board.BitOf(x, y);
        var colour = state.board.ColourAt(x, y);
        var bonus = 0;
        var broke = AdditionBlockType.None;
        for (var k = state.ObjectCount(bit) - 1; k >= 0; k--)
        {
            var o = state.ObjectRef(bit, k);
            broke = o.kind;
            bonus += Break(o, micros, result, at);
        }
        Destroy(x, y, colour, micros, result);
        result.events.Add(new ClearEvent(micros, x, y, ClearEventKind.Destroyed, broke, colour, AdditionBlockType.None, bonus));
    }

    /// <summary>An object breaks: it counts for its goal, and a time bonus gives its seconds back.</summary>
    private int Break(CellObject o, long micros, TurnResult result, double at)
    {
        if (SpecialObjects.ConditionOf(o.kind) is { } goal && state.SetGoal(goal, 1, add: true)) result.goalsChanged = true;
        if (o.kind != AdditionBlockType.TimeCountdown) return 0;
        var given = state.GiveTimeBonus(o.value, at + micros / 1e6);
        result.timeBonusSeconds += given;
        return given;
    }

    private void Destroy(int x, int y, int colour, long micros, TurnResult result)
    {
        state.RemoveBlock(x, y);
        if (colour is >= 0 and < RuleConstants.MaxTypeBlock && state.SetGoal((ConditionPassLevelType)(colour + 1), 1, add: true)) result.goalsChanged = true;
    }
}
