using Plankora.Engine;

namespace Plankora;

/// <summary>Campaign level XML; the record conventions come with the saved game.</summary>
public sealed class XMLMgr(GameMgr gameMgr)
{
    public readonly GameMgr gameMgr = gameMgr;
}
