/*
 * Takes a text field through a click, typing and Enter in a headless world, and checks the strings
 * that World.Render passes to a renderer. LineRenderer draws nothing: it records each string and
 * gives letters a fixed width, so how much of the name fits does not depend on a real font. The
 * click comes first because the field must have the focus before letters are typed.
 */
using System.Numerics;

namespace Plankora.Engine.Tests;

/// <summary>What a text field draws while it is typed into: the end of a long value, with the caret after it.</summary>
public sealed class InputFieldDrawTests : IDisposable
{
    private readonly TestWorld _t = new();

    public void Dispose() => _t.Dispose();

    [Fact]
    public void A_focused_field_shows_the_end_of_a_long_name_and_its_caret_and_the_start_once_done()
    {
        var canvasObject = new GameObject("canvas");
        canvasObject.AddComponent<RectTransform>();
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.referenceHeight = 2340f;
        var box = new GameObject("field");
        box.transform.SetParent(canvasObject.transform, false);
        var rt = box.AddComponent<RectTransform>();
        // At font size 60 a letter measures 30, so about 20 letters fit in 600. The name typed
        // below has 31, or 930 units, and must be cut, yet it stays within the limit of 32.
        rt.sizeDelta = new Vector2(600, 120);
        box.AddComponent<Image>();
        var field = box.AddComponent<InputField>();
        field.characterLimit = 32;
        var label = new GameObject("text");
        label.transform.SetParent(box.transform, false);
        label.AddComponent<RectTransform>().Stretch();
        var text = label.AddComponent<Text>();
        // With shrinking off the font size stays at 60, so the text has to be cut with an
        // ellipsis.
        text.shrinkToFit = false;
        text.ellipsis = true;
        text.fontSize = 60f;
        field.textComponent = text;

        // The middle of the 1080 by 2340 canvas, where the field sits because no position was set.
        _t.Click(canvas, new Vector2(540, 1170));
        Assert.True(field.isFocused);
        _t.Type("Jonas the Magnificent Destroyer");
        var r = new LineRenderer();
        for (var i = 0; i < 3; i++)
        {
            _t.Frame();
            // The renderer is reused, so old lines must go or Assert.Single would count earlier
            // frames too.
            r.lines.Clear();
            _t.world.Render(r);
            // Steady, not blinking: every frame shows the caret, after the last letters typed.
            var line = Assert.Single(r.lines);
            Assert.StartsWith("…", line);
            Assert.EndsWith("Destroyer|", line);
        }

        // Enter ends the editing: the cut moves from the front of the name to its end, and the
        // caret is gone.
        _t.Key(KeyPress.Enter);
        _t.Frame();
        r.lines.Clear();
        _t.world.Render(r);
        var done = Assert.Single(r.lines);
        Assert.StartsWith("Jonas", done);
        Assert.EndsWith("…", done);
    }

    /// <summary>Measures every letter as half the font size wide and keeps the lines drawn.</summary>
    private sealed class LineRenderer : IRenderer
    {
        public readonly List<string> lines = [];

        public int Width => 1080;
        public int Height => 2340;
        public int TextVersion => 0;
        public void Clear(Color color) { }
        public void DrawSprite(Sprite sprite, Vector2 center, Vector2 size, float rotationDeg, Color tint, PixelRect source) { }
        public void DrawSpriteSliced(Sprite sprite, PixelRect dest, Color tint, float borderScale = 1f) { }
        public void FillRect(PixelRect rect, Color color) { }
        public void FillRoundedRect(PixelRect rect, float radius, Color color) { }
        public void FillGradient(PixelRect rect, Color top, Color bottom) { }
        public void FillCircle(Vector2 center, float radius, Color color) { }
        public void FillQuad(Vector2 a0, Vector2 a1, Vector2 b0, Vector2 b1, Color colorA, Color colorB) { }
        public void DrawText(string text, Vector2 topLeft, float fontSize, Color color) => lines.Add(text);
        public void PushClip(PixelRect rect) { }
        public void PopClip() { }
        /// <summary>
        /// Counts text elements, not chars, so a letter built from several chars is still one
        /// width.
        /// </summary>
        public Vector2 Measure(string text, float fontSize) => new(new System.Globalization.StringInfo(text).LengthInTextElements * fontSize * 0.5f, fontSize);
        public bool BeginLayer() => false;
        public void DrawLayer() { }
    }
}
