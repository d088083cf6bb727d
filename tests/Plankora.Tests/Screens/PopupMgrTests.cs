/*
 * Drives the popup manager of a booted game and checks which screens count as open, which copy a
 * show or hide acts on, how layers stack, and how long toasts last. xUnit builds a new instance of
 * the class for each test case, so every case gets its own host, steps it one frame in the
 * constructor and disposes it at the end. Tests call the manager directly and move time forward
 * only by stepping the host.
 */
using Plankora.Engine;

namespace Plankora.Tests.Screens;

public sealed class PopupMgrTests : IDisposable
{
    private readonly GameHost _game = Boot.Returning();

    public PopupMgrTests() => _game.Frame();

    public void Dispose() => _game.Dispose();

    private PopupMgr popups => _game.hub.popupMgr;

    [Theory]
    [InlineData(PopupName.UIHome)]
    [InlineData(PopupName.PopupModeplay)]
    [InlineData(PopupName.PopupSetting)]
    public void A_screen_never_shown_is_not_open_and_is_not_loaded_by_asking(PopupName name)
    {
        // The load counter is read before the two questions and compared after them, so a query
        // that loaded the prefab to answer would be caught.
        var loads = _game.world.resources.loadCount;
        Assert.False(popups.CheckPopupActive(name));
        Assert.Null(popups.uiPrefabs[name].uiPrefab);
        Assert.Equal(loads, _game.world.resources.loadCount);
    }

    [Fact]
    public void Showing_twice_makes_two_copies_and_hiding_takes_the_newest()
    {
        // Nothing is hidden between the two calls, so there is no idle copy to reuse and the
        // second show has to build another.
        var first = popups.ShowPopup(PopupName.PopupModeplay, CanvasType.CanvasPopupGameplay)!;
        var second = popups.ShowPopup(PopupName.PopupModeplay, CanvasType.CanvasPopupGameplay)!;
        Assert.NotSame(first, second);

        // The second copy goes first. The name still counts as open because the first copy stays
        // active, and it takes another hide to close it.
        popups.HidePopUp(PopupName.PopupModeplay);
        Assert.True(first.activeSelf);
        Assert.False(second.activeSelf);
        Assert.True(popups.CheckPopupActive(PopupName.PopupModeplay));

        popups.HidePopUp(PopupName.PopupModeplay);
        Assert.False(popups.CheckPopupActive(PopupName.PopupModeplay));
        // Shown again, the idle copy comes back rather than a third one.
        Assert.Same(first, popups.ShowPopup(PopupName.PopupModeplay, CanvasType.CanvasPopupGameplay));
    }

    [Fact]
    public void A_screen_on_a_switched_off_canvas_pair_still_counts_as_open()
    {
        var shown = popups.ShowPopup(PopupName.PopupModeplay, CanvasType.CanvasPopupGameplay)!;
        // Switching the canvases off leaves the screen's own activeSelf untouched and changes only
        // activeInHierarchy, so "open" means shown and not yet hidden, whether or not it can be
        // seen.
        popups.DeactiveCanvasGameplay();
        Assert.True(popups.CheckPopupActive(PopupName.PopupModeplay));
        Assert.False(shown.activeInHierarchy);

        popups.ActiveCanvasGameplay();
        Assert.True(shown.activeInHierarchy);
    }

    [Theory]
    [InlineData(CanvasType.CanvasPopupHome, true)]
    [InlineData(CanvasType.CanvasPopupGeneral, true)]
    [InlineData(CanvasType.CanvasMainHome, false)]
    public void Popup_layers_draw_the_last_shown_screen_on_top(CanvasType canvas, bool onTop)
    {
        var home = popups.ShowPopup(PopupName.UIHome, canvas)!;
        var mode = popups.ShowPopup(PopupName.PopupModeplay, canvas)!;
        // At this point UIHome sits below PopupModeplay. Showing it again returns the same object,
        // so its sibling index tells whether the layer raised it: popup layers do, CanvasMainHome
        // leaves it at the bottom.
        popups.HidePopUp(PopupName.UIHome);

        Assert.Same(home, popups.ShowPopup(PopupName.UIHome, canvas));

        var layer = popups.CanvasOf(canvas)!;
        Assert.Same(layer, home.transform.parent);
        Assert.Equal(onTop, home.transform.GetSiblingIndex() > mode.transform.GetSiblingIndex());
    }

    private List<PopupText> Toasts()
    {
        var list = new List<PopupText>();
        var layer = popups.trCanvasPopupGeneral;
        for (var i = 0; i < layer.childCount; i++)
            if (layer.GetChild(i).gameObject is { activeSelf: true } go && go.GetComponent<PopupText>() is { } t) list.Add(t);
        return list;
    }

    [Fact]
    public void Toasts_go_away_on_their_own_after_one_and_a_half_seconds_even_in_a_paused_game()
    {
        _game.world.clock.timeScale = 0f;
        popups.ShowPopupText("Network Error !", CanvasType.CanvasPopupGeneral);
        _game.Seconds(1.0);
        popups.ShowPopupText("Server Error !", CanvasType.CanvasPopupGeneral);

        // A local function, so each call reads the layer afresh.
        string[] Texts() => Toasts().Select(t => t.txt_content!.text).ToArray();
        // The toasts start at 0 and 1.0 s. The checks fall at 1.45, 1.55, 2.45 and 2.55 s, just
        // either side of each one's 1.5 s limit.
        _game.Seconds(0.45);
        Assert.Equal(["Network Error !", "Server Error !"], Texts());
        _game.Seconds(0.1);
        Assert.Equal(["Server Error !"], Texts());
        _game.Seconds(0.9);
        Assert.Equal(["Server Error !"], Texts());
        _game.Seconds(0.1);
        Assert.Empty(Texts());
    }
}
