namespace Plankora;

/// <summary>
/// Plays a turn's clearing on the state in the rules' order: the sequences' steps by step time, ties by start
/// order, a sequence's own steps in order; a rocket starts its two sequences when the clearing reaches it. Every
/// hit goes into the turn's events. Scratch arrays are kept, so a turn allocates nothing once warmed up.
/// </summary>
internal sealed class ClearingRun(GameState state)
{
    private int[] _nextStep = new int[16];

    /// <summary>Runs the turn's planned sequences (and those they set off); <paramref name="at"/> is the drop's game time.</summary>
    public void Run(TurnResult result, double at)
    {
        if (state.specialCells.isEmpty && state.goals.Count == 0)
        {
            RunPlain(result);
            return;
        }
        var seqs = result.sequences;
        EnsureSteps(seqs.Count);
        var known = seqs.Count;
        for (var i = 0; i < known; i++) _nextStep[i] = 0;
        while (true)
        {
            // The next step due: earliest time, then earliest start.
            var best = -1;
            var bestTime = long.MaxValue;
            for (var i = 0; i < seqs.Count; i++)
            {
                var s = seqs[i];
                var step = _nextStep[i];
                if (step > s.reach) continue;
                var t = s.StepAt(step);
                if (t < bestTime)
                {
                    bestTime = t;
                    best = i;
                }
            }
            if (best < 0) break;
            var seq = seqs[best];
            var k = _nextStep[best]++;
            if (k == 0)
            {
                Hit(seq.start.x, seq.start.y, bestTime, result, at);
            }
            else
            {
                var (first, second) = BoardModel.StepCells(seq.direction, seq.start.x, seq.start.y, k);
                Hit(first.x, first.y, bestTime, result, at);
                Hit(second.x, second.y, bestTime, result, at);
            }
            // Rockets hit in this step have added sequences: they start from their first step.
            for (; known < seqs.Count; known++)
            {
                EnsureSteps(known + 1);
                _nextStep[known] = 0;
            }
        }
        var end = 0L;
        for (var i = 0; i < seqs.Count; i++) end = Math.Max(end, seqs[i].endMicros);
        result.clearingMicros = Math.Max(result.clearingMicros, end);
    }

    /// <summary>
    /// The same order on a board with no special objects and no goals: nothing a hit does can start a sequence or
    /// change another hit, so the hits only take blocks away, and the board is updated once at the end.
    /// </summary>
    private void RunPlain(TurnResult result)
    {
        var seqs = result.sequences.AsSpan();
        var board = state.board;
        int w = board.width, h = board.height;
        var alive = board.occupied;
        var gone = BoardMask.Zero;
        // Per sequence: the time its next step goes (long.MaxValue once run out), and that step.
        Span<long> due = stackalloc long[seqs.Length];
        Span<int> next = stackalloc int[seqs.Length];
        for (var i = 0; i < seqs.Length; i++) due[i] = seqs[i].startMicros;
        var end = 0L;
        while (true)
        {
            var best = -1;
            var bestTime = long.MaxValue;
            for (var i = 0; i < due.Length; i++)
            {
                if (due[i] < bestTime)
                {
                    bestTime = due[i];
                    best = i;
                }
            }
            if (best < 0) break;
            ref readonly var seq = ref seqs[best];
            var k = next[best]++;
            due[best] = k + 1 > seq.reach ? long.MaxValue : seq.startMicros + k * seq.stepMicros;
            int x0 = seq.start.x, y0 = seq.start.y;
            if (k == 0)
            {
                PlainHit(x0, y0);
                continue;
            }
            var (first, second) = BoardModel.StepCells(seq.direction, x0, y0, k);
            PlainHit(first.x, first.y);
            PlainHit(second.x, second.y);

            void PlainHit(int x, int y)
            {
                if ((uint)x >= (uint)w || (uint)y >= (uint)h) return;
                var cell = BoardMask.Bit(x * h + y);
                if ((alive & cell).isEmpty) return;
                alive &= ~cell;
                gone |= cell;
                result.events.Add(new ClearEvent(bestTime, x, y, ClearEventKind.Destroyed, AdditionBlockType.None, board.ColourOfBit(x * h + y), AdditionBlockType.None, 0));
            }
        }
        board.ClearCells(gone);
        for (var i = 0; i < seqs.Length; i++) end = Math.Max(end, seqs[i].endMicros);
        result.clearingMicros = Math.Max(result.clearingMicros, end);
    }

    private void EnsureSteps(int n)
    {
        if (n <= _nextStep.Length) return;
        var grown = new int[Math.Max(n, _nextStep.Length * 2)];
        Array.Copy(_nextStep, grown, _nextStep.Length);
        _nextStep = grown;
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
