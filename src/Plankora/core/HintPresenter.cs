using System.Numerics;
using Plankora.Engine;

namespace Plankora;

/// <summary>
/// Shows a hint on its board: the solver's best next drop for the bar as it stands, as a faint copy of the piece on
/// its cells and the tutorial's hand dragging it there, after a bulb has flown from the button to the cells. It only
/// reads the board: the rules, the deals and a replay are the same whether or not a hint was shown. The hint goes
/// once the board or the piece changes, or the game restarts or ends.
/// </summary>
public sealed class HintPresenter : Component
{
    private const float GhostAlpha = 0.45f;
    private const float GhostPulse = 0.2f;
    private const float PulsePeriod = 1.2f;

    private readonly Solver _solver = new();
    private PieceShape[] _shapes = [];
    private GameLogicController _board = null!;
    private GameObject? _hands;
    private GameObject? _ghost;
    private SpriteRenderer[] _ghostSquares = [];
    private GroupBlockController? _piece;
    private BoardMask _occupiedAtShow;
    private float _pulse;

    /// <summary>The drop shown, or none.</summary>
    public Placement? shown { get; private set; }

    /// <summary>The board's presenter, made on first use.</summary>
    public static HintPresenter For(GameLogicController board) =>
        board.gameObject.GetComponent<HintPresenter>() ?? board.gameObject.AddComponent<HintPresenter>();

    protected override void Awake()
    {
        _board = gameObject.GetComponent<GameLogicController>() ?? throw new InvalidOperationException("a hint needs its board");
        var ev = GameMgr.instance?.gameEvents;
        if (ev is not null)
        {
            ev.onRestart += OnRestart;
            ev.onNextLevel += OnRestart;
        }
    }

    protected override void OnDestroy()
    {
        var ev = GameMgr.instance?.gameEvents;
        if (ev is not null)
        {
            ev.onRestart -= OnRestart;
            ev.onNextLevel -= OnRestart;
        }
    }

    protected override void OnDisable() => Hide();

    private void OnRestart() => Hide();

    /// <summary>Whether the board takes a hint now: a game running, waiting for the player, nothing held.</summary>
    public bool isReady =>
        !_board.isEndGame && !_board.isLockInput && !_board.bar.isDealing && !_board.isReviveOffer &&
        _board.drag.groupBlockSelected is null && _board.drag.corouCheckInput is { isDone: false } &&
        GameMgr.instance?.tutorialMgr.IsRunningTutClassic != true;

    /// <summary>The best next drop for the bar as it stands; false when no piece fits.</summary>
    public bool TryFind(out Placement best)
    {
        var usable = BarShapes.Read(_board, ref _shapes);
        return _solver.TryChoose(_board.boardModel, _shapes, usable, out best);
    }

    /// <summary>Finds and shows the best next drop; <paramref name="flyFrom"/> (world) is where the bulb sets off.
    /// False when there is nothing to show (not ready, or nothing fits).</summary>
    public bool Show(Vector3 flyFrom)
    {
        if (!isReady || !TryFind(out var best)) return false;
        Hide();
        var piece = _board.bar.groupBlockInBar[best.slot]!;
        _piece = piece;
        _occupiedAtShow = _board.boardModel.occupied;
        shown = best;
        var shape = piece.matrixBlockChilds;
        var landingWorld = _board.cells.ShapeCentreWorld(shape, best.x, best.y);
        BuildGhost(shape, best);
        ShowHand(piece, shape, landingWorld);
        FlyBulb(flyFrom, landingWorld);
        Mylog.Log($"hint: slot {best.slot} ({shape.GetLength(0)}x{shape.GetLength(1)}) to ({best.x}, {best.y})");
        return true;
    }

    public void Hide()
    {
        shown = null;
        _piece = null;
        if (_ghost is not null) GameObject.Destroy(_ghost);
        _ghost = null;
        _ghostSquares = [];
        if (_hands is not null) GameObject.Destroy(_hands);
        _hands = null;
    }

    protected override bool isAnimating => shown is not null;

    protected override void Update()
    {
        if (shown is not { } p) return;
        if (_board.isEndGame || _board.boardModel.occupied != _occupiedAtShow || !ReferenceEquals(_board.bar.groupBlockInBar[p.slot], _piece))
        {
            Hide();
            return;
        }
        // The copy breathes, and steps back while the player holds a piece.
        _pulse = (_pulse + world.clock.unscaledDeltaTime) % PulsePeriod;
        var held = _board.drag.groupBlockSelected is not null;
        var a = held ? GhostAlpha * 0.5f : GhostAlpha + GhostPulse * 0.5f * (1f + MathF.Sin(_pulse / PulsePeriod * MathF.Tau));
        foreach (var s in _ghostSquares) s.color = Color.white.WithAlpha(a);
    }

    private void BuildGhost(TileStatus[,] shape, Placement at)
    {
        _ghost = new GameObject("hint_ghost", world);
        _ghost.transform.SetParent(_board.cells.trContainMatrix, false);
        var squares = new List<SpriteRenderer>();
        var size = _board.cells.spacingTile * 0.96f;
        for (var c = 0; c < shape.GetLength(0); c++)
        {
            for (var r = 0; r < shape.GetLength(1); r++)
            {
                if (shape[c, r] != TileStatus.Available) continue;
                var go = new GameObject($"square_{c}_{r}", world);
                go.transform.SetParent(_ghost.transform, false);
                var pos = _board.cells.GetLocalPosFromIndex(at.x + c, at.y + r);
                go.transform.localPosition = new Vector3(pos.X, pos.Y, 0f);
                var s = go.AddComponent<SpriteRenderer>();
                s.sprite = Art.Block;
                s.size = new Vector2(size, size);
                s.color = Color.white.WithAlpha(GhostAlpha);
                s.sortingOrder = TutorialTemplates.OrderGhost;
                squares.Add(s);
            }
        }
        _ghostSquares = squares.ToArray();
    }

    private void ShowHand(GroupBlockController piece, TileStatus[,] shape, Vector3 landingWorld)
    {
        var template = world.resources.LoadTemplate(HintTemplates.HandPath);
        if (template is null) return;
        _hands = world.Instantiate(template, Vector3.Zero);
        // A child of the board root, as the tutorial's, so it shares its units and fitting to the screen.
        var root = _board.transform;
        _hands.transform.SetParent(root, false);
        _hands.transform.localPosition = Vector3.Zero;
        _hands.transform.localScale = Vector3.One;
        var handObject = _hands.transform.GetChild(0).gameObject;
        var hand = handObject.GetComponent<TutorialHand>();
        if (hand is null) return;
        hand.ShowDrag(_board, piece.indexBar, shape, landingWorld, "", Vector3.Zero);
        handObject.SetActive(true);
    }

    private void FlyBulb(Vector3 from, Vector3 to)
    {
        var template = world.resources.LoadTemplate(HintTemplates.FlyPath);
        if (template is null) return;
        var bulb = SimplePool.Spawn(template, from);
        var fly = bulb.GetComponent<EffectFlyHint>();
        if (fly is null) return;
        // Up and over in an arc, so the bulb does not cross the score on its way down.
        var mid = (from + to) * 0.5f + new Vector3(0f, 1.5f, 0f);
        fly.StartFly([mid, to]);
    }
}
