using System.Numerics;
using Plankora.Engine;

namespace Plankora;

// The board: cells, geometry, the fit test, the no-move test and the hit test under a dragged piece.
public sealed partial class GameLogicController
{
    /// <summary>The board's width in board units, whatever its number of cells; a cell is this over W.</summary>
    public const float BoardWidth = 10f;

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

    /// <summary>The rules' view of the board: placed blocks only, never the drop preview.</summary>
    public BoardModel boardModel => session.board;

    public void InitMatrix(int width, int height)
    {
        matrix_width = width;
        matrix_height = height;
        session.state = NewPlainState(width, height);
        matrixBlock = new BlockController?[width, height];
        _tileBgByCell = new TileBackgroundController?[width, height];
        spacingTile = BoardWidth / width;
        StartLocalPosMatrix = new Vector2((1 - width) / 2f * spacingTile, (1 - height) / 2f * spacingTile);
    }

    public Vector2 GetLocalPosFromIndex(int x, int y) =>
        new(StartLocalPosMatrix.X + x * spacingTile, StartLocalPosMatrix.Y + y * spacingTile);

    public Vector2 GetLocalPosFromIndex(Vector2Int cell) => GetLocalPosFromIndex(cell.x, cell.y);

    private Vector3 LocalCell(Vector2Int cell)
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
        OnNoMove();
    }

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

    /// <summary>The tile under a block centre, or none off the board or over a placed block.</summary>
    private TileBackgroundController? HitTileAt(Vector3 worldPos)
    {
        if (!TryGetCellAtWorld(worldPos, out var cell)) return null;
        if (boardModel.IsOccupied(cell.x, cell.y)) return null;
        return _tileBgByCell[cell.x, cell.y];
    }

    /// <summary>Fills the hit array for the dragged piece's blocks and hands it to <see cref="HitTileBg"/>.</summary>
    public void CheckBlockCanDrop(List<BlockController> blocks)
    {
        var n = Math.Min(blocks.Count, hitTileBgTemp.Length);
        for (var k = 0; k < n; k++) hitTileBgTemp[k] = HitTileAt(blocks[k].transform.position);
        HitTileBg = hitTileBgTemp;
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
        var prefab = _mgr.prefabMgr.GetPrefab(PrefabName.Block) ?? throw new InvalidOperationException("missing template 'Blocks/BlockPrefab'");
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
}
