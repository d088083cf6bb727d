namespace Plankora;

/// <summary>The game's answers to the house ad network: the music card while the music is off, and its button turns it on.</summary>
public sealed class HouseAdMoment(GameMgr? gameMgr) : IHouseAdMoment
{
    /// <summary>No game to ask: every card fits, no button does anything more than close.</summary>
    public static HouseAdMoment Any { get; } = new(null);

    public bool Fits(AdCreative card) => !card.turnsMusicOn || gameMgr is not { prefsMgr: { } prefs } || !prefs.MusicOn;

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
