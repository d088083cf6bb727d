namespace Plankora;

/// <summary>What the rules say after a turn, a tick or a revive.</summary>
public enum Verdict
{
    /// <summary>The game goes on.</summary>
    GoOn = 0,

    /// <summary>Nothing in the bar fits; with a revive left it is offered, otherwise the game is over.</summary>
    NoMove = 1,

    /// <summary>A timed level's clock ran out.</summary>
    TimeOut = 2,

    /// <summary>A bomb stood at 0 once the board had settled.</summary>
    BombBlast = 3,

    /// <summary>Every goal of the level has been met.</summary>
    LevelWon = 4,
}
