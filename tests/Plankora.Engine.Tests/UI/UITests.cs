/*
 * Drives the UI through a TestWorld and checks where RectTransforms land on a canvas, which
 * element the pointer reaches, and how buttons and input fields respond. Tests build their
 * elements with Box, NewButton or NewField, then run a frame or send pointer and key input through
 * _t, and read back rects, clicks or text. Rects are in canvas units with y growing upwards, and
 * are read only after a Frame has laid them out. xUnit makes a new instance of the class for each
 * test case, so no world or canvas carries over.
 */
using System.Numerics;

namespace Plankora.Engine.Tests;

public sealed class UITests : IDisposable
{
    /// <summary>
    /// The middle of the 1080 by 2340 canvas, where a Box at position zero is centred. Away is
    /// outside the centred button and field, whose left edges are at x 390 and 240.
    /// </summary>
    private static readonly Vector2 Centre = new(540, 1170);
    private static readonly Vector2 Away = new(100, 100);

    private readonly TestWorld _t = new();
    private readonly Canvas _canvas;

    /// <summary>
    /// Field initialisers run before this body, so the TestWorld in _t already exists when the
    /// canvas and its GameObject are made.
    /// </summary>
    public UITests() => _canvas = NewCanvas("canvas");

    public void Dispose() => _t.Dispose();

    // A tall portrait layout, as a phone-shaped game would draw it.
    private const float ReferenceHeight = 2340f;

    private static Canvas NewCanvas(string name, int order = 0)
    {
        var go = new GameObject(name);
        go.AddComponent<RectTransform>();
        var c = go.AddComponent<Canvas>();
        c.sortingOrder = order;
        c.referenceHeight = ReferenceHeight;
        return c;
    }

    /// <summary>
    /// Anchors and pivot stay at their defaults, the middle, so the position is an offset from the
    /// parent's centre to the element's own. The Image makes the element stop the pointer unless
    /// raycastTarget is cleared; pass false for a plain holder or a label.
    /// </summary>
    private static RectTransform Box(Transform parent, string name, Vector2 position, Vector2 size, bool image = true)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        var rt = go.AddComponent<RectTransform>();
        rt.anchoredPosition = position;
        rt.sizeDelta = size;
        if (image) go.AddComponent<Image>();
        return rt;
    }

    private static void AssertRect(CanvasRect expected, CanvasRect actual)
    {
        // Layout is float arithmetic, so each component may differ by just under 0.001. A NaN
        // fails too, because a comparison with NaN is false.
        var close = MathF.Abs(expected.x - actual.x) < 1e-3f && MathF.Abs(expected.y - actual.y) < 1e-3f
            && MathF.Abs(expected.width - actual.width) < 1e-3f && MathF.Abs(expected.height - actual.height) < 1e-3f;
        Assert.True(close, $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// The width is 2340 times the window's width over its height: 1080 by 1920 gives 2340 * 1080 /
    /// 1920 = 1316.25. Halving both window sides changes nothing, as the 540 by 1170 row shows.
    /// </summary>
    [Theory]
    [InlineData(1080, 2340, 1080f)]
    [InlineData(1080, 1920, 1316.25f)]
    [InlineData(540, 1170, 1080f)]
    [InlineData(1440, 2340, 1440f)]
    public void Canvas_is_the_reference_height_tall_and_as_wide_as_the_window_shape_gives(int w, int h, float width)
    {
        using var t = new TestWorld(w, h);
        var canvas = NewCanvas("c");
        var full = Box(canvas.transform, "full", Vector2.Zero, Vector2.Zero);
        full.Stretch();
        t.Frame();

        Assert.Equal(width, canvas.width, 0.01f);
        AssertRect(new CanvasRect(0, 0, width, ReferenceHeight), full.rect);
        // The canvas's top right corner must map to the window's right edge at y 0, since screen y
        // runs down from the top while canvas y runs up.
        var corner = canvas.CanvasToScreen(new Vector2(width, ReferenceHeight));
        Assert.Equal(w, corner.X, 0.01f);
        Assert.Equal(0f, corner.Y, 0.01f);
    }

    /// <summary>
    /// The size is the parent's plus the delta, shared evenly about the middle, and the position
    /// then shifts it. In the last row 1080 - 100 = 980 leaves 50 at the left, and the offset of 30
    /// moves x to 80.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 0, 0, 0, 1080, 2340)]
    [InlineData(-100, -200, 0, 0, 50, 100, 980, 2140)]
    [InlineData(-100, -200, 30, -40, 80, 60, 980, 2140)]
    public void Stretched_child_spans_its_parent_less_the_size_delta(float sdx, float sdy, float px, float py, float x, float y, float w, float h)
    {
        var rt = Box(_canvas.transform, "panel", Vector2.Zero, Vector2.Zero);
        rt.Stretch();
        rt.sizeDelta = new Vector2(sdx, sdy);
        rt.anchoredPosition = new Vector2(px, py);

        _t.Frame();

        AssertRect(new CanvasRect(x, y, w, h), rt.rect);
    }

    /// <summary>
    /// Each edge is anchor * parent size + offset - pivot * own size. For the top centre row, x =
    /// 540 + 0 - 50 = 490 and y = 2340 - 100 - 50 = 2190. The last row has anchor and pivot in
    /// opposite corners, so mixing the two up would show.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 10, 20, 10, 20)]
    [InlineData(1f, 1f, 1f, 1f, -10, -20, 970, 2270)]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0, 0, 490, 1145)]
    [InlineData(0.5f, 1f, 0.5f, 1f, 0, -100, 490, 2190)]
    [InlineData(0f, 0f, 1f, 1f, 200, 200, 100, 150)]
    public void Anchored_child_puts_its_pivot_at_the_anchor_plus_the_offset(float ax, float ay, float pvx, float pvy, float px, float py, float x, float y)
    {
        var rt = Box(_canvas.transform, "badge", new Vector2(px, py), new Vector2(100, 50));
        rt.anchorMin = rt.anchorMax = new Vector2(ax, ay);
        rt.pivot = new Vector2(pvx, pvy);

        _t.Frame();

        AssertRect(new CanvasRect(x, y, 100, 50), rt.rect);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1f, 0.25f)]
    public void Scale_grows_an_element_about_its_pivot(float pvx, float pvy)
    {
        var rt = Box(_canvas.transform, "badge", new Vector2(-120, 300), new Vector2(200, 100));
        rt.pivot = new Vector2(pvx, pvy);
        _t.Frame();
        // The unscaled rect is the reference: doubling the scale must double both sides while the
        // pivot's point, x + width * pivot, stays where it was.
        var plain = rt.rect;

        rt.transform.localScale = new Vector3(2, 2, 1);
        _t.Frame();

        var r = rt.rect;
        Assert.Equal(plain.width * 2, r.width, 0.001f);
        Assert.Equal(plain.height * 2, r.height, 0.001f);
        Assert.Equal(plain.x + plain.width * pvx, r.x + r.width * pvx, 0.001f);
        Assert.Equal(plain.y + plain.height * pvy, r.y + r.height * pvy, 0.001f);
    }

    /// <summary>
    /// The 400 by 200 panel doubles about its centre to 800 by 400, so it starts at 540 - 400 = 140
    /// and 1170 - 200 = 970. The child's offset of 10 doubles as well, giving 160 and 990, and its
    /// side of 50 becomes 100.
    /// </summary>
    [Fact]
    public void Children_of_a_scaled_parent_scale_with_it()
    {
        var parent = Box(_canvas.transform, "panel", Vector2.Zero, new Vector2(400, 200));
        parent.transform.localScale = new Vector3(2, 2, 1);
        var fill = Box(parent.transform, "fill", Vector2.Zero, Vector2.Zero);
        fill.Stretch();
        var corner = Box(parent.transform, "corner", new Vector2(10, 10), new Vector2(50, 50));
        corner.anchorMin = corner.anchorMax = corner.pivot = Vector2.Zero;

        _t.Frame();

        AssertRect(new CanvasRect(140, 970, 800, 400), parent.rect);
        AssertRect(parent.rect, fill.rect);
        AssertRect(new CanvasRect(160, 990, 100, 100), corner.rect);
        Assert.Equal(new Vector2(2, 2), corner.scale);
    }

    /// <summary>
    /// Returns the count as a function because the listener changes the captured local later; a
    /// plain int would be copied while still 0.
    /// </summary>
    private (Button button, Func<int> clicks) NewButton(Transform parent)
    {
        var rt = Box(parent, "bt_play", Vector2.Zero, new Vector2(300, 150));
        var button = rt.gameObject.AddComponent<Button>();
        var clicks = 0;
        button.AddListener(() => clicks++);
        return (button, () => clicks);
    }

    [Theory]
    [InlineData(true, true, 1)]
    [InlineData(true, false, 0)]
    [InlineData(false, true, 0)]
    [InlineData(false, false, 0)]
    public void Button_clicks_only_when_pressed_and_released_over_it(bool pressInside, bool releaseInside, int expected)
    {
        var (button, clicks) = NewButton(_canvas.transform);
        var down = pressInside ? Centre : Away;
        var up = releaseInside ? Centre : Away;

        _t.Press(_canvas, down);
        Assert.Equal(pressInside, button.isPressed);
        // The pointer is moved before the release, so the rows that mix Centre and Away are a drag
        // onto or off the button, not a jump.
        _t.Move(_canvas, up);
        _t.Release(_canvas, up);

        Assert.Equal(expected, clicks());
        Assert.False(button.isPressed);
        Assert.Equal(Vector3.One, button.transform.localScale);
    }

    /// <summary>
    /// The holder exists so that one row can switch off the parent alone. It has no Image, which
    /// leaves the button's own as the only thing the pointer could hit.
    /// </summary>
    [Theory]
    [InlineData("inactive")]
    [InlineData("parent inactive")]
    [InlineData("not interactable")]
    [InlineData("component disabled")]
    public void Unavailable_button_neither_presses_nor_clicks(string how)
    {
        var holder = Box(_canvas.transform, "holder", Vector2.Zero, Vector2.Zero, image: false);
        holder.Stretch();
        var (button, clicks) = NewButton(holder.transform);
        switch (how)
        {
            case "inactive": button.gameObject.SetActive(false); break;
            case "parent inactive": holder.gameObject.SetActive(false); break;
            case "not interactable": button.interactable = false; break;
            default: button.enabled = false; break;
        }

        _t.Press(_canvas, Centre);
        Assert.False(button.isPressed);
        Assert.Null(_t.world.ui.pressedButton);
        _t.Release(_canvas, Centre);

        Assert.Equal(0, clicks());
        Assert.Equal(Vector3.One, button.transform.localScale);
    }

    /// <summary>
    /// A frame runs while the button is inactive, so the UI can drop the press. By the release the
    /// button is active again and under the pointer, so a click could come only from a press that
    /// was wrongly kept.
    /// </summary>
    [Fact]
    public void Button_that_goes_away_while_held_does_not_click()
    {
        var (button, clicks) = NewButton(_canvas.transform);
        _t.Press(_canvas, Centre);

        button.gameObject.SetActive(false);
        _t.Frame();
        button.gameObject.SetActive(true);
        _t.Release(_canvas, Centre);

        Assert.Equal(0, clicks());
        Assert.Equal(Vector3.One, button.transform.localScale);
    }

    /// <summary>
    /// Covers are 500 by 500 over a 300 by 150 button and are added after it, so on the same canvas
    /// they are drawn above it. Text does not block the pointer here, while an Image does by
    /// default.
    /// </summary>
    [Theory]
    [InlineData("image over", 0)]
    [InlineData("image over, not a target", 1)]
    [InlineData("text over", 1)]
    [InlineData("icon inside", 1)]
    [InlineData("higher canvas", 0)]
    [InlineData("lower canvas", 1)]
    public void Raycast_target_above_a_button_blocks_it(string cover, int expected)
    {
        var (button, clicks) = NewButton(_canvas.transform);
        var full = Vector2.Zero;
        switch (cover)
        {
            case "image over": Box(_canvas.transform, "cover", full, new Vector2(500, 500)); break;
            case "image over, not a target": Box(_canvas.transform, "cover", full, new Vector2(500, 500)).GetComponent<Image>()!.raycastTarget = false; break;
            case "text over": Box(_canvas.transform, "label", full, new Vector2(500, 500), image: false).gameObject.AddComponent<Text>().text = "Play"; break;
            // The icon is itself a raycast target, but as a child of the button it passes the
            // click up to it, so the count is still 1.
            case "icon inside": Box(button.transform, "icon", full, new Vector2(80, 80)); break;
            default:
                {
                    // Both canvas rows end here. The button's canvas has sorting order 0, so 5
                    // puts the cover above it and -5 below.
                    var other = NewCanvas("other", cover == "higher canvas" ? 5 : -5);
                    Box(other.transform, "cover", full, new Vector2(500, 500));
                    break;
                }
        }

        _t.Click(_canvas, Centre);

        Assert.Equal(expected, clicks());
    }

    /// <summary>
    /// The image spans 140 to 340 by 270 to 470 and the text is centred at 840, 1970. Centre is
    /// clear of both, which makes it the empty spot.
    /// </summary>
    [Theory]
    [InlineData("image", true)]
    [InlineData("image, not a target", false)]
    [InlineData("text", false)]
    [InlineData("empty canvas", false)]
    public void Pointer_is_over_UI_only_above_a_raycast_target(string what, bool expected)
    {
        var image = Box(_canvas.transform, "image", new Vector2(-300, -800), new Vector2(200, 200));
        var text = Box(_canvas.transform, "text", new Vector2(300, 800), new Vector2(300, 120), image: false).gameObject.AddComponent<Text>();
        text.text = "Score";
        var at = what switch
        {
            "image" or "image, not a target" => Centre + new Vector2(-300, -800),
            "text" => Centre + new Vector2(300, 800),
            _ => Centre,
        };
        if (what == "image, not a target") image.GetComponent<Image>()!.raycastTarget = false;

        _t.Move(_canvas, at);

        Assert.Equal(expected, _t.world.ui.IsPointerOverUI());
        // Checks the hit itself as well as the yes or no: Raycast must return this very Image, or
        // null where nothing is a target.
        Assert.Equal(expected ? image.GetComponent<Image>() : null, _t.world.ui.Raycast(_t.world.input.pointer));
    }

    /// <summary>
    /// Builds a 600 by 120 field whose Image takes the click, with a stretched label that shows the
    /// text. The ended list records the text of each finished edit, so tests can check both what
    /// was reported and how often. A limit of 0 means no limit.
    /// </summary>
    private (InputField field, Text label, List<string> ended) NewField(int limit = 20)
    {
        var rt = Box(_canvas.transform, "if_name", Vector2.Zero, new Vector2(600, 120));
        var field = rt.gameObject.AddComponent<InputField>();
        field.characterLimit = limit;
        var label = Box(rt.transform, "text", Vector2.Zero, Vector2.Zero, image: false).gameObject.AddComponent<Text>();
        label.GetComponent<RectTransform>()!.Stretch();
        field.textComponent = label;
        var ended = new List<string>();
        field.AddEndEditListener(ended.Add);
        return (field, label, ended);
    }

    [Fact]
    public void Input_field_takes_typing_only_once_clicked()
    {
        var (field, _, _) = NewField();
        _t.Type("no");
        Assert.Equal("", field.text);

        _t.Click(_canvas, Centre);
        Assert.True(field.isFocused);
        _t.Type("Ada");
        _t.Type(" L");

        Assert.Equal("Ada L", field.text);
    }

    /// <summary>
    /// Typing past the limit drops the surplus and keeps the start. After one Backspace there is
    /// room for one character, so of "xyz" only the x goes in.
    /// </summary>
    [Fact]
    public void Input_field_keeps_to_its_character_limit_and_backspace_frees_room()
    {
        var (field, _, _) = NewField(limit: 5);
        _t.Click(_canvas, Centre);

        _t.Type("abcdefgh");
        Assert.Equal("abcde", field.text);
        _t.Key(KeyPress.Backspace);
        Assert.Equal("abcd", field.text);
        _t.Type("xyz");

        Assert.Equal("abcdx", field.text);
    }

    // Each row: what is typed, how many Backspaces follow, what is left.
    [Theory]
    [InlineData("Zoë", 1, "Zo")]
    [InlineData("Zoe\u0308", 1, "Zo")] // e + combining diaeresis is one character
    [InlineData("Ann\U0001F600", 1, "Ann")] // an emoji outside the basic plane is a surrogate pair
    [InlineData("a\U0001F44D\U0001F3FD", 1, "a")] // thumbs up with a skin tone
    [InlineData("\U0001F468\u200D\U0001F469\u200D\U0001F467b", 2, "")] // a family joined by zero-width joiners
    [InlineData("\U0001F1EB\U0001F1F7x", 1, "\U0001F1EB\U0001F1F7")] // a flag is two regional indicators
    [InlineData("李小龍", 1, "李小")]
    [InlineData("", 3, "")]
    public void Backspace_removes_whole_characters_never_half_of_one(string typed, int backspaces, string left)
    {
        // No limit, so that whatever is missing afterwards was taken by Backspace. Enter then
        // reports the edit once, even when the text is empty.
        var (field, _, ended) = NewField(limit: 0);
        _t.Click(_canvas, Centre);
        _t.Type(typed);
        for (var i = 0; i < backspaces; i++) _t.Key(KeyPress.Backspace);
        _t.Key(KeyPress.Enter);

        Assert.Equal(left, field.text);
        Assert.Equal([left], ended);
        Assert.False(HasLoneSurrogate(field.text));
    }

    /// <summary>
    /// A character here is what a reader sees as one. "Zoë" and the emoji make 4 characters but 5
    /// code units, so with limit 3 the emoji is left out whole, not halved.
    /// </summary>
    [Theory]
    [InlineData(3, "Zoë\U0001F600xy", "Zoë")]
    [InlineData(4, "Zoë\U0001F600xy", "Zoë\U0001F600")]
    [InlineData(2, "e\u0301e\u0301e\u0301", "e\u0301e\u0301")] // the limit counts characters, not code units
    public void The_limit_counts_characters_and_never_cuts_one(int limit, string typed, string kept)
    {
        var (field, _, _) = NewField(limit);
        _t.Click(_canvas, Centre);
        _t.Type(typed);
        Assert.Equal(kept, field.text);
    }

    /// <summary>
    /// The field is full at two characters, yet the accent goes in because it merges with the "e"
    /// and the count stays 2. Refusing input on a full field before combining it would break this.
    /// </summary>
    [Fact]
    public void A_combining_mark_typed_at_the_limit_joins_the_last_character()
    {
        var (field, _, _) = NewField(limit: 2);
        _t.Click(_canvas, Centre);
        _t.Type("ne");
        _t.Type("\u0301");
        Assert.Equal("ne\u0301", field.text);
    }

    [Fact]
    public void Ctrl_V_pastes_the_clipboard_as_one_line_up_to_the_limit()
    {
        var (field, _, _) = NewField(limit: 12);
        // Holds the awkward cases: a line break, a tab, a control character, an emoji and half a
        // surrogate pair. The break and the tab each become one space, and the control character
        // and the stray half are dropped.
        _t.platform.clipboard = "Jörg\r\nthe\tgreat\u0007 \U0001F600\uD800!";
        _t.Key(KeyPress.Paste);
        Assert.Equal("", field.text); // nothing is focused yet

        _t.Click(_canvas, Centre);
        _t.Type("«");
        _t.Key(KeyPress.Paste);

        // The typed "«" counts too: 1 + 4 for "Jörg" + 1 + 3 for "the" + 1 + 2 makes 12, so the
        // paste stops after "gr".
        Assert.Equal("«Jörg the gr", field.text);
        _t.platform.clipboard = null;
        // Frees one place first, so that the unchanged text shows a null clipboard pastes nothing,
        // and not merely that the field was full.
        _t.Key(KeyPress.Backspace);
        _t.Key(KeyPress.Paste);
        Assert.Equal("«Jörg the g", field.text);

        // Emptying the text from code does not end the edit, so the next paste still reaches the
        // field. With the limit off, the whole cleaned line arrives.
        field.text = "";
        field.characterLimit = 0;
        _t.platform.clipboard = "Jörg\r\nthe\tgreat\u0007 \U0001F600\uD800!";
        _t.Key(KeyPress.Paste);
        Assert.Equal("Jörg the great \U0001F600!", field.text);
    }

    /// <summary>
    /// The emoji is four code points, seven code units, joined into one character, so a single
    /// Backspace must take all of it and leave the space before it.
    /// </summary>
    [Fact]
    public void A_pasted_emoji_is_kept_whole_and_removed_whole()
    {
        var (field, _, _) = NewField(limit: 20);
        _t.Click(_canvas, Centre);
        _t.platform.clipboard = "Ana \U0001F469\U0001F3FE\u200D\U0001F680";
        _t.Key(KeyPress.Paste);
        Assert.Equal("Ana \U0001F469\U0001F3FE\u200D\U0001F680", field.text);
        _t.Key(KeyPress.Backspace);
        Assert.Equal("Ana ", field.text);
    }

    private static bool HasLoneSurrogate(string s)
    {
        for (var i = 0; i < s.Length; i++)
        {
            // A proper pair is skipped whole, by this step and the loop's own. Any surrogate that
            // gets past this line has no partner, including a high one at the end of the string.
            if (char.IsHighSurrogate(s[i]) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1])) { i++; continue; }
            if (char.IsSurrogate(s[i])) return true;
        }
        return false;
    }

    [Fact]
    public void Enter_ends_the_edit_once_and_further_typing_needs_a_new_click()
    {
        var (field, label, ended) = NewField();
        _t.Click(_canvas, Centre);
        _t.Type("hi");

        _t.Key(KeyPress.Enter);
        Assert.Equal(["hi"], ended);
        Assert.False(field.isFocused);
        Assert.Equal("hi", label.text);
        // Without focus both the typing and the second Enter must be ignored, so the list still
        // holds one entry.
        _t.Type("zz");
        _t.Key(KeyPress.Enter);
        Assert.Equal("hi", field.text);
        Assert.Equal(["hi"], ended);

        // A new click resumes the edit with the old text in place, and typing adds to its end.
        _t.Click(_canvas, Centre);
        Assert.True(field.isFocused);
        _t.Type("!");
        Assert.Equal("hi!", field.text);
    }

    [Fact]
    public void Clicking_elsewhere_ends_the_edit_with_the_listener()
    {
        var (field, _, ended) = NewField();
        _t.Click(_canvas, Centre);
        _t.Type("Bo");

        _t.Click(_canvas, Away);

        Assert.False(field.isFocused);
        Assert.Equal(["Bo"], ended);
    }
}
