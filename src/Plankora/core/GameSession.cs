namespace Plankora;

/// <summary>
/// Everything that belongs to one game and to no other: the board's rules, the bar, the counters of a turn, the
/// revives and end flags, the held piece and its drop preview. The board controller makes a fresh one at every start
/// and restart, so nothing of a finished game can leak into the next. A saved game is written from the board model
/// and the bar and restored into them; the scene shows what is here.
/// </summary>
public sealed class GameSession
{
    public GameSession(int width, int height, int slots)
    {
        bar = new BarSlot[slots];
        state = GameState.New(LevelSpec.Plain(Math.Max(1, width), Math.Max(1, height)), new RuleRandom(0), dealFirstSet: false);
    }

    /// <summary>The game's rules state: every rule is decided on it, and the scene shows what it says.</summary>
    public GameState state;

    /// <summary>What the last turn did, written by the rules; reused turn after turn.</summary>
    public readonly TurnResult turn = new();

    /// <summary>The placed blocks and their colours; the drop preview is never in it.</summary>
    public BoardModel board => state.board;

    /// <summary>Shape and colour of the piece in each slot of the bar; an empty slot has no shape.</summary>
    public BarSlot[] bar { get; }

    /// <summary>Pieces of the current set not yet placed.</summary>
    public int cntGroupBlock;

    /// <summary>What the bar is waiting for to arrive.</summary>
    public DealArrival awaitedArrival;

    /// <summary>Clearing sequences still running.</summary>
    public int cntThreadDestroy;

    /// <summary>The clearing sequences the last drop started.</summary>
    public readonly ValueList<RowcolumnDestroy> listdestroy = new();

    /// <summary>Blocks still turning to stone at the end, and what runs when the last has crumbled.</summary>
    public int cntBlockRunEffect;
    public Action? callbackEffectDone;

    public bool isReviveOffer;
    public bool isEndGame;
    public bool isLockInput;

    /// <summary>The application went to the background; a held piece is let go on the next input step.</summary>
    public bool isPauseGame;

    /// <summary>The cell of the bomb that went off.</summary>
    public Vector2Int blastCell = Vector2Int.none;

    /// <summary>Lines the last drop cleared.</summary>
    public int linesLastDrop;

    /// <summary>Drops that cleared nothing.</summary>
    public int cntTurn;

    /// <summary>The piece held by the finger, and whether it is over a place where it can drop.</summary>
    public GroupBlockController? groupBlockSelected;
    public bool isGroupCanDrop;

    /// <summary>The pick-up animation has ended and the hit test runs.</summary>
    public bool isStartCheckPreviewDrop;

    /// <summary>The preview of the drop, one entry per block of the held piece, and the cells it stands on.</summary>
    public readonly List<BlockPreviewModel> previewBlocks = new();
    public BoardMask previewMask;

    /// <summary>The "No more moves" (or time-out) banner and the end screen of this game.</summary>
    public Plankora.Engine.GameObject? endBanner;
    public Plankora.Engine.GameObject? endScreen;

    /// <summary>The delays and routines this game started; cancelled when the next game starts or the board goes.</summary>
    public GameWork work = null!;

    /// <summary>The score reported to the leaderboard when this game ended (-1: none).</summary>
    public int reportedScore = -1;

    /// <summary>The stream the rules draw this game's pieces from; a saved game stores its <see cref="RuleRandom.state"/>.</summary>
    public RuleRandom dealRandom = null!;

    /// <summary>A running hash (FNV-1a, 64 bits) of every shape dealt in this game, in order.</summary>
    public ulong dealDigest { get; private set; } = FnvOffset;

    /// <summary>The digest as 16 hex digits.</summary>
    public string dealDigestHex => dealDigest.ToString("x16", System.Globalization.CultureInfo.InvariantCulture);

    private const ulong FnvOffset = 0xcbf29ce484222325UL;
    private const ulong FnvPrime = 0x100000001b3UL;

    /// <summary>Adds a dealt shape to the digest: its size, then its squares column by column.</summary>
    public void NoteDealt(TileStatus[,] shape)
    {
        int w = shape.GetLength(0), h = shape.GetLength(1);
        var d = Mix(Mix(dealDigest, (byte)w), (byte)h);
        for (var c = 0; c < w; c++)
            for (var r = 0; r < h; r++)
                d = Mix(d, (byte)shape[c, r]);
        dealDigest = Mix(d, 0xFF);
    }

    private static ulong Mix(ulong hash, byte value) => (hash ^ value) * FnvPrime;
}
