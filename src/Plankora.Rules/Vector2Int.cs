namespace Plankora;

/// <summary>A board cell or a 2-D integer offset: x the column, y the row.</summary>
public readonly record struct Vector2Int(int x, int y)
{
    public static readonly Vector2Int zero = new(0, 0);

    /// <summary>The "no cell yet" marker of a preview.</summary>
    public static readonly Vector2Int none = new(-1, -1);

    public override string ToString() => $"({x}, {y})";
}
