/*
 * Writes a block's bonus value on its label at Init and, when the block breaks, has the level's
 * countdown show the bonus.
 */
using Plankora.Engine;

namespace Plankora;

/// <summary>A time bonus: destroying its block gives the level's clock its seconds back.</summary>
public sealed class TimeBonusObject : BaseAdditionObject
{
    public const float BonusAnimTime = 0.3f;

    private TextRenderer? _text;

    /// <summary>
    /// Without a txt_bonus child this stays null, and Init then skips the label.
    /// </summary>
    protected override void GetAllComponents() =>
        _text = TransformSearch.FindRecursive(transform, "txt_bonus")?.gameObject.GetComponent<TextRenderer>();

    public override void Init(BlockController owner, AdditionBlockType kind, int value)
    {
        base.Init(owner, kind, value);
        if (_text is not null) _text.text = "+" + NumberText.Of(value);
    }

    public override void OnBlockBreak(BlockController block)
    {
        base.OnBlockBreak(block);
        // Hands over only the display time, not the bonus value; without a game instance the call
        // is skipped.
        GameLogicController.instance?.countdown.ShowTimeBonus(BonusAnimTime);
    }

    public override int GetAdditionObjectValue() => paraValue;
}
