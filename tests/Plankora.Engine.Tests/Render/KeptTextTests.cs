/*
 * Checks without a window that a screen kept as a layer is redrawn when the renderer's TextVersion
 * changes. The nested LayeredRenderer stands in for a real one: it draws nothing, but counts
 * DrawText calls and notes when DrawLayer is used. The test first renders until the layer is in
 * use, then proves that a still frame draws no text, and only then raises the version and expects
 * text again.
 */
using System.Numerics;

namespace Plankora.Engine.Tests;

/// <summary>A still screen kept as one picture is drawn anew when its text would measure and draw otherwise (a letter
/// shown as a box became ready), though nothing of the screen itself changed.</summary>
public sealed class KeptTextTests : IDisposable
{
    private readonly TestWorld _t = new(540, 1170);

    public void Dispose() => _t.Dispose();

    [Fact]
    public void A_kept_screen_is_drawn_again_when_the_renderer_says_its_text_changed()
    {
        var canvasObject = new GameObject("canvas", _t.world);
        canvasObject.AddComponent<RectTransform>();
        canvasObject.AddComponent<Canvas>().referenceHeight = 1170f;
        var screen = new GameObject("screen", _t.world);
        screen.transform.SetParent(canvasObject.transform, false);
        screen.AddComponent<RectTransform>().Stretch();
        screen.AddComponent<Image>().color = Color.Hex(0x20305A);
        var label = new GameObject("name", _t.world);
        label.transform.SetParent(screen.transform, false);
        label.AddComponent<RectTransform>().sizeDelta = new Vector2(400, 60);
        label.AddComponent<Text>().text = "Дмитрий";
        var r = new LayeredRenderer();

        // Several unchanged frames give the screen time to count as still. Frame clears
        // shownFromLayer each time, so the check below speaks for the fourth frame alone.
        for (var i = 0; i < 4; i++) Frame(r);
        Assert.True(r.shownFromLayer, "the still screen was never kept");
        // The earlier frames drew text directly, so the count has to restart before a kept frame
        // can be shown to add nothing.
        r.texts = 0;
        Frame(r);
        Assert.Equal(0, r.texts);

        // Nothing in the world is touched here, so the version is the only reason to draw the
        // label again. The count is still 0 from the check above, and any DrawText call makes it
        // positive.
        r.version++;
        Frame(r);
        Assert.True(r.texts > 0, "the kept screen was shown with its old letters");
    }

    /// <summary>
    /// Steps the world before rendering it. Only the layer flag is reset here; texts keeps adding
    /// up across frames until the test clears it.
    /// </summary>
    private void Frame(LayeredRenderer r)
    {
        _t.Frame();
        r.shownFromLayer = false;
        _t.world.Render(r);
    }

    private sealed class LayeredRenderer : IRenderer
    {
        public int version;
        public int texts;
        public bool shownFromLayer;

        public int Width => 540;
        public int Height => 1170;
        public int TextVersion => version;
        public void Clear(Color color) { }
        public void DrawSprite(Sprite sprite, Vector2 center, Vector2 size, float rotationDeg, Color tint, PixelRect source) { }
        public void DrawSpriteSliced(Sprite sprite, PixelRect dest, Color tint, float borderScale = 1f) { }
        public void FillRect(PixelRect rect, Color color) { }
        public void FillRoundedRect(PixelRect rect, float radius, Color color) { }
        public void FillGradient(PixelRect rect, Color top, Color bottom) { }
        public void FillCircle(Vector2 center, float radius, Color color) { }
        public void FillQuad(Vector2 a0, Vector2 a1, Vector2 b0, Vector2 b1, Color colorA, Color colorB) { }
        public void DrawText(string text, Vector2 topLeft, float fontSize, Color color) => texts++;
        public void PushClip(PixelRect rect) { }
        public void PopClip() { }
        /// <summary>
        /// The size depends only on text length and font size, so layout stays the same when
        /// version changes. Seven letters at size 40 measure 140 by 40.
        /// </summary>
        public Vector2 Measure(string text, float fontSize) => new(text.Length * fontSize * 0.5f, fontSize);
        public bool BeginLayer() => true;
        /// <summary>
        /// Sets a flag in place of drawing, which is how the test learns that Render used the
        /// layer.
        /// </summary>
        public void DrawLayer() => shownFromLayer = true;
    }
}
