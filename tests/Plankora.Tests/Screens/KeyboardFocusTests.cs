/*
 * Plays with the keyboard and mouse on the pause popup, and with Escape on the level map, then
 * reads which button is focused, hovered or lit. Key feeds one key press into the host, and Back
 * serves as Escape. Focus carries over from one press to the next, so the order of keys in the
 * first test matters.
 */
using Plankora.Engine;

namespace Plankora.Tests.Screens;

/// <summary>Buttons answer the mouse resting on them and the keyboard's focus: Tab, the arrows, Enter, Escape.</summary>
public sealed class KeyboardFocusTests
{
    private static void Key(GameHost g, KeyPress key) => g.Input(i => i.AddKey(key));

    /// <summary>
    /// Climbs the parents from t and also counts t itself as inside; reaching the top without
    /// meeting root means outside.
    /// </summary>
    private static bool Within(Transform t, Transform root)
    {
        for (var p = t; p is not null; p = p.parent)
            if (p == root) return true;
        return false;
    }

    [Fact]
    public void Tab_walks_only_the_top_popups_buttons_arrows_move_by_place_and_enter_clicks()
    {
        using var g = Around.Board(GameModeType.Classic88);
        g.board.cells.SpawnBlockInCell(1, 1, 0);
        g.hub.generalVariables.ScoreGame = 30;
        g.host.Back();
        var pause = g.host.Screen<PopupPause>(PopupName.PopupPause);
        g.host.Seconds(0.5);
        var seen = new HashSet<string>();
        // Names go into a set, so the test relies on the buttons being reached within six presses,
        // not on their order.
        for (var i = 0; i < 6; i++)
        {
            Key(g.host, KeyPress.Tab);
            var f = g.host.world.ui.focusedButton!;
            seen.Add(f.name);
            // Never the pause button under the popup's cover.
            Assert.True(Within(f.transform, pause.transform), $"{f.name} is not in the pause popup");
        }
        // The loop below presses Tab until bt_restart has focus and would never end if Tab could
        // not reach it; this check fails first.
        Assert.Contains("bt_continue", seen);
        Assert.Contains("bt_restart", seen);
        Assert.Contains("bt_home", seen);

        // From Restart, Right goes to Home beside it, Up to Continue above.
        while (g.host.world.ui.focusedButton!.name != "bt_restart") Key(g.host, KeyPress.Tab);
        Key(g.host, KeyPress.Right);
        Assert.Equal("bt_home", g.host.world.ui.focusedButton!.name);
        Key(g.host, KeyPress.Up);
        Assert.Equal("bt_continue", g.host.world.ui.focusedButton!.name);
        // The focused button looks lit, and a frame is drawn round it.
        g.host.Frame();
        Assert.Equal(1, g.host.world.ui.focusedButton!.GetComponent<PressTint>()!.shownState);
        Assert.True(g.host.Find("focus_frame").activeSelf);

        // Restart with Enter asks first; Escape on the question keeps the game.
        Key(g.host, KeyPress.Left);
        // Focus was on Continue, so Left and then Down must end on Restart, ready for Enter.
        Key(g.host, KeyPress.Down);
        Assert.Equal("bt_restart", g.host.world.ui.focusedButton!.name);
        Key(g.host, KeyPress.Enter);
        Assert.True(g.hub.popupMgr.CheckPopupActive(PopupName.PopupConfirm));
        g.host.Back();
        Assert.False(g.hub.popupMgr.CheckPopupActive(PopupName.PopupConfirm));
        // The score of 30 set at the start is still there, which shows that opening and dismissing
        // the question did not restart the game.
        Assert.Equal(30, g.hub.generalVariables.ScoreGame);
    }

    [Fact]
    public void The_mouse_resting_on_a_button_lights_it_and_leaving_puts_it_back()
    {
        using var g = Around.Board(GameModeType.Classic88);
        g.host.Back();
        var cont = g.host.ButtonOf(g.host.Screen<PopupPause>(PopupName.PopupPause), "bt_continue");
        g.host.Seconds(0.5);
        // Layout runs first so that the button's centre is read from up-to-date rectangles.
        g.host.world.ui.Layout();
        g.host.Move(cont.GetComponent<RectTransform>()!.ScreenCenter()!.Value);
        g.host.Frame();
        Assert.True(cont.isHovered);
        Assert.Equal(1, cont.GetComponent<PressTint>()!.shownState);
        // A point near the window's corner, away from the button, ends the hover; the tint must
        // then return from 1 to 0.
        g.host.Move(new System.Numerics.Vector2(2, 2));
        g.host.Frame();
        Assert.False(cont.isHovered);
        Assert.Equal(0, cont.GetComponent<PressTint>()!.shownState);
    }

    [Fact]
    public void Escape_on_the_level_map_closes_it_and_the_next_asks_about_quitting()
    {
        using var g = Boot.Returning(GameModeType.Classic88);
        g.PastSplash();
        g.hub.sceneMgr.LoadSceneHome();
        g.Seconds(0.5);
        g.hub.popupMgr.ShowPopup(PopupName.UILevelMap, CanvasType.CanvasPopupHome);
        g.Frame();
        // One press closes only the map; the quit question must wait for the second press, sent
        // after another frame.
        g.Back();
        Assert.False(g.hub.popupMgr.CheckPopupActive(PopupName.UILevelMap));
        Assert.False(g.hub.popupMgr.CheckPopupActive(PopupName.PopupConfirm));
        g.Frame();
        g.Back();
        Assert.True(g.hub.popupMgr.CheckPopupActive(PopupName.PopupConfirm));
    }
}
