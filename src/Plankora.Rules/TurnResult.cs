namespace Plankora;

/// <summary>
/// What one turn (a drop, a revive or a tick) did, written by the rules into a buffer the caller owns and reuses:
/// the cells placed, the full lines and their clearing sequences, every hit of the clearing in the order it goes,
/// the points, whether the goals moved, whether a new set was dealt, and the verdict. The screens animate it and
/// decide nothing.
/// </summary>
public sealed class TurnResult
{
    /// <summary>The move was played; when false, <see cref="refusal"/> says why and nothing changed.</summary>
    public bool legal;
    public string? refusal;

    public Move move;

    /// <summary>Colour of the dropped piece.</summary>
    public int colour;

    /// <summary>The cells the piece took, in its block order.</summary>
    public readonly ValueList<Vector2Int> placed = new();

    /// <summary>Lines completed at once, and which: bit x of the columns, bit y of the rows.</summary>
    public int linesCleared;
    public uint fullColumns;
    public uint fullRows;

    /// <summary>The clearing sequences in start order (the lines' first, then those of the rockets they set off).</summary>
    public readonly ValueList<ClearSequence> sequences = new();

    /// <summary>Every hit, in the order the rules play them.</summary>
    public readonly ValueList<ClearEvent> events = new();

    /// <summary>When the last sequence has run out, after the drop (microseconds).</summary>
    public long clearingMicros;

    public int points;

    /// <summary>The score after the turn.</summary>
    public int score;

    /// <summary>A goal's progress moved in this turn.</summary>
    public bool goalsChanged;

    /// <summary>The bar was empty after the drop and a new set was dealt.</summary>
    public bool dealtSet;

    /// <summary>Seconds time bonuses gave back in this turn.</summary>
    public int timeBonusSeconds;

    public Verdict verdict;

    /// <summary>The game is over (a no-move verdict with a revive left is an offer, not the end).</summary>
    public bool isOver;

    /// <summary>A no-move verdict with a revive left: the offer opens.</summary>
    public bool reviveOffered;

    /// <summary>The bomb that went off, or none.</summary>
    public Vector2Int blastCell = Vector2Int.none;

    /// <summary>The corner of a 5 x 5 revive's area.</summary>
    public Vector2Int reviveCorner = Vector2Int.none;

    public void Reset()
    {
        legal = false;
        refusal = null;
        move = default;
        colour = -1;
        placed.Clear();
        linesCleared = 0;
        fullColumns = 0;
        fullRows = 0;
        sequences.Clear();
        events.Clear();
        clearingMicros = 0;
        points = 0;
        score = 0;
        goalsChanged = false;
        dealtSet = false;
        timeBonusSeconds = 0;
        verdict = Verdict.GoOn;
        isOver = false;
        reviveOffered = false;
        blastCell = Vector2Int.none;
        reviveCorner = Vector2Int.none;
    }
}
