/*
 * Checks the prefab table of a booted game: its size, two exact resource paths, and that a prefab
 * with no template returns null on repeated requests without another load.
 */
namespace Plankora.Tests.Spine;

public sealed class PrefabsTests
{
    [Fact]
    public void Templates_load_once_and_empty_paths_give_none_every_time()
    {
        using var game = new GameHost();
        game.Frame();
        var prefabs = game.hub.prefabMgr;
        Assert.Equal(19, prefabs.dictPrefabs.Count);
        Assert.Equal("EffectBlocks/EffectPetrifyBlockBreak", prefabs.dictPrefabs[PrefabName.EffectPetrifyBlock].resoucePath);
        Assert.Equal("EffectBlock/EffectBlockBreak", prefabs.dictPrefabs[PrefabName.EffectBlockBreak].resoucePath);
        // Read after boot, so only loads caused by the two requests below could change it.
        var loads = game.world.resources.loadCount;
        Assert.Null(prefabs.GetPrefab(PrefabName.GoldFly));
        Assert.Null(prefabs.GetPrefab(PrefabName.GoldFly));
        Assert.Equal(loads, game.world.resources.loadCount);
    }
}
