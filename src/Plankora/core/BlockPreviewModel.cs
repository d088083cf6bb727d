namespace Plankora;

/// <summary>One block of the drop preview and the cells it stood on.</summary>
public sealed class BlockPreviewModel
{
    public BlockController block = null!;
    public Vector2Int last_matrixindex = Vector2Int.none;
    public Vector2Int current_matrixindex = Vector2Int.zero;

    internal void Reset(BlockController b)
    {
        block = b;
        last_matrixindex = Vector2Int.none;
        current_matrixindex = Vector2Int.zero;
    }
}
