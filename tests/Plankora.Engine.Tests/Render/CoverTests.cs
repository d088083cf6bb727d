/*
 * Renders one scene with a full-screen picture in several variants and checks which sprites still
 * get drawn. The world sprite, the canvas pictures and the popup each have their own tint, and
 * RecordingRenderer keeps the tints in draw order, so comparing that list shows both what was
 * skipped and in what order the rest came. NewCanvas, Full and Picture build the scene, and each
 * variant spoils exactly one condition for hiding.
 */
using System.Numerics;

namespace Plankora.Engine.Tests;

/// <summary>A full-screen opaque picture in the UI hides the world and what the canvases drew before it.</summary>
public sealed class CoverTests : IDisposable
{
    private static readonly Color World = Color.Hex(0xFF0000);
    private static readonly Color Under = Color.Hex(0x00FF00);
    private static readonly Color Cover = Color.Hex(0xFFFFFF);
    private static readonly Color Over = Color.Hex(0x0000FF);
    private static readonly Color Above = Color.Hex(0xFFFF00);

    private readonly TestWorld _t = new(1080, 2340);

    public void Dispose() => _t.Dispose();

    [Theory]
    [InlineData("opaque", true)]
    [InlineData("tinted translucent", false)]
    [InlineData("soft-edged picture", false)]
    [InlineData("under a mask", false)]
    [InlineData("short of the bottom", false)]
    [InlineData("switched off", false)]
    public void Only_a_picture_that_paints_every_pixel_hides_what_came_before(string how, bool hides)
    {
        var world = _t.world;
        var cam = new GameObject("camera", world).AddComponent<Camera>();
        cam.orthographicSize = 5f;
        var back = new GameObject("back", world).AddComponent<SpriteRenderer>();
        back.sprite = Picture(255);
        back.color = World;

        var canvas = NewCanvas("canvas", 0);
        // With Stretch, a negative sizeDelta makes the picture smaller than its parent, here by
        // 200 units each way. This one therefore leaves part of the screen open and can't act as a
        // cover itself.
        Full(canvas.transform, "under", Picture(255), Under).sizeDelta = new Vector2(-200, -200);
        var parent = canvas.transform;
        if (how == "under a mask")
        {
            // The clip's own image is fully transparent and is not in the expected list. It spans
            // the whole canvas, yet a cover placed beneath a RectMask must still not hide
            // anything.
            var clip = Full(canvas.transform, "clip", null, Color.white.WithAlpha(0f));
            clip.gameObject.AddComponent<RectMask>();
            parent = clip.transform;
        }
        // Both changes are deliberately tiny: one texel with alpha 254, or a tint alpha of 0.98,
        // must be enough to keep the earlier pictures drawn.
        var cover = Full(parent, "cover", Picture((byte)(how == "soft-edged picture" ? 254 : 255)), how == "tinted translucent" ? Cover.WithAlpha(0.98f) : Cover);
        if (how == "short of the bottom") cover.sizeDelta = new Vector2(0, -2);
        if (how == "switched off") cover.GetComponent<Image>()!.enabled = false;
        Full(canvas.transform, "over", Picture(255), Over).sizeDelta = new Vector2(-200, -200);
        // A canvas drawn later is never hidden by one before it.
        Full(NewCanvas("popup", 5).transform, "above", Picture(255), Above).sizeDelta = new Vector2(-200, -200);

        var r = new RecordingRenderer(1080, 2340);
        _t.Frame();
        world.Render(r);

        var drawn = r.sprites.Select(s => s.tint).ToList();
        // A disabled cover neither hides nor appears. In the other cases that don't hide, its
        // colour is read back from the image, because the translucent case changed its alpha and
        // would not equal Cover.
        Color[] expected = hides ? [Cover, Over, Above]
            : how == "switched off" ? [World, Under, Over, Above]
            : [World, Under, cover.GetComponent<Image>()!.color, Over, Above];
        Assert.Equal(expected, drawn);
    }

    private static Canvas NewCanvas(string name, int order)
    {
        var go = new GameObject(name);
        go.AddComponent<RectTransform>();
        var c = go.AddComponent<Canvas>();
        c.sortingOrder = order;
        c.referenceHeight = 2340f;
        return c;
    }

    private static RectTransform Full(Transform parent, string name, Sprite? sprite, Color color)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        var rt = go.AddComponent<RectTransform>();
        rt.Stretch();
        var img = go.AddComponent<Image>();
        img.sprite = sprite;
        img.color = color;
        return rt;
    }

    /// <summary>
    /// Makes an 8 by 8 white picture in which only the first texel takes the given alpha, at byte
    /// 3. With 255 the whole picture is opaque.
    /// </summary>
    private static Sprite Picture(byte alpha)
    {
        var rgba = new byte[8 * 8 * 4];
        Array.Fill(rgba, (byte)255);
        rgba[3] = alpha;
        return new Sprite("picture", 8, 8, rgba);
    }
}
