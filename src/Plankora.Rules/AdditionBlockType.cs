namespace Plankora;

/// <summary>The kinds of special object a block can carry.</summary>
public enum AdditionBlockType
{
    None = 0,
    RocketHorzVert = 1,
    RocketDiagonal = 2,
    BombCountdown = 3,
    TimeCountdown = 4,
    Brick = 5,
    Ice = 6,
    BombIce = 7,
    CobWeb = 8,
}
