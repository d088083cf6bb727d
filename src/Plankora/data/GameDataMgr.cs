using Plankora.Engine;

namespace Plankora;

/// <summary>Owner of the saved-game store.</summary>
public sealed class GameDataMgr
{
    public readonly GameMgr gameMgr;
    public readonly DataSaveGame dataSaveGame;

    public GameDataMgr(GameMgr gameMgr)
    {
        this.gameMgr = gameMgr;
        dataSaveGame = new DataSaveGame(gameMgr.prefsMgr);
    }
}
