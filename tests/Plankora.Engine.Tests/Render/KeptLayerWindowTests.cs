/*
 * Renders small scenes in a real window and compares captured pixels: frame 1, drawn directly,
 * against a later frame that RenderPass reports as shown from its layer. Both tests drive platform
 * and world through the same loop of BeginFrame, Step, Render, EndFrame and EndOfFrame, with
 * captures taken between Render and EndFrame. LayerShown is stored along with the pictures,
 * because equal pixels prove nothing if the layer was not in use. The captured pictures outlive
 * the window, so the checks run after world and platform are disposed.
 */
using System.Numerics;

namespace Plankora.Engine.Tests;

/// <summary>The still pictures shown from the renderer's kept layer look exactly as when drawn one by one.</summary>
[Collection(SerialCollection.Name)]
public sealed class KeptLayerWindowTests
{
    [DisplayTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_kept_layer_shows_the_same_pixels_as_drawing_the_still_pictures_directly(bool upperTurns)
    {
        FrameImage? direct = null, kept = null;
        // The flags start at the values the asserts below reject, so a capture that never happens
        // fails the test instead of passing unnoticed.
        bool directShown = true, keptShown = false;
        // Turning, the upper picture leaves the lower one alone in the layer and is drawn over it each frame.
        var last = upperTurns ? 6 : 5;
        using (var platform = new RaylibPlatform(new RaylibWindowOptions { Title = "layer test", Width = 240, Height = 400 }))
        using (var world = new World(platform, 3))
        {
            var cam = new GameObject("camera", world).AddComponent<Camera>();
            cam.backgroundColor = Color.Hex(0x202848);
            // An opaque picture, a soft translucent one turned over it (both still), and one that may move, drawn last.
            Picture(world, "back", Stripes(40, 24, 255), new Vector2(6f, 4f), 0, 0f, Color.white, isStatic: true);
            var glow = Picture(world, "glow", Stripes(32, 32, 120), new Vector2(3.3f, 2.7f), 1, 30f, new Color(1f, 0.8f, 0.4f, 0.7f), isStatic: true);
            var mover = Picture(world, "mover", Stripes(16, 16, 200), new Vector2(1.5f, 1.5f), 2, 0f, Color.white, isStatic: false);
            mover.transform.position = new Vector3(-1f, 1f, 0f);
            var r = platform.Renderer!;
            for (var frame = 1; frame <= last; frame++)
            {
                platform.BeginFrame(world.input);
                world.Step(platform.FrameTime);
                // With upperTurns, frames 2 to 5 set the rotation to 50, 60, 70 and 80 and frame 6
                // puts it back at 30, so the two captured frames show the same scene. It is set
                // after Step and before Render, so the frame being drawn already has it.
                glow.transform.rotation = upperTurns && frame > 1 && frame < last ? 30f + 10f * frame : 30f;
                world.Render(r);
                if (frame == 1) (direct, directShown) = (platform.CaptureFrame(), RenderPass.For(platform.Renderer!).LayerShown);
                if (frame == last) (kept, keptShown) = (platform.CaptureFrame(), RenderPass.For(platform.Renderer!).LayerShown);
                platform.EndFrame();
                world.EndOfFrame();
            }
        }
        Assert.False(directShown, "the first frame already came from the layer");
        Assert.True(keptShown, "the still pictures were never drawn into the layer");
        Assert.NotNull(direct);
        Assert.NotNull(kept);
        // A target drawn upside down may round a colour on the turned edge the other way: one step, no more.
        var worst = 0;
        // The fourth byte of a pixel is alpha and is left out; the comparison is about the
        // colours.
        for (var i = 0; i < direct.Rgba.Length; i++)
            if (i % 4 != 3) worst = Math.Max(worst, Math.Abs(direct.Rgba[i] - kept.Rgba[i]));
        Assert.True(worst <= 1, $"the layer's picture is off by up to {worst} colour steps");
    }

    [DisplayFact]
    public void A_still_screen_under_a_cover_is_shown_from_the_layer_until_it_changes()
    {
        FrameImage? direct = null, kept = null, changed = null;
        bool directShown = true, keptShown = false, changedShown = true;
        using (var platform = new RaylibPlatform(new RaylibWindowOptions { Title = "cover test", Width = 240, Height = 400, Fonts = [new FontFamily("DejaVu Sans", ["DejaVuSans-Bold.ttf"], ["DejaVuSans.ttf"])] }))
        using (var world = new World(platform, 3))
        {
            var cam = new GameObject("camera", world).AddComponent<Camera>();
            cam.backgroundColor = Color.Hex(0x202848);
            var canvasGo = new GameObject("canvas", world);
            canvasGo.AddComponent<RectTransform>();
            canvasGo.AddComponent<Canvas>().referenceHeight = 400f;
            var cover = Box(canvasGo.transform, "cover", Vector2.Zero);
            cover.sprite = Stripes(40, 24, 255);
            var clip = Box(canvasGo.transform, "clip", new Vector2(-60, -200));
            // The clip's own image has zero alpha, so it adds no colour and what shows of it is
            // the cut its mask makes in the panel and label.
            clip.color = Color.white.WithAlpha(0f);
            clip.gameObject.AddComponent<RectMask>();
            var panel = Box(clip.transform, "panel", Vector2.Zero);
            panel.cornerRadius = 20f;
            panel.color = new Color(0.9f, 0.3f, 0.5f, 0.6f);
            var label = new GameObject("label", world);
            label.transform.SetParent(clip.transform, false);
            label.AddComponent<RectTransform>().Stretch();
            var text = label.AddComponent<Text>();
            text.text = "Beat your best";
            text.fontSize = 40f;
            var r = platform.Renderer!;
            for (var frame = 1; frame <= 6; frame++)
            {
                platform.BeginFrame(world.input);
                world.Step(platform.FrameTime);
                // The change comes after Step and right before Render, one frame after the layer
                // was seen in use, so frame 6 must leave the layer at once. A layer reused for
                // even one more frame fails here.
                if (frame == 6) panel.color = new Color(0.2f, 0.9f, 0.3f, 0.6f);
                world.Render(r);
                if (frame == 1) (direct, directShown) = (platform.CaptureFrame(), RenderPass.For(platform.Renderer!).LayerShown);
                if (frame == 5) (kept, keptShown) = (platform.CaptureFrame(), RenderPass.For(platform.Renderer!).LayerShown);
                if (frame == 6) (changed, changedShown) = (platform.CaptureFrame(), RenderPass.For(platform.Renderer!).LayerShown);
                platform.EndFrame();
                world.EndOfFrame();
            }
        }
        Assert.False(directShown, "the first frame already came from the layer");
        Assert.True(keptShown, "the still screen was never drawn into the layer");
        Assert.False(changedShown, "a change was shown from the stale layer");
        Assert.True(Worst(direct!, kept!) <= 1, $"the layer's picture is off by up to {Worst(direct!, kept!)} colour steps");
        // The panel's middle, inside the clip, turned from pink to green.
        var i = (240 * 130 + 100) * 4;
        // Index i is row 130, column 100 of a picture 240 wide, and i + 1 is its green byte. Green
        // goes from 0.3 to 0.9 at alpha 0.6, about 0.6 * 0.6 * 255 = 92 steps under plain
        // blending, so a threshold of 60 leaves room for rounding.
        Assert.True(changed!.Rgba[i + 1] > kept!.Rgba[i + 1] + 60, $"the change does not show: {kept.Rgba[i + 1]} -> {changed.Rgba[i + 1]}");
    }

    private static int Worst(FrameImage a, FrameImage b)
    {
        var worst = 0;
        for (var i = 0; i < a.Rgba.Length; i++)
            if (i % 4 != 3) worst = Math.Max(worst, Math.Abs(a.Rgba[i] - b.Rgba[i]));
        return worst;
    }

    private static Image Box(Transform parent, string name, Vector2 shrink)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        var rt = go.AddComponent<RectTransform>();
        rt.Stretch();
        // Set after Stretch, so the size change applies on top of the parent's full area: zero
        // keeps that area, and negative numbers shrink the box, as for the clip.
        rt.sizeDelta = shrink;
        return go.AddComponent<Image>();
    }

    private static SpriteRenderer Picture(World world, string name, Sprite sprite, Vector2 size, int order, float rotation, Color color, bool isStatic)
    {
        var go = new GameObject(name, world);
        go.transform.rotation = rotation;
        var sr = go.AddComponent<SpriteRenderer>();
        sr.sprite = sprite;
        sr.size = size;
        sr.sortingOrder = order;
        sr.color = color;
        sr.isStatic = isStatic;
        return sr;
    }

    // Coloured stripes with an alpha that falls off towards the edges, so smoothing and blending both show.
    private static Sprite Stripes(int w, int h, int alpha)
    {
        var rgba = new byte[w * h * 4];
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                var i = (y * w + x) * 4;
                // Red rises slowly across and blue slowly down, while green steps through 0, 100
                // and 200 along the diagonals, so neighbouring pixels differ sharply and smoothing
                // shows.
                rgba[i] = (byte)(x * 255 / w);
                rgba[i + 1] = (byte)((x + y) % 3 * 100);
                rgba[i + 2] = (byte)(y * 255 / h);
                var edge = Math.Min(Math.Min(x, w - 1 - x), Math.Min(y, h - 1 - y));
                // The distance edge is 0 on the border. For alpha 120 this gives 40, 70, 100 and
                // then 120 from edge 3 inwards; 255 stays fully opaque with no fall-off.
                rgba[i + 3] = (byte)(alpha == 255 ? 255 : Math.Min(alpha, 40 + edge * 30));
            }
        return new Sprite("stripes", w, h, rgba);
    }
}
