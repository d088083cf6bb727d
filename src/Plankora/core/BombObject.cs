using Plankora.Engine;

namespace Plankora;

/// <summary>
/// A bomb counting down one per drop. When it stands at 0 once the board has settled, the level ends with
/// <see cref="EndGameType.BombBlast"/>; clearing its block first defuses it.
/// </summary>
public sealed class BombObject : BaseAdditionObject
{
    public const string CountName = "txt_count";

    /// <summary>Drops left before it goes off.</summary>
    public int countdown { get; private set; }

    private TextRenderer? _text;
    private SpriteRenderer? _spark;

    protected override void GetAllComponents()
    {
        _text = TransformSearch.FindRecursive(transform, CountName)?.gameObject.GetComponent<TextRenderer>();
        _spark = TransformSearch.FindRecursive(transform, "spark")?.gameObject.GetComponent<SpriteRenderer>();
    }

    public override void Init(BlockController owner, AdditionBlockType kind, int value)
    {
        base.Init(owner, kind, value);
        SetCountdown(value);
    }

    /// <summary>Shows the drops left as the rules count them.</summary>
    public void Show(int value) => SetCountdown(value);

    public override int GetAdditionObjectValue() => countdown;

    private void SetCountdown(int value)
    {
        countdown = value;
        if (_text is not null)
        {
            _text.text = NumberText.Of(value);
            _text.color = value <= 2 ? Palette.ButtonDanger : Palette.TextWhite;
        }
        if (_spark is not null) _spark.color = value <= 2 ? Palette.ButtonDanger : Palette.CheerGold;
    }
}
