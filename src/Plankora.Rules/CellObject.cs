namespace Plankora;

/// <summary>A special object on a block: its kind and its value (a bomb's drops left, a bonus's seconds, else 0).</summary>
public readonly record struct CellObject(AdditionBlockType kind, int value);
