namespace Plankora;

/// <summary>Registry of the two screens other screens talk to.</summary>
public sealed class UIMgr(GameMgr gameMgr)
{
    public readonly GameMgr gameMgr = gameMgr;
    public UIGameplay? uiGameplay;
    public BaseUI? uiRank;
}
