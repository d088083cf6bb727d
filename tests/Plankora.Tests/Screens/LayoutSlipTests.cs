/*
 * Measures laid-out screens of a running game: where a toast lies against the summary card and how
 * long it stays, and the type size of the settings rows. Rectangles are read only after a layout
 * pass, and font sizes come straight from the labels.
 */
using Plankora.Engine;
using Plankora.Tests.Board;

namespace Plankora.Tests.Screens;

/// <summary>Small layout faults a player noticed, each kept mended.</summary>
public sealed class LayoutSlipTests
{
    /// <summary>
    /// Edges that merely touch do not count: a box ending at x 10 and another starting at 10 are
    /// apart.
    /// </summary>
    private static bool Overlap(CanvasRect a, CanvasRect b) =>
        a.x < b.x + b.width && b.x < a.x + a.width && a.y < b.y + b.height && b.y < a.y + a.height;

    [Fact]
    public void A_toast_over_the_summary_stands_clear_of_its_card_and_a_long_one_stays_long_enough_to_read()
    {
        using var g = Around.Board(GameModeType.Classic88);
        // With no revives left, the lost game goes on to the summary the test waits for.
        g.board.cntRevive = 0;
        g.hub.gameEvents.RaiseEndGame(false, EndGameType.Nomove);
        g.host.Until(() => g.board.endScreen?.GetComponent<UISumary>() is { isActiveAndEnabled: true }, 4, "the summary");
        g.host.Seconds(1);
        const string share = "Picture copied\nSaved in ~/.local/share/plankora";
        g.hub.popupMgr.ShowPopupText(share, CanvasType.CanvasPopupGeneral);
        g.host.Seconds(0.5);
        g.host.world.ui.Layout();
        var card = g.board.endScreen!.GetComponent<UISumary>()!.rectContent!.rect;
        // The toast is taken as the last child of its layer, the one added most recently.
        var toast = g.hub.popupMgr.trCanvasPopupGeneral.GetChild(g.hub.popupMgr.trCanvasPopupGeneral.childCount - 1).gameObject.GetComponent<PopupText>()!;
        var box = toast.rectContent!.rect;
        Assert.False(Overlap(card, box), $"the toast {box} lies on the summary card {card}");
        // Two lines of type: the box is taller than a one-line toast.
        Assert.True(box.height > 200f, $"{box.height}");
        // The toast is now two seconds old and must still show; two seconds later it must be gone.
        g.host.Seconds(1.5);
        Assert.Contains(share, g.host.Toasts());
        g.host.Seconds(2);
        Assert.DoesNotContain(share, g.host.Toasts());
    }

    [Fact]
    public void Daily_reminder_is_in_the_same_type_as_the_rows_above_it()
    {
        using var g = Boot.Returning(GameModeType.Classic88);
        g.PastSplash();
        var setting = g.hub.popupMgr.ShowPopup(PopupName.PopupSetting, CanvasType.CanvasPopupGameplay)!;
        // Finds the row at any depth, then its direct child named label; a missing row or label
        // fails the test with an exception.
        float Size(string row) => TransformSearch.FindRecursive(setting.transform, row)!.Find("label")!.gameObject.GetComponent<Text>()!.fontSize;
        Assert.Equal(Size("bt_sound"), Size("bt_reminder"));
    }
}
