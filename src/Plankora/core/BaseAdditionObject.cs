using Plankora.Engine;

namespace Plankora;

/// <summary>
/// A special object attached under a block. The board consults these at its hook points: the line rule (bricks),
/// destroying a block (rockets, locks), the pre-break look, saving, and the block's pool reset.
/// </summary>
public class BaseAdditionObject : Component
{
    public AdditionBlockType typeObject;
    public int paraValue;

    /// <summary>Set when the object outlives its block: the block's pool reset leaves it alone.</summary>
    public bool isBreakBlockControl;

    /// <summary>The block it sits on.</summary>
    public BlockController? block { get; private set; }

    /// <summary>Puts the object on a block with its kind and value; kinds with their own state take it from here.</summary>
    public virtual void Init(BlockController owner, AdditionBlockType kind, int value)
    {
        block = owner;
        typeObject = kind;
        paraValue = value;
        isBreakBlockControl = false;
    }

    public virtual void RunEffectPreBreak() { }

    public virtual void StopEffectPreBreak() { }

    /// <summary>
    /// The block it sits on is shown breaking: the object's kind is announced for what listens. The goals are the
    /// rules' count, made within the drop; nothing counts them again from this.
    /// </summary>
    public virtual void OnBlockBreak(BlockController block)
    {
        if (SpecialObjects.ConditionOf(typeObject) is { } condition)
            GameMgr.instance?.gameEvents.RaiseCheckConditionLevel(condition, 1);
    }

    /// <summary>The value a saved game stores for this object.</summary>
    public virtual int GetAdditionObjectValue() => 0;

    protected override void Awake() => GetAllComponents();

    protected virtual void GetAllComponents() { }
}
