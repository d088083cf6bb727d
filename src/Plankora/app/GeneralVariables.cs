namespace Plankora;

/// <summary>Values that live for one run and are shared between screens.</summary>
public sealed class GeneralVariables(GameMgr gameMgr)
{
    public bool isPauseGame;
    public int cntLevelPlayed;
    public int markShowRate = GameConfig.MAXLEVELWIN_SHOWRATE;
    public float screenWidth;
    public float screenHeight;
    public GameModeType gameModeSelected = GameModeType.Classic1010;
    public bool isNewRecord;

    /// <summary>The day the daily game being played counts for: the day of its seed.</summary>
    public DateOnly dailyDay;

    /// <summary>The campaign level chosen to play, 0-based.</summary>
    public int levelSelected;
    public SceneType currentScene = SceneType.Loading;
    private int _scoregame;

    /// <summary>Ignored while the classic tutorial runs; otherwise stored and announced.</summary>
    public int ScoreGame
    {
        get => _scoregame;
        set
        {
            if (gameMgr.tutorialMgr?.isRunTutClassic == true) return;
            _scoregame = value;
            gameMgr.gameEvents?.RaiseScoreChange(value);
        }
    }
}
