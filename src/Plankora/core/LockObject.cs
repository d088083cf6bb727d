using Plankora.Engine;

namespace Plankora;

/// <summary>Ice or a cobweb: its block cannot be destroyed while it is there. A clear that reaches the block breaks
/// this instead, and the block stays as a plain one.</summary>
public sealed class LockObject : BaseAdditionObject
{
    public override void OnBlockBreak(BlockController block)
    {
        base.OnBlockBreak(block);
        block.additionObjects.Remove(this);
        var mgr = GameMgr.instance;
        if (mgr?.prefabMgr.GetPrefab(PrefabName.EffectBlockBreak) is { } fx)
        {
            var shard = SimplePool.Spawn(fx, transform.position, 0f);
            shard.transform.localScale = block.trContain.lossyScale;
            shard.GetComponent<EffectBlockBreak>()?.Tint(typeObject == AdditionBlockType.Ice ? Palette.HudAccent : Palette.TextMuted);
        }
        SimplePool.Despawn(gameObject);
    }
}
