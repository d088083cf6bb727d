namespace Plankora;

/// <summary>Fixed numbers of the game.</summary>
public static class GameConfig
{
    public const int Score1Block = RuleConstants.Score1Block;
    public const int ScoreRowBreak = RuleConstants.ScoreRowBreak;
    public const int MAX_REVIVE = RuleConstants.MaxRevive;
    public const int TimeCountDownRevive = 10;
    public const int MAXLEVELWIN_SHOWRATE = 3;
    public const int MaxTypeBlock = RuleConstants.MaxTypeBlock;
    public const int FirstPlayGold = 1000;
    public const int FirstPlayHint = 3;
    public const float TIME_HIDE_POPUP_TEXT = 1.5f;
    public const float SpacingBannerToPopup = 10f;
    /// <summary>Store page opened by the rate buttons; overridable in settings.</summary>
    public static string LinkRateGame = "https://plankora.example/rate";
}
