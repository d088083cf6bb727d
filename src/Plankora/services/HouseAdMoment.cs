namespace Plankora;

/// <summary>
/// The game's answers to the house ad network: the music card while the music is off, and its button turns it on; a
/// board's card is not shown to a player already on that board.
/// </summary>
public sealed class HouseAdMoment(GameMgr? gameMgr) : IHouseAdMoment
{
    /// <summary>No game to ask: every card fits, no button does anything more than close.</summary>
    public static HouseAdMoment Any { get; } = new(null);

    public bool Fits(AdCreative card) =>
        (!card.turnsMusicOn || gameMgr is not { prefsMgr: { } prefs } || !prefs.MusicOn) && !IsBoardInPlay(card.boardCells);

    private bool IsBoardInPlay(int cells) => cells > 0 && isInGame && gameMgr?.generalVariables.gameModeSelected is { } mode && (mode, cells) is
        (GameModeType.Classic88, 8) or (GameModeType.Classic1010, 10);

    public bool isInGame
    {
        get
        {
            if (gameMgr?.generalVariables is not { } gv) return false;
            // During the start-up cover the game about to come back is the one behind the ad.
            return gv.currentScene == SceneType.Gameplay || (gv.currentScene == SceneType.Loading && gameMgr.currentSceneTemp == SceneType.Gameplay);
        }
    }

    public void Act(AdCreative? card)
    {
        if (card is { turnsMusicOn: true } && gameMgr?.prefsMgr is { } prefs) prefs.MusicOn = true;
    }
}
