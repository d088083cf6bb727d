using Plankora.Engine;

namespace Plankora.Tests.Screens;

/// <summary>The mode choice as a returning player sees it.</summary>
public sealed class ModeChoiceTests
{
    [Fact]
    public void A_board_with_a_stored_game_is_marked_continue_and_the_levels_button_stays_inside_the_panel()
    {
        using var g = Around.Board(GameModeType.Classic88);
        g.board.cells.SpawnBlockInCell(2, 2, 0);
        g.host.Back();
        g.host.Click(g.host.ButtonOf(g.host.Screen<PopupPause>(PopupName.PopupPause), "bt_home"));
        g.host.Seconds(0.5);
        g.hub.popupMgr.ShowPopup(PopupName.PopupModeplay, CanvasType.CanvasPopupHome);
        g.host.Frames(30);
        var choice = g.host.Screen<PopupModeplay>(PopupName.PopupModeplay);
        Assert.True(g.host.Find("bt_8x8").transform.Find(PopupModeplay.ContinueName)!.gameObject.activeSelf);
        Assert.False(g.host.Find("bt_10x10").transform.Find(PopupModeplay.ContinueName)!.gameObject.activeSelf);

        // The Levels button lies within the panel, clear of the home row of Rank, Rate and Settings behind.
        g.host.world.ui.Layout();
        // Both canvases share the window and its reference height, so their rectangles compare directly.
        var levels = g.host.Find("bt_campaign").GetComponent<RectTransform>()!.rect;
        var panel = choice.rectContent!.rect;
        Assert.True(levels.y >= panel.y && levels.y + levels.height <= panel.y + panel.height, $"{levels} in {panel}");
        foreach (var behind in new[] { "bt_rank", "bt_rate", "bt_setting" })
        {
            var r = g.host.Find(behind).GetComponent<RectTransform>()!.rect;
            var overlaps = levels.x < r.x + r.width && r.x < levels.x + levels.width && levels.y < r.y + r.height && r.y < levels.y + levels.height;
            Assert.False(overlaps, $"Levels {levels} over {behind} {r}");
        }
    }
}
