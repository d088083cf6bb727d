using Plankora.Engine;

namespace Plankora;

/// <summary>The stored unfinished game per mode. Storing and restoring come with the saved-game record;
/// until then every game starts fresh and nothing is written.</summary>
public sealed class DataSaveGame(GameMgr gameMgr)
{
    public readonly GameMgr gameMgr = gameMgr;
    public bool canRestore => false;
}
