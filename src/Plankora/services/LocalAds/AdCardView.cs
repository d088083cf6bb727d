/*
 * Holds the widgets of one promo card, which LocalAdViews builds with empty texts; the overlay
 * fills them through Show and later reads the shown card back to act on a click.
 */
using Plankora.Engine;

namespace Plankora;

/// <summary>The parts of one promo card on screen, filled from a creative.</summary>
public sealed class AdCardView
{
    public required Text title { get; init; }
    public required Text subtitle { get; init; }
    public required Text action { get; init; }
    public required Image icon { get; init; }
    public required GameObject board8 { get; init; }
    public required GameObject board10 { get; init; }

    /// <summary>The card on show.</summary>
    public AdCreative? shown { get; private set; }

    public void Show(AdCreative? c)
    {
        c ??= AdCreative.All[0];
        shown = c;
        title.text = c.title;
        subtitle.text = c.subtitle;
        action.text = c.action;
        icon.gameObject.SetActive(c.icon is not null);
        // A board card has no icon, so the previous sprite stays on the hidden image.
        if (c.icon is not null) icon.sprite = c.icon;
        board8.SetActive(c.boardCells == 8);
        board10.SetActive(c.boardCells == 10);
    }
}
