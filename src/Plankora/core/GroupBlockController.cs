using System.Numerics;
using Plankora.Engine;

namespace Plankora;

/// <summary>A piece in the bar: one shape, one colour, one block per square, centred on its own origin.</summary>
public sealed class GroupBlockController : Component
{
    public TileStatus[,] matrixBlockChilds = new TileStatus[0, 0];
    public int blockType;
    public int indexBar;

    /// <summary>One block per Available square, columns outer and rows inner.</summary>
    public readonly List<BlockController> blocks = new();

    /// <summary>The shape square [c, r] of each block, in the order of <see cref="blocks"/>.</summary>
    public readonly ValueList<Vector2Int> blockSquares = new();

    public Vector3 scaleSizeBlockChild = new(0.9f, 0.9f, 1f);

    /// <summary>The piece fits nowhere: drawn darkened and cannot be picked up.</summary>
    public bool isLock;

    private TileStatus[,]? _compiledFrom;
    private PieceShape _compiled;

    /// <summary>The shape compiled for the board's bit layout, kept until the shape or the board height changes.</summary>
    public PieceShape ShapeFor(BoardModel board)
    {
        if (!ReferenceEquals(_compiledFrom, matrixBlockChilds) || _compiled.boardHeight != board.height)
        {
            _compiled = board.Compile(matrixBlockChilds);
            _compiledFrom = matrixBlockChilds;
        }
        return _compiled;
    }

    /// <summary>Builds the blocks; a negative <paramref name="colour"/> draws one of the six.</summary>
    public void GenerateBlock(TileStatus[,] shape, float sizeBlock, int colour, RuleRandom? random = null)
    {
        RealeaseBlockChild();
        isLock = false;
        matrixBlockChilds = shape;
        if (colour < 0) colour = random is null ? world.random.Next(0, GameConfig.MaxTypeBlock) : Dealer.DrawColour(random);
        blockType = colour;

        var mgr = GameMgr.instance ?? throw new InvalidOperationException("pieces need the hub");
        var prefab = mgr.prefabMgr.GetPrefab(PrefabName.Block) ?? throw new InvalidOperationException("missing template 'Blocks/BlockPrefab'");
        int w = shape.GetLength(0), h = shape.GetLength(1);
        for (var c = 0; c < w; c++)
        {
            for (var r = 0; r < h; r++)
            {
                if (shape[c, r] != TileStatus.Available) continue;
                var go = SimplePool.Spawn(prefab, transform.position, 0f);
                go.transform.SetParent(transform, false);
                go.transform.localScale = scaleSizeBlockChild;
                var block = go.GetComponent<BlockController>()!;
                block.CreateBlock(colour, sizeBlock);
                block.SetSortingOrder(BlockController.SortOrderInBar, BlockController.SortOverlayInBar);
                go.transform.localPosition = new Vector3((c + (1 - w) / 2f) * sizeBlock, (r + (1 - h) / 2f) * sizeBlock, 0f);
                blocks.Add(block);
                blockSquares.Add(new Vector2Int(c, r));
            }
        }
    }

    /// <summary>Returns every block of the piece to the pool.</summary>
    public void RealeaseBlockChild()
    {
        blocks.Clear();
        blockSquares.Clear();
        var t = transform;
        for (var i = 0; i < t.childCount; i++)
        {
            var child = t.GetChild(i).gameObject;
            if (child.activeSelf) SimplePool.Despawn(child);
        }
    }

    public void ActiveOverlay()
    {
        isLock = true;
        for (var i = 0; i < blocks.Count; i++) blocks[i].ShowOverlay(true);
    }

    public void DeactiveOverlay()
    {
        isLock = false;
        for (var i = 0; i < blocks.Count; i++) blocks[i].ShowOverlay(false);
    }

    public void ScaleDownBlockChild()
    {
        for (var i = 0; i < blocks.Count; i++) blocks[i].transform.localScale = scaleSizeBlockChild;
    }

    protected override void OnDisable() => world.tweens.Kill(gameObject);
}
