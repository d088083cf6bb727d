namespace Plankora;

/// <summary>The numbers the rules play by; the game and a server re-playing a game read them from here.</summary>
public static class RuleConstants
{
    /// <summary>The version of these rules; a replay names the version it was played under.</summary>
    public const int RulesVersion = 1;

    /// <summary>Points per square of a drop that clears nothing.</summary>
    public const int Score1Block = 1;

    /// <summary>Line bonus unit: n lines at once score ScoreRowBreak · n · (n + 1) / 2.</summary>
    public const int ScoreRowBreak = 20;

    /// <summary>Revives a game offers.</summary>
    public const int MaxRevive = 1;

    /// <summary>Colours a block can have.</summary>
    public const int MaxTypeBlock = 6;

    /// <summary>Pieces in a set (slots of the bar).</summary>
    public const int SlotCount = 3;

    /// <summary>Side of the area a 5 x 5 revive clears.</summary>
    public const int ReviveAreaSize = 5;

    /// <summary>Game seconds between two steps of a straight clearing sequence; a diagonal step takes √2 times as long.</summary>
    public const float ClearStepSeconds = 0.08f;

    /// <summary>√2, for a diagonal clearing step.</summary>
    public const float Sqrt2 = 1.4142135f;

    /// <summary>The step times in whole microseconds, so that ties between sequences are exact.</summary>
    public const long ClearStepMicros = 80_000;
    public const long ClearStepDiagonalMicros = 113_137;

    /// <summary>Game seconds the countdown stands still while a time bonus fills the bar.</summary>
    public const double TimeBonusPauseSeconds = 0.3;

    /// <summary>Game seconds from a 5 x 5 revive until play goes on (the area shakes, then breaks).</summary>
    public const double ReviveAreaPauseSeconds = 2.5;

    /// <summary>Game seconds from a 5 x 5 revive until its area breaks.</summary>
    public const double ReviveAreaBreakSeconds = 1.0;

    /// <summary>Game seconds a dealt set takes to arrive in the bar; the verdict on it is drawn once it has.</summary>
    public const float DealArrivalSeconds = 0.5f;

    /// <summary>Most special objects one block carries.</summary>
    public const int MaxObjectsPerCell = 4;
}
