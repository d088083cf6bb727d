/*
 * Registers a resource path for each PrefabName in the constructor, without loading anything.
 * GetPrefab later loads the template through the world's resources and keeps it in the PrefabInfo,
 * so repeated requests return the same Template object. That matters to callers that hand the
 * template to SimplePool, as SceneMgr does with the board.
 */
using Plankora.Engine;

namespace Plankora;

/// <summary>Maps each template name to its resource path and loads the template on first request.</summary>
public sealed class PrefabsMgr
{
    public readonly GameMgr gameMgr;
    public readonly EnumMap<PrefabName, PrefabInfo> dictPrefabs = new();

    /// <summary>
    /// Only paths are stored here, so a wrong path does not fail at construction; it shows up as a
    /// null from GetPrefab.
    /// </summary>
    public PrefabsMgr(GameMgr gameMgr)
    {
        this.gameMgr = gameMgr;
        Add(PrefabName.MainGameplay, "GameplayPrefab");
        Add(PrefabName.GoldFly, "");
        Add(PrefabName.GemFly, "");
        Add(PrefabName.GoldEffectType2, "");
        Add(PrefabName.GemEffectType2, "");
        Add(PrefabName.ShapesTile, "Others/ShapesTiles");
        Add(PrefabName.TileBg, "Blocks/TilePrefab");
        Add(PrefabName.Block, "Blocks/BlockPrefab");
        Add(PrefabName.GroupBlock, "Blocks/GroupBlockPrefab");
        Add(PrefabName.FloatingScore, "Others/FloatingScorePrefab");
        Add(PrefabName.EffectPetrifyBlock, "EffectBlocks/EffectPetrifyBlockBreak");
        Add(PrefabName.BgPrefab, "Background/BgPrefab");
        Add(PrefabName.EffectBlockPrebreak, "AnimBlocks/AnimPreBreak");
        Add(PrefabName.EffectBlockBreak, "EffectBlock/EffectBlockBreak");
        Add(PrefabName.NoMoveText, "Others/NoMoveTextPrefab");
        Add(PrefabName.TimeoutText, "Others/TimeOutTextPrefab");
        Add(PrefabName.ScreenGameplayPreview, "Others/ScreenGameplayPreviewPrefab");
        Add(PrefabName.FloatingSmallScore, "Others/FloatingSmallScorePrefab");
        Add(PrefabName.RankPlayerUI, "UI/playerRankPrefab");
    }

    private void Add(PrefabName name, string path) => dictPrefabs[name] = new PrefabInfo(path);

    /// <summary>The template, loaded and cached on first request; none for a path that yields nothing (tried again next time).</summary>
    public Template? GetPrefab(PrefabName name)
    {
        // The entry is used without a null check, so each name must have been added in the
        // constructor.
        var info = dictPrefabs[name];
        if (info._prefab is not null) return info._prefab;
        // A null result is stored as null, which is what makes the next request try again; callers
        // must handle it.
        info._prefab = gameMgr.world.resources.LoadTemplate(info.resoucePath);
        return info._prefab;
    }
}
