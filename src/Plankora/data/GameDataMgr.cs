using Plankora.Engine;

namespace Plankora;

/// <summary>Owner of the saved-game store.</summary>
public sealed class GameDataMgr
{
    public readonly GameMgr gameMgr;
    public readonly DataSaveGame dataSaveGame;

    /// <summary>The campaign level loader, read when a level starts.</summary>
    public readonly DataLevelMode dataLevelMode;

    public GameDataMgr(GameMgr gameMgr)
    {
        this.gameMgr = gameMgr;
        dataSaveGame = new DataSaveGame(gameMgr.prefsMgr);
        dataLevelMode = new DataLevelMode(gameMgr);
    }
}
