using System.Numerics;
using System.Text;

namespace Plankora.Engine.Tests;

/// <summary>
/// Letters the atlas lacks, in a real window with the game's face: made from a face this machine has, measured as they
/// are drawn, the box where no face has them, and no more pages than the bound however many letters come.
/// </summary>
[Collection(SerialCollection.Name)]
public sealed class OnDemandGlyphTests
{
    // Inter has Cyrillic and Greek but no Hebrew, which fontconfig finds in another face.
    private static readonly FontFamily Inter = new("Inter", ["Inter-Bold.otf", "Inter-Bold.ttf"], ["Inter-Regular.otf", "Inter-Regular.ttf"]);
    private static readonly Color Background = Color.Hex(0x20305A);
    private const int Width = 600;
    private const int Height = 640;
    private const float Size = 40f;
    private const float Right = 560f;
    private const int Row = 60;

    private static RaylibPlatform Open()
    {
        var platform = new RaylibPlatform(new RaylibWindowOptions { Title = "glyph test", Width = Width, Height = Height, VSync = false, Fonts = [Inter] });
        Assert.True(platform.RaylibRenderer.FontPath?.Contains("Inter", StringComparison.OrdinalIgnoreCase) == true, $"the face is {platform.RaylibRenderer.FontPath}, not Inter");
        return platform;
    }

    [DisplayFact]
    public void Names_beyond_the_atlas_show_their_own_letters_measured_as_drawn_and_the_box_where_no_face_has_them()
    {
        (string name, bool made)[] cases =
        [
            ("Дмитрий", true),
            ("ЖЩЫ Юлия", true),
            ("Σοφία", true),
            ("שלום", true),
            ("\U0010FFFD\u0378", false),
        ];
        using var platform = Open();
        var r = platform.Renderer!;
        foreach (var (name, _) in cases)
            Assert.Equal(r.Measure(Boxes(name), Size), r.Measure(name, Size)); // until made, each letter is the box, in size too
        var version = r.TextVersion;
        UntilMade(platform);
        var image = Frame(platform, _ =>
        {
            for (var i = 0; i < cases.Length; i++)
            {
                DrawRightAligned(r, cases[i].name, NameRow(i));
                DrawRightAligned(r, Boxes(cases[i].name), NameRow(i) + Row);
            }
        });

        Assert.True(r.TextVersion > version, "nothing measured with boxes is told to measure again");
        for (var i = 0; i < cases.Length; i++)
        {
            var (name, made) = cases[i];
            var drawn = Ink(image, NameRow(i));
            var boxes = Ink(image, NameRow(i) + Row);
            var width = r.Measure(name, Size).X;
            Assert.True(drawn.lit > 50, $"'{name}' drew nothing");
            // Placed by its own measure, its ink ends at the edge and starts a measure before it.
            Assert.InRange(drawn.right, Right - 0.2f * Size, Right + 1);
            Assert.InRange(drawn.left, Right - width - 1, Right - width + 0.2f * Size);
            if (made)
            {
                Assert.NotEqual(r.Measure(Boxes(name), Size).X, width);
                Assert.True(Differing(drawn.mask, boxes.mask) > drawn.lit / 4, $"'{name}' still looks like its boxes");
            }
            else
            {
                Assert.Equal(r.Measure(Boxes(name), Size).X, width);
                Assert.True(Differing(drawn.mask, boxes.mask) <= 2, $"'{name}', which no face has, is not the box");
            }
        }
    }

    [DisplayFact]
    public void A_cut_name_is_cut_again_once_its_letters_are_made_while_the_loop_rests()
    {
        using var platform = Open();
        using var world = new World(platform, 1);
        var canvasObject = new GameObject("canvas", world);
        canvasObject.AddComponent<RectTransform>();
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.referenceHeight = Height;
        var label = new GameObject("name", world);
        label.transform.SetParent(canvasObject.transform, false);
        var rt = label.AddComponent<RectTransform>();
        rt.sizeDelta = new Vector2(300, 60);
        var text = label.AddComponent<Text>();
        text.text = "Anna";
        text.fontSize = Size;
        text.ellipsis = true;
        text.shrinkToFit = false;
        text.alignment = TextAnchor.MiddleLeft;
        var r = platform.RaylibRenderer;
        FrameImage? shot = null;
        var timedOut = false;
        var made = false;
        // The name comes as an answer from the network would, once the loop rests; nothing else happens after, so
        // only the letters' arrival may wake it. Wider than the box each: a cut made with boxes would run past the end
        // once the letters are made.
        using var answer = new Timer(_ => world.Post(() => text.text = string.Concat(Enumerable.Repeat("ЖШЮ", 10))), null, 500, Timeout.Infinite);
        using var watchdog = new Timer(_ => world.Post(() => { timedOut = true; world.Quit(); }), null, 10_000, Timeout.Infinite);

        // Before the step: a frame that rests does so at its end, after its picture is shown.
        GameHost.Run(platform, world, rest: true, beforeStep: w =>
        {
            if (made || r.TextVersion == 0 || r.MakingGlyphs) return;
            made = true;
            w.Post(() =>
            {
                w.CaptureNextFrame(image => shot = image);
                w.Quit();
            });
        });

        Assert.False(timedOut, "the resting loop was not woken when the letters were made");
        var px = canvas.ToPixels(rt.rect);
        var ink = Ink(shot!, (int)px.y, (int)px.height);
        Assert.True(ink.right <= px.x + px.width + 1, $"the cut name reaches {ink.right}, past the end of its field at {px.x + px.width}");
        Assert.True(ink.right >= px.x + px.width - Size * 1.5f, $"the cut name ends at {ink.right}, far short of its field's end at {px.x + px.width}");
    }

    [DisplayFact]
    public void A_name_of_many_new_letters_fills_the_pages_up_to_their_bound_and_draws_the_rest_as_boxes_without_allocating()
    {
        var name = Letters((0x100, 0x17F), (0x180, 0x24F), (0x410, 0x44F), (0x391, 0x3A9), (0x3B1, 0x3C9));
        var last = name[^1..];
        using var platform = Open();
        var r = platform.Renderer!;
        r.Measure(name, Size);
        UntilMade(platform);
        // Asking again brings nothing new: the letters past the bound stay boxes.
        r.Measure(name, Size);
        Frame(platform, _ => { });
        Assert.False(platform.RaylibRenderer.MakingGlyphs);
        Assert.InRange(platform.RaylibRenderer.GlyphPages, 1, OnDemandGlyphs.MaxPages);

        var box = Boxes(last);
        long allocated = 0;
        FrameImage? image = null;
        for (var frame = 0; frame < 2; frame++)
            image = Frame(platform, _ =>
            {
                var before = GC.GetAllocatedBytesForCurrentThread();
                r.DrawText(name, new Vector2(0, 500), 4f, Color.white);
                r.Measure(name, Size);
                DrawRightAligned(r, last, 10);
                DrawRightAligned(r, box, 10 + Row);
                allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            });
        Assert.Equal(0, allocated);
        Assert.True(Differing(Ink(image!, 10).mask, Ink(image!, 10 + Row).mask) <= 2, $"'{last}', past the bound, is not the box");
    }

    [DisplayFact]
    public void Letters_not_shown_for_a_while_make_room_on_full_pages_for_new_ones()
    {
        var many = Letters((0x100, 0x17F), (0x180, 0x24F), (0x410, 0x44F));
        const string later = "Σοφία";
        using var platform = Open();
        var r = platform.Renderer!;
        r.Measure(many, Size);
        UntilMade(platform);
        Assert.Equal(OnDemandGlyphs.MaxPages, platform.RaylibRenderer.GlyphPages);
        for (var i = 0; i <= OnDemandGlyphs.StaleFrames; i++) Frame(platform, _ => { });

        r.Measure(later, Size);
        UntilMade(platform);
        var boxes = Boxes(later);
        var image = Frame(platform, _ =>
        {
            DrawRightAligned(r, later, 10);
            DrawRightAligned(r, boxes, 10 + Row);
        });

        Assert.Equal(OnDemandGlyphs.MaxPages, platform.RaylibRenderer.GlyphPages);
        var drawn = Ink(image, 10);
        Assert.True(Differing(drawn.mask, Ink(image, 10 + Row).mask) > drawn.lit / 4, $"'{later}' found no room on the full pages");
    }

    private static string Letters(params (int from, int to)[] ranges)
    {
        var letters = new StringBuilder();
        foreach (var (from, to) in ranges)
            for (var c = from; c <= to; c++)
                letters.Append((char)c);
        return letters.ToString();
    }

    // Each name with its row of boxes under it.
    private static int NameRow(int i) => 10 + 2 * i * Row;

    // The name as it shows before its letters are made: a box for each, spaces kept.
    private static string Boxes(string name)
    {
        var boxes = new StringBuilder();
        foreach (var rune in name.EnumerateRunes()) boxes.Append(rune.Value == ' ' ? ' ' : '\u25A1');
        return boxes.ToString();
    }

    private static void DrawRightAligned(IRenderer r, string text, int top) =>
        r.DrawText(text, new Vector2(Right - r.Measure(text, Size).X, top), Size, Color.white);

    private static void UntilMade(RaylibPlatform platform)
    {
        var deadline = DateTime.UtcNow.AddSeconds(15);
        // The first frame sends what was asked for; the worker is busy from then until a frame takes its work.
        do
        {
            Frame(platform, _ => { });
            Thread.Sleep(5);
        }
        while (platform.RaylibRenderer.MakingGlyphs && DateTime.UtcNow < deadline);
        Assert.False(platform.RaylibRenderer.MakingGlyphs, "the letters were not made in time");
    }

    private static FrameImage Frame(RaylibPlatform platform, Action<IRenderer> draw)
    {
        Assert.True(platform.BeginFrame(new InputState()));
        var r = platform.Renderer!;
        r.Clear(Background);
        draw(r);
        var image = platform.CaptureFrame()!;
        platform.EndFrame();
        return image;
    }

    // The lit pixels of a band of the frame: where they start and end, and which they are.
    private static (int left, int right, int lit, bool[] mask) Ink(FrameImage image, int top, int height = Row)
    {
        var mask = new bool[Width * height];
        int left = int.MaxValue, right = -1, lit = 0;
        for (var y = 0; y < height; y++)
            for (var x = 0; x < Width; x++)
            {
                var i = ((top + y) * image.Width + x) * 4;
                if (image.Rgba[i] < 128) continue;
                mask[y * Width + x] = true;
                left = Math.Min(left, x);
                right = Math.Max(right, x);
                lit++;
            }
        return (left, right, lit, mask);
    }

    private static int Differing(bool[] a, bool[] b)
    {
        var n = 0;
        for (var i = 0; i < a.Length; i++)
            if (a[i] != b[i]) n++;
        return n;
    }
}
