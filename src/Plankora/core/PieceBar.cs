using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Plankora.Engine;

namespace Plankora;

/// <summary>The bar of three slots: the shape catalogue, the rules' deals shown sliding in, the pick areas and the pieces' locks.</summary>
public sealed class PieceBar(GameLogicController game) : BoardPart(game)
{
    public const float deltaScaleBlockInbar = 0.42f;
    private const float SlideTime = RuleConstants.DealArrivalSeconds;

    /// <summary>Height of a slot's pick area in bar units; its width is the distance between slot centres.</summary>
    public const float PickAreaHeight = 4f;

    public Transform trBottomBar { get; private set; } = null!;
    public Transform posUIBar { get; private set; } = null!;

    internal void Attach()
    {
        trBottomBar = game.Part("trBottomBar");
        trSlotBlockBar = new Transform[trBottomBar.childCount];
        for (var i = 0; i < trSlotBlockBar.Length; i++) trSlotBlockBar[i] = trBottomBar.GetChild(i);
        groupBlockInBar = new GroupBlockController?[trSlotBlockBar.Length];
        posUIBar = game.Part("posUIBar");
        _dealRandom = new RuleRandom(world.seed);
    }

    public readonly List<GroupShapeBlock> shapes = new();

    /// <summary>The slot anchors: the children of "trBottomBar" when the root was created, in child order.</summary>
    public Transform[] trSlotBlockBar { get; private set; } = [];

    /// <summary>The piece last dealt into each slot; a dropped piece is back in the pool and counts as absent.</summary>
    public GroupBlockController?[] groupBlockInBar { get; private set; } = [];

    public Vector3 scaleBlockInBar;

    /// <summary>The rules' own draws (the shape and colour of every dealt piece), seeded by the run's seed; replaceable for tests.</summary>
    public RuleRandom dealRandom
    {
        get => _dealRandom;
        set
        {
            _dealRandom = value;
            session.dealRandom = value;
            session.state.UseDealStream(value);
        }
    }

    private RuleRandom _dealRandom = new(0);

    // The run's stream while a daily game deals from its day's.
    private RuleRandom? _runRandom;

    /// <summary>A daily game deals from its UTC day's stream, the same for everyone; any other game goes on with the run's.</summary>
    internal void DealFromTheDayOrTheRun(GameModeType mode)
    {
        if (mode == GameModeType.Daily)
        {
            gv.dailyDay = DailyChallenge.Today(DailyPlay.clock);
            _runRandom ??= _dealRandom;
            dealRandom = DailyChallenge.Stream(gv.dailyDay);
        }
        else if (_runRandom is { } run)
        {
            _runRandom = null;
            dealRandom = run;
        }
    }

    /// <summary>Dealt pieces are still sliding into the bar: the controls stay locked and no no-move verdict is drawn.</summary>
    public bool isDealing => session.awaitedArrival != DealArrival.None;

    internal void InitGroupShape()
    {
        var prefab = mgr.prefabMgr.GetPrefab(PrefabName.ShapesTile)
            ?? throw new InvalidOperationException("missing shape catalogue template 'Others/ShapesTiles'");
        var root = world.Instantiate(prefab, Vector3.Zero);
        try
        {
            var groups = ShapeTemplates.ReadTree(root);
            _catalogue = groups;
            shapes.Clear();
            foreach (var g in groups)
            {
                var group = new GroupShapeBlock();
                group.shapeMatrixs.AddRange(g);
                shapes.Add(group);
            }
        }
        finally
        {
            GameObject.Destroy(root);
        }
    }

    /// <summary>The catalogue as the rules read it: groups of variants.</summary>
    private IReadOnlyList<IReadOnlyList<TileStatus[,]>> _catalogue = [];

    /// <summary>The catalogue for a new rules state; none until it is read (the rules then use their own).</summary>
    internal IReadOnlyList<IReadOnlyList<TileStatus[,]>>? catalogue => _catalogue.Count > 0 ? _catalogue : null;

    /// <summary>Pieces of the current set not yet placed; reaching 0 deals a new set.</summary>
    public int CountGroupBlock
    {
        get => session.cntGroupBlock;
        set
        {
            session.cntGroupBlock = value;
            if (session.cntGroupBlock == 0 && !isRunningTutorial) GenerateNewGroupBlock();
        }
    }

    /// <summary>The rules deal a full set; all three slide in from beyond the right edge of the screen.</summary>
    public void GenerateNewGroupBlock()
    {
        session.state.DealSet();
        ShowDealtSet();
    }

    /// <summary>The set the rules have just dealt slides into the bar; its arrival unlocks and runs the no-move test.</summary>
    internal void ShowDealtSet()
    {
        LockGameControl(true);
        session.cntGroupBlock = trSlotBlockBar.Length;
        session.awaitedArrival = DealArrival.Set;
        var startX = StartXBeyondScreen();
        var dealt = session.state.bar;
        for (var i = 0; i < trSlotBlockBar.Length && i < dealt.Length; i++)
        {
            if (dealt[i].shape is not { } shape) continue;
            session.NoteDealt(shape);
            SlideIntoSlot(i, shape, startX, dealt[i].colour);
        }
    }

    /// <summary>Deals one piece of the given shape, in a colour the rules draw, into a slot; no no-move test follows its arrival.</summary>
    public void Generate1GroupBlock(int slot, TileStatus[,] shape)
    {
        LockGameControl(true);
        session.cntGroupBlock = 1;
        if (session.awaitedArrival == DealArrival.None) session.awaitedArrival = DealArrival.Single;
        var colour = Dealer.DrawColour(dealRandom);
        session.state.SetSlot(slot, shape, colour);
        session.NoteDealt(shape);
        SlideIntoSlot(slot, shape, StartXBeyondScreen(), colour);
    }

    /// <summary>
    /// Run every frame. The deal has arrived when no piece in the bar is still moving on its own: a piece the
    /// player picked mid-slide counts as arrived, so the deal never hangs on a slide that was cut short.
    /// A set's arrival unlocks and runs the no-move test; a single piece's only unlocks.
    /// </summary>
    internal void CheckDealtArrived()
    {
        if (session.awaitedArrival == DealArrival.None) return;
        for (var i = 0; i < groupBlockInBar.Length; i++)
        {
            var piece = groupBlockInBar[i];
            if (IsPieceInSlot(piece, i) && piece != drag.groupBlockSelected && world.tweens.IsTweening(piece.transform, TweenProperty.Position)) return;
        }
        var arrived = session.awaitedArrival;
        session.awaitedArrival = DealArrival.None;
        LockGameControl(false);
        if (arrived == DealArrival.Set) CheckAllGroupBlockCanDrop();
    }

    /// <summary>
    /// Puts a stored bar back: each slot with a shape gets its piece in its stored colour, sliding in like a set;
    /// their arrival unlocks and runs the no-move test. A stored bar with no piece at all deals a new set, since
    /// nothing else could ever let that game go on.
    /// </summary>
    public void RestoreBar(ReadOnlySpan<BarSlot> slots)
    {
        var n = 0;
        for (var i = 0; i < slots.Length && i < trSlotBlockBar.Length; i++)
            if (!slots[i].isEmpty) n++;
        if (n == 0)
        {
            GenerateNewGroupBlock();
            return;
        }
        LockGameControl(true);
        session.cntGroupBlock = n;
        session.awaitedArrival = DealArrival.Set;
        var startX = StartXBeyondScreen();
        for (var i = 0; i < slots.Length && i < trSlotBlockBar.Length; i++)
        {
            session.state.SetSlot(i, slots[i].shape, slots[i].colour);
            if (!slots[i].isEmpty) SlideIntoSlot(i, slots[i].shape!, startX, slots[i].colour);
        }
    }

    private float StartXBeyondScreen() =>
        trBottomBar.InverseTransformPoint(new Vector3(gv.screenWidth + 2f, 0f, 0f)).X;

    /// <summary>A new piece of the rules' shape and colour in a slot, starting at <paramref name="startX"/> and sliding to the slot over 0.5 s.</summary>
    private void SlideIntoSlot(int slot, TileStatus[,] shape, float startX, int colour)
    {
        // A piece still sitting in the slot makes way (the single-piece deals of a revive replace the bar).
        var old = groupBlockInBar[slot];
        if (IsPieceInSlot(old, slot))
        {
            old.RealeaseBlockChild();
            SimplePool.Despawn(old.gameObject);
        }
        var prefab = mgr.prefabMgr.GetPrefab(PrefabName.GroupBlock) ?? throw new InvalidOperationException("missing template 'Blocks/GroupBlockPrefab'");
        var go = SimplePool.Spawn(prefab, trBottomBar.position, 0f);
        go.transform.SetParent(trBottomBar, false);
        go.transform.localScale = scaleBlockInBar;
        go.transform.localRotation = 0f;
        var s = trSlotBlockBar[slot].localPosition;
        go.transform.localPosition = new Vector3(startX + s.X, s.Y, s.Z);
        var piece = go.GetComponent<GroupBlockController>()!;
        piece.GenerateBlock(shape, cells.spacingTile, colour, dealRandom);
        piece.indexBar = slot;
        groupBlockInBar[slot] = piece;
        session.bar[slot] = new BarSlot(shape, piece.blockType);
        world.tweens.LocalMoveX(go.transform, s.X, SlideTime).SetEase(Ease.Linear);
    }

    /// <summary>The pieces in the bar go back to the pool (a reset).</summary>
    internal void ReleasePieces()
    {
        for (var i = 0; i < groupBlockInBar.Length; i++)
        {
            var piece = groupBlockInBar[i];
            if (IsPieceInSlot(piece, i))
            {
                piece.RealeaseBlockChild();
                SimplePool.Despawn(piece.gameObject);
            }
            groupBlockInBar[i] = null;
        }
    }

    /// <summary>
    /// The slot still holds this piece. Pieces are pooled, so a reference left behind by a piece that went back to
    /// the pool may meanwhile name a piece dealt into another slot.
    /// </summary>
    public static bool IsPieceInSlot([NotNullWhen(true)] GroupBlockController? piece, int slot) =>
        piece is not null && piece.gameObject.activeSelf && piece.indexBar == slot;

    /// <summary>A slot's pick area in bar coordinates: a rectangle round the slot, as wide as the slot spacing.</summary>
    public BoardRect GetPickRect(int slot)
    {
        var p = trSlotBlockBar[slot].localPosition;
        // The slots run along x under the board, or down beside it in a wide window.
        var d = trSlotBlockBar.Length > 1 ? trSlotBlockBar[1].localPosition - trSlotBlockBar[0].localPosition : new Vector3(BoardCells.BoardWidth / 3f, 0f, 0f);
        var down = MathF.Abs(d.Y) > MathF.Abs(d.X);
        var w = down ? PickAreaHeight : MathF.Abs(d.X);
        var h = down ? MathF.Abs(d.Y) : PickAreaHeight;
        return new BoardRect(p.X - w * 0.5f, p.Y - h * 0.5f, p.X + w * 0.5f, p.Y + h * 0.5f);
    }

    /// <summary>A slot's pick area in world coordinates.</summary>
    public BoardRect GetPickRectWorld(int slot)
    {
        var r = GetPickRect(slot);
        var a = trBottomBar.TransformPoint(new Vector3(r.xMin, r.yMin, 0f));
        var b = trBottomBar.TransformPoint(new Vector3(r.xMax, r.yMax, 0f));
        return new BoardRect(a.X, a.Y, b.X, b.Y);
    }

    /// <summary>The piece whose slot's pick area holds the world point, or none.</summary>
    public GroupBlockController? GetPieceAt(Vector3 worldPos)
    {
        var p = trBottomBar.InverseTransformPoint(worldPos);
        for (var i = 0; i < groupBlockInBar.Length; i++)
        {
            var piece = groupBlockInBar[i];
            if (IsPieceInSlot(piece, i) && GetPickRect(i).Contains(p.X, p.Y)) return piece;
        }
        return null;
    }

    /// <summary>Where block k of the piece must be for the piece to land with its shape's corner on cell (ax, ay).</summary>
    public Vector3 GetDropWorldPos(GroupBlockController piece, int k, int ax, int ay)
    {
        var sq = piece.blockSquares[k];
        return cells.GetWorldPosFromIndex(ax + sq.x, ay + sq.y);
    }

    /// <summary>The pointer position (world) that, once the piece has caught up with it, lands the piece on anchor (ax, ay).</summary>
    public Vector3 GetPointerWorldForDrop(GroupBlockController piece, int ax, int ay) =>
        cells.ShapeCentreWorld(piece.matrixBlockChilds, ax, ay) - drag.distaneToTouch;

    /// <summary>The fit test: also locks a piece that fits nowhere and unlocks one that fits.</summary>
    public bool CheckGroupblockCanDrop(GroupBlockController piece)
    {
        if (boardModel.Fits(piece.ShapeFor(boardModel)))
        {
            piece.DeactiveOverlay();
            return true;
        }
        piece.ActiveOverlay();
        return false;
    }

    /// <summary>
    /// The no-move test over the pieces in the bar. Every piece's lock is refreshed; the verdict (revive offer or
    /// end of game) is only drawn from a settled board: not while lines still clear, nor while dealt pieces are
    /// still sliding in, nor while a revive offer is open. Each of those ends by running this test again.
    /// </summary>
    public void CheckAllGroupBlockCanDrop()
    {
        var anyPiece = false;
        for (var i = 0; i < groupBlockInBar.Length; i++)
        {
            var piece = groupBlockInBar[i];
            if (!IsPieceInSlot(piece, i)) continue;
            anyPiece = true;
            CheckGroupblockCanDrop(piece);
        }
        if (!anyPiece) return;
        if (session.cntThreadDestroy > 0 || isDealing || session.isReviveOffer) return;
        // The verdict is the rules': a board laid out outside a turn gets it drawn now.
        session.state.ReviewNoMove();
        game.OnNoMove();
    }
}
