using Plankora.Engine;

namespace Plankora;

/// <summary>
/// A special object attached under a block. The board consults these at its hook points (line rule, destroy,
/// pre-break look, pool reset); no concrete special object exists yet, so nothing attaches one in play.
/// </summary>
public class BaseAdditionObject : Component
{
    public AdditionBlockType typeObject;
    public int paraValue;

    /// <summary>Set when the object outlives its block: the block's pool reset leaves it alone.</summary>
    public bool isBreakBlockControl;

    public virtual void RunEffectPreBreak() { }

    public virtual void StopEffectPreBreak() { }

    /// <summary>The block it sits on is being destroyed. Campaign conditions hook in here once levels exist.</summary>
    public virtual void OnBlockBreak(BlockController block) { }

    /// <summary>The value a saved game stores for this object.</summary>
    public virtual int GetAdditionObjectValue() => 0;

    protected override void Awake() => GetAllComponents();

    protected virtual void GetAllComponents() { }
}
