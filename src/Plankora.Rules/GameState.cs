namespace Plankora;

/// <summary>
/// One game as a plain value: the board's cells with their colours and special objects, the bar, the score, the
/// revives left, a timed level's clock, the level's goals, the rule stream and the verdict. Everything the rules
/// decide is a function of it and of the moves played on it; it holds no scene object, clock or effect random.
/// </summary>
public sealed class GameState
{
    private readonly IReadOnlyList<IReadOnlyList<TileStatus[,]>> _catalogue;
    private readonly PieceShape[][] _compiled;
    private readonly CellObject[] _objects;
    private readonly byte[] _objectCount;
    private readonly BarPiece[] _bar = new BarPiece[RuleConstants.SlotCount];
    private readonly Goal[] _goals;
    private readonly ClearingRun _clearing;
    private BoardMask _specialCells;
    private RuleRandom _deal;

    private GameState(int width, int height, IReadOnlyList<IReadOnlyList<TileStatus[,]>> catalogue, RuleRandom deal, Goal[] goals)
    {
        board = new BoardModel(width, height);
        _catalogue = catalogue;
        _compiled = new PieceShape[catalogue.Count][];
        for (var g = 0; g < catalogue.Count; g++)
        {
            _compiled[g] = new PieceShape[catalogue[g].Count];
            for (var v = 0; v < catalogue[g].Count; v++) _compiled[g][v] = PieceShape.Compile(catalogue[g][v], height);
        }
        _objects = new CellObject[width * height * RuleConstants.MaxObjectsPerCell];
        _objectCount = new byte[width * height];
        _deal = deal;
        startState = deal.state;
        _goals = goals;
        _clearing = new ClearingRun(this);
    }

    /// <summary>
    /// A new game of <paramref name="level"/> on the rule stream <paramref name="deal"/> (the game's own: it is
    /// advanced by every deal), with its first set dealt unless <paramref name="dealFirstSet"/> is false.
    /// </summary>
    public static GameState New(LevelSpec level, RuleRandom deal, IReadOnlyList<IReadOnlyList<TileStatus[,]>>? catalogue = null, bool dealFirstSet = true)
    {
        var goals = new Goal[level.goals.Count];
        for (var i = 0; i < goals.Length; i++) goals[i] = new Goal(level.goals[i].type, level.goals[i].target);
        var s = new GameState(level.width, level.height, catalogue ?? ShapeCatalogue.Shipped, deal, goals)
        {
            isLevel = level.isLevel,
            timeLimit = level.timeLimit,
            timeLeft = level.timeLimit,
        };
        for (var x = 0; x < level.width; x++)
        {
            for (var y = 0; y < level.height; y++)
            {
                var cell = x * level.height + y;
                if (level.colours[cell] < 0) continue;
                s.PutBlock(x, y, level.colours[cell], level.objects[cell]);
            }
        }
        if (dealFirstSet) s.DealSet();
        return s;
    }

    public BoardModel board { get; }
    public int width => board.width;
    public int height => board.height;

    /// <summary>The stream's state when the game began (a replay starts from it).</summary>
    public RuleRandomState startState { get; private set; }

    /// <summary>The rule stream the game deals from.</summary>
    public RuleRandom dealRandom => _deal;

    public ReadOnlySpan<BarPiece> bar => _bar;
    public IReadOnlyList<Goal> goals => _goals;
    public IReadOnlyList<IReadOnlyList<TileStatus[,]>> catalogue => _catalogue;

    public bool isLevel { get; private set; }
    public int score { get; private set; }
    public int revivesLeft { get; private set; } = RuleConstants.MaxRevive;
    public int timeLimit { get; private set; }
    public int timeLeft { get; private set; }

    /// <summary>Game time (on the countdown's axis) until which the countdown stands still.</summary>
    public double countdownPausedUntil { get; private set; }

    /// <summary>Drops played.</summary>
    public int turns { get; private set; }

    public Verdict verdict { get; private set; }
    public bool isOver { get; private set; }

    /// <summary>Nothing fits and a revive is on offer: the next step is a revive or the end.</summary>
    public bool isReviveOffer { get; private set; }

    /// <summary>Game time (on the countdown's axis) the open offer is shown from: once the turn's clearing has run
    /// and its new set has arrived. The countdown runs until then.</summary>
    public double reviveOfferFrom { get; private set; }

    /// <summary>Every goal is met (a level with goals only).</summary>
    public bool isLevelWon => _goals.Length > 0 && Array.TrueForAll(_goals, g => g.isPassed);

    /// <summary>The special objects on the block of a cell, first put on first.</summary>
    public ReadOnlySpan<CellObject> ObjectsAt(int x, int y)
    {
        if (!board.IsInside(x, y)) return [];
        var cell = board.BitOf(x, y);
        return _objects.AsSpan(cell * RuleConstants.MaxObjectsPerCell, _objectCount[cell]);
    }

    /// <summary>Cells whose blocks carry special objects.</summary>
    public BoardMask specialCells => _specialCells & board.occupied;

    // ---- setting a game up ----

    /// <summary>Puts a block with its objects into an empty cell (a level's board, a restored game).</summary>
    public void PutBlock(int x, int y, int colour, ReadOnlySpan<CellObject> objs)
    {
        if (board.IsOccupied(x, y)) throw new InvalidOperationException($"cell ({x}, {y}) is not empty");
        if (objs.Length > RuleConstants.MaxObjectsPerCell) throw new ArgumentException($"a block carries at most {RuleConstants.MaxObjectsPerCell} objects", nameof(objs));
        board.Set(x, y, colour);
        var cell = board.BitOf(x, y);
        _objectCount[cell] = (byte)objs.Length;
        var brick = false;
        for (var k = 0; k < objs.Length; k++)
        {
            _objects[cell * RuleConstants.MaxObjectsPerCell + k] = objs[k];
            brick |= objs[k].kind == AdditionBlockType.Brick;
        }
        if (objs.Length > 0) _specialCells |= board.CellMask(x, y);
        board.SetLineBlocker(x, y, brick);
    }

    /// <summary>Puts one more special object on a placed block (a prepared board).</summary>
    public void AddObject(int x, int y, CellObject o)
    {
        if (!board.IsOccupied(x, y)) throw new InvalidOperationException($"cell ({x}, {y}) holds no block");
        var cell = board.BitOf(x, y);
        if (_objectCount[cell] >= RuleConstants.MaxObjectsPerCell) throw new InvalidOperationException($"a block carries at most {RuleConstants.MaxObjectsPerCell} objects");
        _objects[cell * RuleConstants.MaxObjectsPerCell + _objectCount[cell]++] = o;
        _specialCells |= board.CellMask(x, y);
        if (o.kind == AdditionBlockType.Brick) board.SetLineBlocker(x, y, true);
    }

    /// <summary>Puts a piece into a slot (a restored bar); an empty shape empties the slot.</summary>
    public void SetSlot(int slot, TileStatus[,]? shape, int colour) =>
        _bar[slot] = shape is null ? default : new BarPiece(shape, PieceShape.Compile(shape, height), colour);

    /// <summary>A restored game's score, revives, clock and stream.</summary>
    public void Restore(int score, int revivesLeft, int timeLeft, RuleRandomState? deal)
    {
        this.score = score;
        this.revivesLeft = revivesLeft;
        if (timeLimit > 0) this.timeLeft = Math.Clamp(timeLeft, 0, timeLimit);
        if (deal is { } d) _deal.state = d;
        startState = _deal.state;
        SetGoal(ConditionPassLevelType.TargetScore, score, add: false);
    }

    /// <summary>Deals from another stream from now on (a test's scripted one).</summary>
    public void UseDealStream(RuleRandom deal) => _deal = deal;

    /// <summary>Empties a cell of a board being set up (a prepared board).</summary>
    public void ClearCell(int x, int y)
    {
        if (board.IsInside(x, y)) RemoveBlock(x, y);
    }

    /// <summary>Sets the revives left (a mode or a prepared game that offers fewer).</summary>
    public void SetRevivesLeft(int n) => revivesLeft = Math.Max(0, n);

    /// <summary>Sets a countdown of <paramref name="limit"/> seconds with <paramref name="left"/> to go (0 for none).</summary>
    public void SetClock(int left, int limit)
    {
        timeLimit = Math.Max(0, limit);
        timeLeft = Math.Clamp(left, 0, timeLimit);
    }

    /// <summary>
    /// Draws the no-move verdict on the board as it stands (a prepared board, a bar dealt outside a turn): with
    /// nothing in the bar that fits, a revive is offered while one is left, otherwise the game ends.
    /// </summary>
    public Verdict ReviewNoMove()
    {
        if (isOver || isReviveOffer || AnyPieceFits()) return verdict;
        if (revivesLeft > 0)
        {
            revivesLeft--;
            isReviveOffer = true;
            reviveOfferFrom = 0;
            verdict = Verdict.NoMove;
        }
        else
        {
            End(Verdict.NoMove);
        }
        return verdict;
    }

    /// <summary>Deals a full set from the rule stream: per slot a shape, then a colour.</summary>
    public void DealSet()
    {
        for (var i = 0; i < _bar.Length; i++)
        {
            var (g, v) = Dealer.DrawShape(_deal, width, _catalogue);
            _bar[i] = new BarPiece(_catalogue[g][v], _compiled[g][v], Dealer.DrawColour(_deal));
        }
    }

    // ---- playing ----

    /// <summary>Why <paramref name="move"/> cannot be played now, or null when it can.</summary>
    public string? RefusalOf(in Move move)
    {
        if (isOver) return "the game is over";
        if (isReviveOffer) return "a revive offer is open";
        if ((uint)move.slot >= (uint)_bar.Length) return $"slot {move.slot} does not exist";
        ref readonly var piece = ref _bar[move.slot];
        if (piece.isEmpty) return $"slot {move.slot} is empty";
        if (!board.FitsAt(piece.compiled, move.x, move.y)) return $"the piece of slot {move.slot} does not fit at ({move.x}, {move.y})";
        return null;
    }

    /// <summary>Plays a drop: places it, counts the bombs down, clears the lines it completed, scores, deals a new
    /// set when the bar is empty, and draws the verdict on the settled board. Writes everything into
    /// <paramref name="result"/>; an illegal move changes nothing.</summary>
    public Verdict Apply(in Move move, TurnResult result)
    {
        result.Reset();
        result.move = move;
        if (RefusalOf(move) is { } why)
        {
            result.refusal = why;
            result.verdict = verdict;
            result.isOver = isOver;
            return verdict;
        }
        result.legal = true;
        var piece = _bar[move.slot];
        _bar[move.slot] = default;
        result.colour = piece.colour;
        var placed = board.Placement(piece.compiled, move.x, move.y);
        var rest = placed;
        while (!rest.isEmpty)
        {
            var bit = rest.lowest;
            rest = rest.withoutLowest;
            int x = bit / height, y = bit % height;
            board.Set(x, y, piece.colour);
            result.placed.Add(new Vector2Int(x, y));
        }
        turns++;
        CountDownBombs();

        var n = board.FullLines(BoardMask.Zero, out var columns, out var rows);
        result.linesCleared = n;
        result.fullColumns = columns;
        result.fullRows = rows;
        var points = BoardModel.PointsForDrop(piece.compiled.blockCount, n);
        if (n == 0)
        {
            AddScore(points, result);
        }
        else
        {
            // The blocks of the full lines are shown in the dropped piece's colour before they go, but they count
            // (and stay, when ice keeps one) as the colour they were made with.
            PlanSequences(result);
            AddScore(points, result);
            _clearing.Run(result, move.time);
        }
        if (BarIsEmpty())
        {
            DealSet();
            result.dealtSet = true;
        }
        return Settle(result);
    }

    private readonly ValueList<RowcolumnDestroy> _plan = new();

    /// <summary>The lines' sequences as the board plans them, each starting with the drop.</summary>
    private void PlanSequences(TurnResult result)
    {
        _plan.Clear();
        board.PlanLines(result.fullColumns, result.fullRows, result.placed, _plan);
        for (var i = 0; i < _plan.Count; i++)
        {
            var (d, cell) = (_plan[i].direction, _plan[i].posStartDestroy);
            result.sequences.Add(new ClearSequence(d, cell, 0, BoardModel.ReachOf(d, cell.x, cell.y, width, height), false));
        }
    }

    private bool BarIsEmpty()
    {
        for (var i = 0; i < _bar.Length; i++)
            if (!_bar[i].isEmpty) return false;
        return true;
    }

    /// <summary>The board has settled: a won level beats a bomb blast, which beats no move.</summary>
    private Verdict Settle(TurnResult result)
    {
        if (!isOver && FirstDueBomb() is { } blast)
        {
            result.blastCell = blast;
            End(Verdict.BombBlast);
        }
        if (!isOver && !AnyPieceFits())
        {
            if (revivesLeft > 0)
            {
                revivesLeft--;
                isReviveOffer = true;
                var settles = Math.Max(result.clearingMicros / 1e6, result.dealtSet ? RuleConstants.DealArrivalSeconds : 0);
                reviveOfferFrom = (result.move.time > 0 ? result.move.time : 0) + settles;
                verdict = Verdict.NoMove;
                result.reviveOffered = true;
            }
            else
            {
                End(Verdict.NoMove);
            }
        }
        result.verdict = verdict;
        result.isOver = isOver;
        result.score = score;
        return verdict;
    }

    /// <summary>Whether any piece in the bar fits somewhere; an empty bar fits nothing.</summary>
    public bool AnyPieceFits()
    {
        for (var i = 0; i < _bar.Length; i++)
            if (!_bar[i].isEmpty && board.Fits(_bar[i].compiled)) return true;
        return false;
    }

    private Vector2Int? FirstDueBomb()
    {
        var cells = specialCells;
        while (!cells.isEmpty)
        {
            var bit = cells.lowest;
            cells = cells.withoutLowest;
            var objs = _objects.AsSpan(bit * RuleConstants.MaxObjectsPerCell, _objectCount[bit]);
            foreach (var o in objs)
                if (IsBomb(o.kind) && o.value <= 0) return new Vector2Int(bit / height, bit % height);
        }
        return null;
    }

    private static bool IsBomb(AdditionBlockType kind) => kind is AdditionBlockType.BombCountdown or AdditionBlockType.BombIce;

    private void CountDownBombs()
    {
        var cells = specialCells;
        while (!cells.isEmpty)
        {
            var bit = cells.lowest;
            cells = cells.withoutLowest;
            var objs = _objects.AsSpan(bit * RuleConstants.MaxObjectsPerCell, _objectCount[bit]);
            for (var k = 0; k < objs.Length; k++)
                if (IsBomb(objs[k].kind)) objs[k] = objs[k] with { value = Math.Max(0, objs[k].value - 1) };
        }
    }

    private void End(Verdict why)
    {
        verdict = why;
        isOver = true;
        isReviveOffer = false;
    }

    // ---- score and goals ----

    private void AddScore(int points, TurnResult result)
    {
        result.points += points;
        score += points;
        if (SetGoal(ConditionPassLevelType.TargetScore, score, add: false)) result.goalsChanged = true;
    }

    /// <summary>Counts toward a goal while the game runs; the last goal met wins the level. True when a goal moved.</summary>
    internal bool SetGoal(ConditionPassLevelType type, int value, bool add)
    {
        if (isOver) return false;
        var moved = false;
        foreach (var g in _goals)
        {
            if (g.type != type) continue;
            g.progress = add ? g.progress + value : value;
            moved = true;
        }
        if (moved && isLevelWon) End(Verdict.LevelWon);
        return moved;
    }

    // ---- what the clearing does to a cell ----

    internal int ObjectCount(int bit) => _objectCount[bit];

    internal ref CellObject ObjectRef(int bit, int k) => ref _objects[bit * RuleConstants.MaxObjectsPerCell + k];

    internal void DropLastObject(int bit) => _objectCount[bit]--;

    /// <summary>Empties a cell: its block and its objects go.</summary>
    internal void RemoveBlock(int x, int y)
    {
        var bit = board.BitOf(x, y);
        board.Clear(x, y);
        _objectCount[bit] = 0;
        _specialCells &= ~board.CellMask(x, y);
    }

    /// <summary>A time bonus broke at <paramref name="at"/> (game time): seconds back on the clock, up to its limit,
    /// and the countdown waits while the bar fills. Returns the seconds given.</summary>
    internal int GiveTimeBonus(int seconds, double at)
    {
        if (isOver || timeLimit <= 0 || timeLeft >= timeLimit) return 0;
        var before = timeLeft;
        timeLeft = Math.Min(timeLimit, timeLeft + seconds);
        countdownPausedUntil = Math.Max(countdownPausedUntil, at + RuleConstants.TimeBonusPauseSeconds);
        return timeLeft - before;
    }

    // ---- the clock ----

    /// <summary>One second of a timed level's countdown has come at game time <paramref name="time"/>: a second
    /// off unless the countdown stands still (an open revive offer, a bonus filling the bar, a 5 x 5 revive).</summary>
    public Verdict Tick(double time)
    {
        if (timeLimit <= 0 || isOver || isReviveOffer && time >= reviveOfferFrom || time < countdownPausedUntil) return verdict;
        timeLeft--;
        if (timeLeft <= 0)
        {
            timeLeft = 0;
            End(Verdict.TimeOut);
        }
        return verdict;
    }

    // ---- revives ----

    /// <summary>The stream a revive draws from: seeded from the deal stream's state, which it leaves alone.</summary>
    public RuleRandom ReviveRandom() => _deal.Fork();

    /// <summary>The corner the 5 x 5 revive would clear now (it never reaches the last column or the top row).</summary>
    public Vector2Int ReviveCorner() => ReviveCornerFrom(ReviveRandom());

    private Vector2Int ReviveCornerFrom(RuleRandom r)
    {
        var a = r.Next(0, Math.Max(1, width - RuleConstants.ReviveAreaSize));
        var b = r.Next(0, Math.Max(1, height - RuleConstants.ReviveAreaSize));
        return new Vector2Int(a, b);
    }

    /// <summary>Answers an open offer with a revive of <paramref name="kind"/> at game time <paramref name="time"/>;
    /// refused unless an offer is open. The verdict that follows is drawn on the revived board.</summary>
    public Verdict Revive(ReviveKind kind, TurnResult result, double time = 0)
    {
        result.Reset();
        if (!isReviveOffer || isOver)
        {
            result.refusal = "a revive is legal only while its offer is open";
            result.verdict = verdict;
            result.isOver = isOver;
            return verdict;
        }
        result.legal = true;
        isReviveOffer = false;
        verdict = Verdict.GoOn;
        var r = ReviveRandom();
        if (kind == ReviveKind.ThreeSingles)
        {
            var single = _catalogue[0][0];
            for (var i = 0; i < _bar.Length; i++) _bar[i] = new BarPiece(single, _compiled[0][0], Dealer.DrawColour(r));
        }
        else
        {
            var corner = ReviveCornerFrom(r);
            result.reviveCorner = corner;
            countdownPausedUntil = Math.Max(countdownPausedUntil, time + RuleConstants.ReviveAreaPauseSeconds);
            _clearing.RunArea(result, corner, time);
        }
        return Settle(result);
    }

    /// <summary>The open offer was declined or ran out: the game is over with no move.</summary>
    public Verdict DeclineRevive()
    {
        if (isReviveOffer) End(Verdict.NoMove);
        return verdict;
    }

    /// <summary>The game ends for a reason decided outside the board (the player left).</summary>
    public void Abandon()
    {
        if (!isOver) End(verdict == Verdict.GoOn ? Verdict.NoMove : verdict);
    }

    // ---- for solvers and checks ----

    /// <summary>SHA-256 of the state in a fixed text form (board, objects, bar, counters, goals, stream, verdict), as hex.</summary>
    public string Digest()
    {
        var t = new System.Text.StringBuilder();
        t.Append(width).Append('x').Append(height).Append('\n');
        for (var x = 0; x < width; x++)
        {
            for (var y = 0; y < height; y++)
            {
                t.Append(board.ColourAt(x, y));
                foreach (var o in ObjectsAt(x, y)) t.Append(':').Append((int)o.kind).Append('=').Append(o.value);
                t.Append(' ');
            }
            t.Append('\n');
        }
        foreach (var p in _bar)
        {
            t.Append("slot ");
            if (p.isEmpty) t.Append('-');
            else t.Append(p.colour).Append(' ').Append(p.compiled.width).Append('x').Append(p.compiled.height).Append(' ').Append(p.compiled.cells);
            t.Append('\n');
        }
        foreach (var g in _goals) t.Append("goal ").Append((int)g.type).Append(' ').Append(g.progress).Append('/').Append(g.target).Append('\n');
        var d = _deal.state;
        t.Append(System.FormattableString.Invariant($"score {score} revives {revivesLeft} time {timeLeft}/{timeLimit} turns {turns} verdict {verdict} over {isOver}\n"));
        t.Append(System.FormattableString.Invariant($"stream {d.s0:x8} {d.s1:x8} {d.s2:x8} {d.s3:x8}\n"));
        return Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(t.ToString())));
    }

    /// <summary>A copy that plays on by itself (a hint solver tries moves on it).</summary>
    public GameState Clone()
    {
        var c = new GameState(this, new RuleRandom(1) { state = _deal.state });
        c.CopyFrom(this);
        return c;
    }

    private GameState(GameState like, RuleRandom deal)
    {
        board = new BoardModel(like.width, like.height);
        _catalogue = like._catalogue;
        _compiled = like._compiled;
        _objects = new CellObject[like._objects.Length];
        _objectCount = new byte[like._objectCount.Length];
        _deal = deal;
        _goals = Array.ConvertAll(like._goals, g => g.Copy());
        _clearing = new ClearingRun(this);
    }

    /// <summary>
    /// Becomes <paramref name="other"/> again (same board size and goals): board, objects, bar, counters, goals and
    /// the stream's state. Allocates nothing, so a solver or a benchmark can reset a position cheaply.
    /// </summary>
    public void CopyFrom(GameState other)
    {
        if (other.width != width || other.height != height || other._goals.Length != _goals.Length)
            throw new ArgumentException("a state copies only a state of its own board size and goals", nameof(other));
        board.CopyFrom(other.board);
        // Objects live only on special cells: copy those, and forget ours.
        var cells = _specialCells | other._specialCells;
        while (!cells.isEmpty)
        {
            var bit = cells.lowest;
            cells = cells.withoutLowest;
            _objectCount[bit] = other._objectCount[bit];
            Array.Copy(other._objects, bit * RuleConstants.MaxObjectsPerCell, _objects, bit * RuleConstants.MaxObjectsPerCell, RuleConstants.MaxObjectsPerCell);
        }
        _specialCells = other._specialCells;
        Array.Copy(other._bar, _bar, _bar.Length);
        for (var i = 0; i < _goals.Length; i++) _goals[i].progress = other._goals[i].progress;
        _deal.state = other._deal.state;
        isLevel = other.isLevel;
        score = other.score;
        revivesLeft = other.revivesLeft;
        timeLimit = other.timeLimit;
        timeLeft = other.timeLeft;
        countdownPausedUntil = other.countdownPausedUntil;
        turns = other.turns;
        verdict = other.verdict;
        isOver = other.isOver;
        isReviveOffer = other.isReviveOffer;
        reviveOfferFrom = other.reviveOfferFrom;
        startState = other.startState;
    }
}
