/*
 * Drives buttons on a canvas with keys and pointer moves, and checks which one holds the focus, is
 * clicked or is hovered. Add builds each button at an offset from the canvas centre, with y
 * pointing up. Key and the TestWorld pointer calls each run a whole frame, so the result can be
 * read straight after them.
 */
using System.Numerics;

namespace Plankora.Engine.Tests;

/// <summary>Keyboard focus over buttons and the mouse resting on them.</summary>
public sealed class FocusNavigationTests : IDisposable
{
    private readonly TestWorld _t = new();
    private readonly Canvas _canvas;

    public FocusNavigationTests()
    {
        var go = new GameObject("canvas");
        go.AddComponent<RectTransform>();
        _canvas = go.AddComponent<Canvas>();
        _canvas.referenceHeight = 2340f;
    }

    public void Dispose() => _t.Dispose();

    private Button Add(Transform parent, string name, Vector2 at)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        var rt = go.AddComponent<RectTransform>();
        rt.anchoredPosition = at;
        rt.sizeDelta = new Vector2(200, 100);
        go.AddComponent<Image>().raycastTarget = true;
        return go.AddComponent<Button>();
    }

    private void Key(KeyPress key) => _t.Input(i => i.AddKey(key));

    /// <summary>
    /// Null when no button has the focus.
    /// </summary>
    private string? Focused => _t.world.ui.focusedButton?.name;

    [Fact]
    public void Tab_walks_in_reading_order_arrows_go_the_nearest_way_and_enter_clicks()
    {
        // a b on the top row, c under a.
        var a = Add(_canvas.transform, "a", new Vector2(-150, 300));
        Add(_canvas.transform, "b", new Vector2(150, 300));
        Add(_canvas.transform, "c", new Vector2(-150, 0));
        var clicks = 0;
        a.AddListener(() => clicks++);

        Key(KeyPress.Tab);
        Assert.Equal("a", Focused);
        Key(KeyPress.Tab);
        Assert.Equal("b", Focused);
        Key(KeyPress.Tab);
        Assert.Equal("c", Focused);
        // Past the last button the walk wraps to the first, and BackTab wraps the other way.
        Key(KeyPress.Tab);
        Assert.Equal("a", Focused);
        Key(KeyPress.BackTab);
        Assert.Equal("c", Focused);
        // From c, a is 300 units straight up, while b is about 424 away on the diagonal.
        Key(KeyPress.Up);
        Assert.Equal("a", Focused);
        Key(KeyPress.Right);
        Assert.Equal("b", Focused);
        Key(KeyPress.Left);
        Key(KeyPress.Enter);
        Assert.Equal(1, clicks);
        Assert.True(a.isFocused);
        // A press of the pointer takes the focus away.
        _t.Press(new Vector2(5, 5));
        // The point (5, 5) lies near a screen corner, off all three buttons, so the focus is
        // dropped and not moved.
        Assert.Null(Focused);
        Assert.False(a.isFocused);
    }

    [Fact]
    public void A_button_under_a_cover_is_not_reached_and_the_mouse_lights_only_what_it_rests_on()
    {
        var under = Add(_canvas.transform, "under", new Vector2(0, 300));
        var go = new GameObject("cover_canvas");
        go.AddComponent<RectTransform>();
        var top = go.AddComponent<Canvas>();
        top.referenceHeight = 2340f;
        top.sortingOrder = 5;
        var cover = new GameObject("cover");
        cover.transform.SetParent(go.transform, false);
        cover.AddComponent<RectTransform>().Stretch();
        cover.AddComponent<Image>().raycastTarget = true;
        // Added after the cover under the same parent, so it lies over the cover and stays
        // reachable.
        var ok = Add(go.transform, "ok", new Vector2(0, -300));

        Key(KeyPress.Tab);
        Assert.Equal("ok", Focused);
        // With "under" covered, "ok" is the only stop and Tab comes back to it.
        Key(KeyPress.Tab);
        Assert.Equal("ok", Focused);

        _t.world.ui.Layout();
        _t.Move(ok.gameObject.rectTransform!.ScreenCenter()!.Value);
        Assert.True(ok.isHovered);
        // The pointer is now over the hidden button's centre, but the cover lies between them, so
        // neither button lights.
        _t.Move(under.gameObject.rectTransform!.ScreenCenter()!.Value);
        Assert.False(ok.isHovered);
        Assert.False(under.isHovered);
    }
}
