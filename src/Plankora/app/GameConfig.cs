namespace Plankora;

/// <summary>Fixed numbers of the game.</summary>
public static class GameConfig
{
    public const int Score1Block = 1;
    public const int ScoreRowBreak = 20;
    public const int MAX_REVIVE = 1;
    public const int TimeCountDownRevive = 10;
    public const int MAXLEVELWIN_SHOWRATE = 3;
    public const int MaxTypeBlock = 6;
    public const int FirstPlayGold = 1000;
    public const int FirstPlayHint = 3;
    public const float TIME_HIDE_POPUP_TEXT = 1.5f;
    public const float SpacingBannerToPopup = 10f;
    /// <summary>Store page opened by the rate buttons; overridable in settings.</summary>
    public static string LinkRateGame = "https://plankora.example/rate";
}
