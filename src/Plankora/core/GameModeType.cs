namespace Plankora;

public enum GameModeType
{
    Classic1010 = 0,
    Classic88 = 1,
    TimeMode = 2,
    BombMode = 3,
    LevelMode = 4,
    IceMode = 5,
    None = 6,
    /// <summary>The day's challenge: a 10 x 10 with the deals of the UTC date's seed.</summary>
    Daily = 7,
}
