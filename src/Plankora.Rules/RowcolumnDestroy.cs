namespace Plankora;

/// <summary>One clearing sequence to start: its direction and the cell it spreads from.</summary>
public readonly record struct RowcolumnDestroy(DirectionDestroy direction, Vector2Int posStartDestroy);
