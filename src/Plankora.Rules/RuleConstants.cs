namespace Plankora;

/// <summary>The numbers the rules play by; the game and a server re-playing a game read them from here.</summary>
public static class RuleConstants
{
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
}
