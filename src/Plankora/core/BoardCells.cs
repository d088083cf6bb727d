using System.Numerics;
using Plankora.Engine;

namespace Plankora;

/// <summary>The board's cells: its geometry, the blocks and special objects shown on it, the tiles under them, and the board's own animations.</summary>
public sealed class BoardCells(GameLogicController game) : BoardPart(game)
{
    /// <summary>The board's width in board units, whatever its number of cells; a cell is this over W.</summary>
    public const float BoardWidth = 10f;

    public Transform trContainMatrix { get; private set; } = null!;
    public Transform trContainTileBg { get; private set; } = null!;
    public Transform boardSprite { get; private set; } = null!;
    public BoardLightAnimator? light_animator { get; private set; }

    internal void Attach()
    {
        trContainMatrix = game.Part("trContainMatrix");
        trContainTileBg = game.Part("trContainTileBg");
        boardSprite = game.Part("boardSprite");
        light_animator = game.Part("Lights").gameObject.GetComponent<BoardLightAnimator>();
        _onTileAnimDone = () => ReportTilebgAnimateDone = _cntTileBg - 1;
        _onBlockPetrified = () => ReportEffectBlockDone = session.cntBlockRunEffect - 1;
    }

    public int matrix_width { get; private set; }
    public int matrix_height { get; private set; }

    /// <summary>The cells, [x, y]: x the column from the left, y the row from the bottom. An inactive block counts as absent.</summary>
    public BlockController?[,] matrixBlock { get; private set; } = new BlockController?[0, 0];

    /// <summary>Side of one cell in board units, 10 / W.</summary>
    public float spacingTile { get; private set; }

    /// <summary>Centre of cell (0, 0) in board units.</summary>
    public Vector2 StartLocalPosMatrix { get; private set; }

    /// <summary>The cell each tile background stands on.</summary>
    public readonly Dictionary<TileBackgroundController, Vector2Int> dictTileBgs = new();

    // The tile of each cell; kept apart from the map so the tiles can still vanish after a reset has emptied it.
    private TileBackgroundController?[,] _tileBgByCell = new TileBackgroundController?[0, 0];

    public void InitMatrix(int width, int height)
    {
        matrix_width = width;
        matrix_height = height;
        session.state = game.NewPlainState(width, height);
        matrixBlock = new BlockController?[width, height];
        _tileBgByCell = new TileBackgroundController?[width, height];
        spacingTile = BoardWidth / width;
        StartLocalPosMatrix = new Vector2((1 - width) / 2f * spacingTile, (1 - height) / 2f * spacingTile);
    }

    /// <summary>Every block goes back to the pool and the cells are empty (a reset).</summary>
    internal void ReleaseBlocks()
    {
        for (var x = 0; x < matrix_width; x++)
        {
            for (var y = 0; y < matrix_height; y++)
            {
                // Crumbled blocks leave their references behind; one the pool has handed out again is not ours.
                var b = GetBlock(x, y);
                if (b is not null && b.transform.parent == trContainMatrix) b.Unleash();
                matrixBlock[x, y] = null;
            }
        }
        dictTileBgs.Clear();
    }

    public Vector2 GetLocalPosFromIndex(int x, int y) =>
        new(StartLocalPosMatrix.X + x * spacingTile, StartLocalPosMatrix.Y + y * spacingTile);

    public Vector2 GetLocalPosFromIndex(Vector2Int cell) => GetLocalPosFromIndex(cell.x, cell.y);

    /// <summary>World position of the centre of <paramref name="shape"/> laid with its bottom-left square on cell (ax, ay).</summary>
    public Vector3 ShapeCentreWorld(TileStatus[,] shape, int ax, int ay)
    {
        var corner = GetLocalPosFromIndex(ax, ay);
        var s = spacingTile;
        return trContainMatrix.TransformPoint(new Vector3(corner.X + (shape.GetLength(0) - 1) / 2f * s, corner.Y + (shape.GetLength(1) - 1) / 2f * s, 0f));
    }

    internal Vector3 LocalCell(Vector2Int cell)
    {
        var p = GetLocalPosFromIndex(cell.x, cell.y);
        return new Vector3(p.X, p.Y, 0f);
    }

    /// <summary>World position of a cell's centre.</summary>
    public Vector3 GetWorldPosFromIndex(int x, int y)
    {
        var p = GetLocalPosFromIndex(x, y);
        return trContainMatrix.TransformPoint(new Vector3(p.X, p.Y, 0f));
    }

    public bool IsInsideBoard(int x, int y) => x >= 0 && y >= 0 && x < matrix_width && y < matrix_height;

    /// <summary>The active block in a cell, or none (also outside the board).</summary>
    public BlockController? GetBlock(int x, int y)
    {
        if (!IsInsideBoard(x, y)) return null;
        var b = matrixBlock[x, y];
        return b is not null && b.gameObject.activeSelf ? b : null;
    }

    /// <summary>True when the cell lies outside the board or holds no block.</summary>
    public bool CheckBlockNull(int x, int y) => GetBlock(x, y) is null;

    public int GetCountTileMatrix()
    {
        var n = 0;
        for (var x = 0; x < matrix_width; x++)
            for (var y = 0; y < matrix_height; y++)
                if (GetBlock(x, y) is not null) n++;
        return n;
    }

    /// <summary>Whether the shape's squares all land on empty cells with its bottom-left corner on (ax, ay).</summary>
    public bool FitsAt(TileStatus[,] shape, int ax, int ay) => boardModel.FitsAt(boardModel.Compile(shape), ax, ay);

    /// <summary>The first anchor where the shape fits: x = 0..W-w outer, y = 0..H-h inner.</summary>
    public bool TryFindAnchor(TileStatus[,] shape, out Vector2Int anchor) => boardModel.TryFindAnchor(boardModel.Compile(shape), out anchor);

    /// <summary>The cell under a point of the tile container, by half-open cell squares; false off the board.</summary>
    public bool TryGetCellAtLocal(float localX, float localY, out Vector2Int cell)
    {
        var s = spacingTile;
        cell = Vector2Int.none;
        if (s <= 0f) return false;
        var fx = (localX - (StartLocalPosMatrix.X - s * 0.5f)) / s;
        var fy = (localY - (StartLocalPosMatrix.Y - s * 0.5f)) / s;
        if (fx < 0f || fy < 0f) return false;
        var x = (int)MathF.Floor(fx);
        var y = (int)MathF.Floor(fy);
        if (x >= matrix_width || y >= matrix_height) return false;
        cell = new Vector2Int(x, y);
        return true;
    }

    public bool TryGetCellAtWorld(Vector3 worldPos, out Vector2Int cell)
    {
        var p = trContainTileBg.InverseTransformPoint(worldPos);
        return TryGetCellAtLocal(p.X, p.Y, out cell);
    }

    /// <summary>The tile of a cell, or none.</summary>
    public TileBackgroundController? GetTileBg(int x, int y) => IsInsideBoard(x, y) ? _tileBgByCell[x, y] : null;

    /// <summary>Puts a new placed block of colour <paramref name="type"/> into an empty cell (for prepared boards).</summary>
    public BlockController SpawnBlockInCell(int x, int y, int type)
    {
        if (!IsInsideBoard(x, y)) throw new ArgumentOutOfRangeException(nameof(x), $"cell ({x}, {y}) is outside the {matrix_width}x{matrix_height} board");
        if (GetBlock(x, y) is not null || boardModel.IsOccupied(x, y)) throw new InvalidOperationException($"cell ({x}, {y}) is not empty");
        session.state.PutBlock(x, y, type, []);
        return ShowBlockInCell(x, y, type);
    }

    /// <summary>The scene's block for a cell the rules already hold.</summary>
    private BlockController ShowBlockInCell(int x, int y, int type)
    {
        var prefab = mgr.prefabMgr.GetPrefab(PrefabName.Block) ?? throw new InvalidOperationException("missing template 'Blocks/BlockPrefab'");
        var go = SimplePool.Spawn(prefab, trContainMatrix.position, 0f);
        go.transform.SetParent(trContainMatrix, false);
        var b = go.GetComponent<BlockController>()!;
        b.CreateBlock(type, spacingTile);
        go.transform.localPosition = LocalCell(new Vector2Int(x, y));
        b.ApplyBlockChange(type);
        matrixBlock[x, y] = b;
        return b;
    }

    /// <summary>Takes the block out of a cell, back to the pool with no effect (for prepared boards).</summary>
    public void RemoveBlockInCell(int x, int y)
    {
        GetBlock(x, y)?.Unleash();
        if (IsInsideBoard(x, y)) matrixBlock[x, y] = null;
        session.state.ClearCell(x, y);
    }

    /// <summary>Shows every block the rules hold, with its special objects.</summary>
    internal void ShowStateBoard()
    {
        var rules = session.state;
        for (var x = 0; x < matrix_width; x++)
        {
            for (var y = 0; y < matrix_height; y++)
            {
                if (!rules.board.IsOccupied(x, y)) continue;
                var b = ShowBlockInCell(x, y, rules.board.ColourAt(x, y));
                foreach (var o in rules.ObjectsAt(x, y)) ShowSpecialObject(b, o.kind, o.value);
                b.ApplyBlockToBoard();
            }
        }
    }

    /// <summary>Puts a special object of a kind on the placed block in cell (x, y), for the rules and on screen (a prepared board).</summary>
    public BaseAdditionObject? AttachSpecialObject(BlockController b, int x, int y, AdditionBlockType kind, int value)
    {
        if (kind == AdditionBlockType.None) return null;
        session.state.AddObject(x, y, new CellObject(kind, value));
        return ShowSpecialObject(b, kind, value);
    }

    /// <summary>Shows a special object the rules hold on a block.</summary>
    private BaseAdditionObject? ShowSpecialObject(BlockController b, AdditionBlockType kind, int value)
    {
        if (kind == AdditionBlockType.None) return null;
        var prefab = world.resources.LoadTemplate(SpecialTemplates.TemplateOf(kind));
        if (prefab is null)
        {
            Mylog.Log($"no template for the special object {kind}; the block stays plain");
            return null;
        }
        var go = SimplePool.Spawn(prefab, b.transform.position, 0f);
        go.transform.SetParent(b.trContain, false);
        go.transform.localPosition = Vector3.Zero;
        go.transform.localScale = Vector3.One;
        go.transform.localRotation = 0f;
        var obj = go.GetComponent<BaseAdditionObject>()!;
        obj.Init(b, kind, value);
        b.additionObjects.Add(obj);
        return obj;
    }

    /// <summary>The bombs show the counts the rules keep.</summary>
    internal void ShowBombCounts()
    {
        var special = session.state.specialCells;
        while (!special.isEmpty)
        {
            var bit = special.lowest;
            special = special.withoutLowest;
            int x = bit / matrix_height, y = bit % matrix_height;
            if (GetBlock(x, y) is not { } b) continue;
            var objs = session.state.ObjectsAt(x, y);
            for (var k = 0; k < b.additionObjects.Count && k < objs.Length; k++)
                if (b.additionObjects[k] is BombObject bomb) bomb.Show(objs[k].value);
        }
    }

    // ---- the board's own animations: tiles growing in and vanishing, the light sweep, the stone crumble at the end ----

    private const float TileStep = 0.08f;
    private const float TileScaleTime = 0.12f;
    private const float PetrifyStep = 0.1f;
    private static readonly Vector3 TileSpawnPos = new(-50f, 50f, 0f);

    private int _cntTileBg;
    private Action? callbackTileBgAnimateDone;
    private Action _onTileAnimDone = null!;
    private Action _onBlockPetrified = null!;
    private WaitForWallTime? _waitLightDue;

    /// <summary>Tile animations still running; the last one to end runs the stored completion step.</summary>
    public int ReportTilebgAnimateDone
    {
        get => _cntTileBg;
        set
        {
            _cntTileBg = value;
            if (_cntTileBg != 0) return;
            var done = callbackTileBgAnimateDone;
            callbackTileBgAnimateDone = null;
            done?.Invoke();
        }
    }

    /// <summary>Blocks still turning to stone; the last one to crumble runs the stored completion step.</summary>
    public int ReportEffectBlockDone
    {
        get => session.cntBlockRunEffect;
        set
        {
            session.cntBlockRunEffect = value;
            if (session.cntBlockRunEffect != 0) return;
            var done = session.callbackEffectDone;
            session.callbackEffectDone = null;
            done?.Invoke();
        }
    }

    /// <summary>
    /// Delay of cell (i, j) for an animation spreading from the centre (outward) or closing in on it (inward),
    /// in steps of <paramref name="step"/> seconds.
    /// </summary>
    public float GetDelayTimeEffect(BoardAnchor anchor, float step, int i, int j, bool outward)
    {
        _ = anchor; // the centre is the only anchor the game uses
        float w = matrix_width, h = matrix_height;
        var cx = (w - 1f) / 2f;
        var cy = (h - 1f) / 2f;
        var dx = MathF.Abs(cx - i);
        var dy = MathF.Abs(cy - j);
        return outward ? (dx + dy) * step : (MathF.Abs(dx - w / 2f) + MathF.Abs(dy - h / 2f)) * step;
    }

    /// <summary>Grows the tiles in from the centre (show) or shrinks them away from the edges; then runs <paramref name="done"/>.</summary>
    public void ShowMatrixTileBg(BoardAnchor anchor, bool show, Action? done)
    {
        callbackTileBgAnimateDone = done;
        var target = show ? spacingTile : 0f;
        int w = matrix_width, h = matrix_height;
        Template? prefab = null;
        if (show)
        {
            dictTileBgs.Clear();
            prefab = mgr.prefabMgr.GetPrefab(PrefabName.TileBg) ?? throw new InvalidOperationException("missing template 'Blocks/TilePrefab'");
            _cntTileBg = w * h;
        }
        else
        {
            var n = 0;
            for (var i = 0; i < w; i++)
                for (var j = 0; j < h; j++)
                    if (_tileBgByCell[i, j] is { } t && t.gameObject.activeSelf) n++;
            _cntTileBg = n;
            if (n == 0)
            {
                ReportTilebgAnimateDone = 0;
                return;
            }
        }

        for (var i = 0; i < w; i++)
        {
            for (var j = 0; j < h; j++)
            {
                TileBackgroundController? tile;
                if (show)
                {
                    var go = SimplePool.Spawn(prefab!, TileSpawnPos, 0f);
                    go.transform.SetParent(trContainTileBg, false);
                    go.transform.SetSiblingIndex(w * i + j);
                    go.transform.localPosition = LocalCell(new Vector2Int(i, j));
                    go.transform.localScale = new Vector3(0f, 0f, 1f);
                    tile = go.GetComponent<TileBackgroundController>()!;
                    dictTileBgs[tile] = new Vector2Int(i, j);
                    _tileBgByCell[i, j] = tile;
                }
                else
                {
                    tile = _tileBgByCell[i, j];
                    if (tile is null || !tile.gameObject.activeSelf) continue;
                }
                // A restart during an animation takes over the tiles where they are (the new tween replaces the old).
                world.tweens.Scale(tile.transform, new Vector3(target, target, 1f), TileScaleTime)
                    .SetDelay(GetDelayTimeEffect(anchor, TileStep, i, j, show))
                    .SetEase(Ease.Linear)
                    .OnComplete(_onTileAnimDone);
            }
        }
    }

    /// <summary>Returns every tile of the tile container to the pool.</summary>
    public void DespawnAllTileBg()
    {
        for (var i = 0; i < trContainTileBg.childCount; i++)
        {
            var go = trContainTileBg.GetChild(i).gameObject;
            if (go.activeSelf) SimplePool.Despawn(go);
        }
        dictTileBgs.Clear();
        Array.Clear(_tileBgByCell);
    }

    internal IEnumerator<object?> ieLightBoard()
    {
        var rng = world.random;
        var clock = world.clock;
        // The pause between sweeps is wall-clock time: a stalled frame does not stretch it.
        _waitLightDue ??= new WaitForWallTime(0);
        while (true)
        {
            var r = rng.Next(0, 100);
            light_animator?.Play(r < 50 ? BoardLightAnimator.LightBoard_type1 : BoardLightAnimator.LightBoard_type2);
            _waitLightDue.due = clock.wallTime + 9.0 + rng.NextDouble() * 6.0;
            yield return _waitLightDue;
        }
    }

    /// <summary>Turns every block to stone, the centre first, and crumbles it; then runs <paramref name="done"/>.</summary>
    public void PetrifyMatrix(Action? done)
    {
        session.callbackEffectDone = done;
        var n = GetCountTileMatrix();
        if (n == 0)
        {
            ReportEffectBlockDone = 0;
            return;
        }
        session.cntBlockRunEffect = n;
        for (var x = 0; x < matrix_width; x++)
            for (var y = 0; y < matrix_height; y++)
                GetBlock(x, y)?.Petrify(GetDelayTimeEffect(BoardAnchor.Center, PetrifyStep, x, y, true), _onBlockPetrified);
    }
}
