/*
 * Keys of the template table in PrefabsMgr, whose constructor registers a resource path for each;
 * a new member needs an entry there too.
 */
namespace Plankora;

public enum PrefabName
{
    MainGameplay = 0,
    GoldFly = 1,
    GemFly = 2,
    GoldEffectType2 = 3,
    GemEffectType2 = 4,
    ShapesTile = 5,
    TileBg = 6,
    Block = 7,
    GroupBlock = 8,
    FloatingScore = 9,
    EffectPetrifyBlock = 10,
    RankPlayerUI = 11,
    BgPrefab = 12,
    EffectBlockPrebreak = 13,
    EffectBlockBreak = 14,
    NoMoveText = 15,
    TimeoutText = 16,
    ScreenGameplayPreview = 17,
    FloatingSmallScore = 18,
}
