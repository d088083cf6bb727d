namespace Plankora;

/// <summary>The way a clearing sequence spreads from its start cell.</summary>
public enum DirectionDestroy
{
    Horizontal = 0,
    Vertical = 1,
    DiagonalLeft = 2,
    DiagonalRight = 3,
}
