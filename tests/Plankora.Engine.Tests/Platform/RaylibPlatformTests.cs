/*
 * Exercises the raylib platform on two levels: drawing and sound through a real window and audio
 * device, then the address, window-state, font and pixel helpers that need neither. The window
 * test draws a fixed scene, saves it as a PNG, closes the window and checks chosen pixels of the
 * reloaded file, so drawing, capture and encoding are judged together. The helper tests hand small
 * files or strings to static methods and compare what comes back. Both test classes write only
 * beneath a temp folder named by a fresh GUID, which Dispose removes. They share one serial
 * collection, so their tests do not run in parallel with each other.
 */
using System.Numerics;
using Rl = Raylib_cs.Raylib;

namespace Plankora.Engine.Tests;

/// <summary>A test that needs a real window; skipped with the reason when no display is named.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    /// <summary>
    /// xUnit reads Skip from the attribute: left null the test runs, set to text the test is
    /// reported as skipped with that text. The display is therefore looked for when the attribute
    /// is built, before any window is opened.
    /// </summary>
    public DisplayFactAttribute()
    {
        if (!RaylibPlatform.HasDisplay()) Skip = "needs a display (DISPLAY); run under Xvfb";
    }
}

[Collection(SerialCollection.Name)]
public sealed class RaylibPlatformWindowTests : IDisposable
{
    private static readonly FontFamily DejaVu = new("DejaVu Sans", ["DejaVuSans-Bold.ttf"], ["DejaVuSans.ttf"]);
    private static readonly Color Background = Color.Hex(0x20305A);
    private static readonly Color Amber = Color.Hex(0xF0A020);
    private static readonly Color Red = Color.Hex(0xE02020);
    private static readonly Color Green = Color.Hex(0x20C040);

    /// <summary>
    /// xUnit builds a new instance for each test, so tests never share this folder. Nothing here
    /// creates it; the drawing test passes only if writing the PNG makes the missing folders
    /// itself.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "plankora-window-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The audio test writes no files and a skipped test never starts, so the folder may not exist,
    /// and Directory.Delete throws on a missing one.
    /// </summary>
    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    /// <summary>
    /// Asserts on the files only after the using block has disposed the platform, so both the PNG
    /// and the window state must be on disk by then. The second half reopens the window from that
    /// same state file.
    /// </summary>
    [DisplayFact]
    public void Draws_shapes_sprites_and_text_where_asked_and_writes_the_frame_as_png()
    {
        var shot = Path.Combine(_dir, "shots", "frame.png");
        var stateFile = Path.Combine(_dir, "window.json");
        var log = new List<string>();
        var sprite = new Sprite("red", 16, 16, Solid(16, 16, Red));
        var input = new InputState();
        Vector2 shortText, longText;

        using (var platform = new RaylibPlatform(new RaylibWindowOptions { Title = "window test", Width = 270, Height = 585, StateFile = stateFile, Fonts = [DejaVu], SymbolsFont = DejaVu }))
        {
            platform.Log += log.Add;
            Assert.False(platform.IsHeadless);
            Assert.Equal((270, 585), (platform.ScreenWidth, platform.ScreenHeight));
            var r = platform.Renderer!;
            // Measured before the first BeginFrame, so text measuring has to work outside a frame.
            shortText = r.Measure("Plan", 32);
            longText = r.Measure("Plankora", 32);
            for (var frame = 0; frame < 3; frame++)
            {
                Assert.True(platform.BeginFrame(input));
                r.Clear(Background);
                // The 16 pixel sprite is stretched to 64 and turned about its centre (135, 450).
                // Its half diagonal is 32 × √2, about 45, so the point 40 to the right at x 175 is
                // now inside. The point 28 right and 28 down, (163, 478), was inside the unturned
                // square but lies outside the diamond, since 28 + 28 exceeds 45.
                r.DrawSprite(sprite, new Vector2(135, 450), new Vector2(64, 64), 45f, Color.white, new PixelRect(0, 0, 1, 1));
                r.DrawText("Plankora ★", new Vector2(20, 40), 32, Color.white);
                // The clip keeps x below 135 while the fill spans all 270, so the later probes
                // find green at x 60 and bare background at x 200. PopClip must come before the
                // rounded rectangle, which lies wholly above the clipped band.
                r.PushClip(new PixelRect(0, 520, 135, 65));
                r.FillRect(new PixelRect(0, 520, 270, 65), Green);
                r.PopClip();
                // Last and still in the batch when the frame is read back.
                r.FillRoundedRect(new PixelRect(60, 200, 150, 100), 20, Amber);
                if (frame == 2) platform.CaptureFrame()!.WritePng(shot);
                platform.EndFrame();
            }
        }

        Assert.True(File.Exists(shot), "no screenshot; log: " + string.Join(" | ", log));
        Assert.Contains(log, l => l.StartsWith("font: ", StringComparison.Ordinal)); // said before anyone listened
        Assert.True(shortText.X > 0 && longText.X > shortText.X, $"measures {shortText} and {longText}");

        // Loads the file into main memory, which needs no open window. The pixels are unmanaged,
        // hence the finally that unloads them even when an assertion throws.
        var image = Rl.LoadImage(shot);
        try
        {
            Assert.Equal((270, 585), (image.Width, image.Height));
            AssertPixel(image, 5, 300, Background);
            AssertPixel(image, 135, 250, Amber);
            // The corner's arc is centred on (80, 220) with radius 20. This pixel is about 27 away
            // from that centre, so a square corner would paint it amber and a round one leaves it
            // alone.
            AssertPixel(image, 61, 201, Background); // outside the rounded corner
            AssertPixel(image, 135, 450, Red);
            AssertPixel(image, 175, 450, Red); // the square turned 45 degrees about its centre reaches further sideways
            AssertPixel(image, 163, 478, Background); // and no longer fills its old corner
            AssertPixel(image, 60, 550, Green);
            AssertPixel(image, 200, 550, Background); // clipped away
            // The band covers the line of text drawn at (20, 40). Background red is 32, so a red
            // above 200 needs white covering roughly three quarters of the pixel; faint edges do
            // not count as lit. Background blue is 90, so anything below 87 was darkened rather
            // than blended with white.
            int lit = 0, darker = 0;
            for (var y = 40; y < 80; y++)
                for (var x = 20; x < 250; x++)
                {
                    var c = Rl.GetImageColor(image, x, y);
                    if (c.R > 200) lit++;
                    // White over the background only lightens it: a glyph's box must not cover what lies around the glyph.
                    if (c.B < Background.B8 - 3) darker++;
                }
            Assert.True(lit > 100, $"only {lit} text pixels");
            Assert.Equal(0, darker);
        }
        finally
        {
            Rl.UnloadImage(image);
        }

        // Only the size is compared, not the position, which this test never sets.
        var remembered = WindowStateFile.Read(stateFile);
        Assert.NotNull(remembered);
        Assert.Equal((270, 585), (remembered.Width, remembered.Height));

        // A window that opens and closes as it was remembered leaves the file as it is.
        var written = new DateTime(2020, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        // Comparing content alone would miss a rewrite with identical values. Setting the write
        // time far back makes any write to the file show up.
        File.SetLastWriteTimeUtc(stateFile, written);
        using (var again = new RaylibPlatform(new RaylibWindowOptions { Title = "window test", Width = 270, Height = 585, StateFile = stateFile, Fonts = [DejaVu], SymbolsFont = DejaVu }))
        {
            Assert.True(again.BeginFrame(input));
            again.EndFrame();
        }
        Assert.Equal(remembered, WindowStateFile.Read(stateFile));
        Assert.Equal(written, File.GetLastWriteTimeUtc(stateFile));
    }

    /// <summary>
    /// Needs no display, so it runs everywhere and takes one of two branches depending on whether
    /// an audio device opened. Without one, playing must still return usable voices that report
    /// they are not playing, and Update must still be callable.
    /// </summary>
    [Fact]
    public void Audio_device_plays_overlapping_and_looping_voices_or_stays_silent_without_a_device()
    {
        var log = new List<string>();
        var chime = new AudioClip("chime", Tone(0.3f), 44100);
        var blip = new AudioClip("blip", Tone(0.05f), 44100);
        using var audio = new RaylibAudioDevice(log.Add);
        var first = audio.Play(chime, 0f, loop: false);
        var second = audio.Play(chime, 0f, loop: false);
        // Read straight after the two calls, while the 0.3 second clip cannot yet have run out; a
        // later read could find the first voice already finished.
        var bothSounded = first.IsPlaying && second.IsPlaying;
        var music = audio.Play(blip, 0f, loop: true);
        if (!audio.Available)
        {
            Assert.Contains("audio: no device, running silent", log);
            Assert.False(bothSounded || music.IsPlaying);
            audio.Update();
            return;
        }
        Assert.True(bothSounded, "two copies of one clip sound at once");
        // Devices drain in bursts of their own size, so wait for the one-shot rather than for a fixed time.
        var deadline = DateTime.UtcNow.AddSeconds(5);
        // Update is called on every turn while the clip drains. The deadline only keeps a stuck
        // voice from hanging the run; the assertion after the loop then reports it.
        while (first.IsPlaying && DateTime.UtcNow < deadline)
        {
            Thread.Sleep(10);
            audio.Update();
        }
        Assert.False(first.IsPlaying, "a one-shot ends");
        Assert.True(music.IsPlaying, "a loop six times shorter than the one-shot is still going");
        music.Stop();
        Assert.False(music.IsPlaying);
    }

    /// <summary>
    /// Allows a difference of 3 in each of red, green and blue, to absorb rounding in drawing and
    /// blending. Alpha is not compared.
    /// </summary>
    private static void AssertPixel(Raylib_cs.Image image, int x, int y, Color expected)
    {
        var c = Rl.GetImageColor(image, x, y);
        var close = Math.Abs(c.R - expected.R8) <= 3 && Math.Abs(c.G - expected.G8) <= 3 && Math.Abs(c.B - expected.B8) <= 3;
        Assert.True(close, $"pixel ({x},{y}) is {c.R},{c.G},{c.B}, expected {expected.R8},{expected.G8},{expected.B8}");
    }

    /// <summary>
    /// Fills four bytes per pixel in the order red, green, blue, alpha, with every pixel opaque.
    /// </summary>
    private static byte[] Solid(int w, int h, Color c)
    {
        var rgba = new byte[w * h * 4];
        for (var i = 0; i < w * h; i++) (rgba[i * 4], rgba[i * 4 + 1], rgba[i * 4 + 2], rgba[i * 4 + 3]) = (c.R8, c.G8, c.B8, 255);
        return rgba;
    }

    /// <summary>
    /// A 440 Hz sine at 44100 samples a second, peaking at 8000 of the 32767 a short can hold. The
    /// 0.3 second chime has 13230 samples and the 0.05 second blip 2205, a ratio of six.
    /// </summary>
    private static short[] Tone(float seconds)
    {
        var samples = new short[(int)(44100 * seconds)];
        for (var i = 0; i < samples.Length; i++) samples[i] = (short)(8000 * MathF.Sin(i * 2f * MathF.PI * 440f / 44100f));
        return samples;
    }
}

[Collection(SerialCollection.Name)]
public sealed class RaylibPlatformPartsTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "plankora-parts-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Creates the folder up front so tests can write straight into it, and so Dispose can delete
    /// it without checking.
    /// </summary>
    public RaylibPlatformPartsTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Accepts http and https only, even with blanks around the address or an apostrophe within it.
    /// A bare host or a local path has no scheme and is refused.
    /// </summary>
    [Theory]
    [InlineData("https://example.org/store?id=1", true)]
    [InlineData("http://example.org", true)]
    [InlineData("  https://example.org/a'b  ", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("ftp://example.org", false)]
    [InlineData("example.org", false)]
    [InlineData("/usr/bin/xterm", false)]
    [InlineData("", false)]
    public void Only_absolute_web_addresses_are_opened(string url, bool opened)
    {
        Assert.Equal(opened, WebUrl.TryParse(url, out _));
    }

    /// <summary>
    /// The negative x must survive, and the folder "sub" does not exist beforehand, so Write has to
    /// create it. The exact text is compared too, with the line endings of the running system.
    /// </summary>
    [Fact]
    public void Window_state_survives_a_round_trip()
    {
        var path = Path.Combine(_dir, "sub", "window.json");
        WindowStateFile.Write(path, new WindowState(-40, 25, 500, 1083));
        Assert.Equal(new WindowState(-40, 25, 500, 1083), WindowStateFile.Read(path));
        // The file stays as earlier versions wrote it.
        Assert.Equal("{\n  \"x\": -40,\n  \"y\": 25,\n  \"width\": 500,\n  \"height\": 1083\n}".ReplaceLineEndings(), File.ReadAllText(path));
    }

    /// <summary>
    /// Missing x and y become 0, the unknown nested "extra" is passed over, and of two widths the
    /// later one, 420, wins. The file also starts with a byte order mark, which must not spoil the
    /// reading.
    /// </summary>
    [Fact]
    public void A_window_state_written_by_hand_is_read_as_far_as_it_makes_sense()
    {
        var path = Path.Combine(_dir, "window.json");
        File.WriteAllText(path, "{ \"height\": 900, \"extra\": { \"a\": [1, 2] }, \"width\": 400, \"width\": 420 }\n", new System.Text.UTF8Encoding(true));
        Assert.Equal(new WindowState(0, 0, 420, 900), WindowStateFile.Read(path));
    }

    /// <summary>
    /// One bad value discards the whole state instead of being replaced by a default: a width that
    /// is negative, fractional or quoted, an oversized height, a second JSON value after the first,
    /// or a cut-off object.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{")]
    [InlineData("not json at all")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"x\":0,\"y\":0,\"width\":-5,\"height\":900}")]
    [InlineData("{\"x\":0,\"y\":0,\"width\":400,\"height\":99999999}")]
    [InlineData("{\"x\":0,\"y\":0,\"width\":400.5,\"height\":900}")]
    [InlineData("{\"x\":0,\"y\":0,\"width\":\"400\",\"height\":900}")]
    [InlineData("{\"x\":0,\"y\":0,\"width\":400,\"height\":900} {}")]
    [InlineData("{\"x\":0,\"y\":0,\"width\":400,\"height\":900")]
    [InlineData("null")]
    public void An_unreadable_window_state_is_ignored(string content)
    {
        var path = Path.Combine(_dir, "window.json");
        File.WriteAllText(path, content);
        Assert.Null(WindowStateFile.Read(path));
    }

    /// <summary>
    /// The answer is four lines: family, weight, index, file. The family line may list several
    /// names, one of which must equal the asked name in full, so "Inter Display" does not pass for
    /// "Inter". The file holds a single zero byte, so acceptance cannot depend on the font's
    /// content.
    /// </summary>
    [Theory]
    [InlineData("Noto Sans", "200", "0", true, "Noto Sans", true)]
    [InlineData("Noto Sans,Noto Sans Bold", "200", "0", true, "Noto Sans", true)]
    [InlineData("DejaVu Sans", "200", "0", true, "Inter", false)] // fc-match's stand-in for a missing family
    [InlineData("Inter Display", "200", "0", true, "Inter", false)]
    [InlineData("Inter", "80", "0", true, "Inter", false)] // asked for bold, only regular exists
    [InlineData("Inter", "80", "0", false, "Inter", true)]
    [InlineData("Inter", "[100 900]", "0", false, "Inter", true)] // a variable font reads as regular
    [InlineData("Inter", "[100 900]", "0", true, "Inter", false)]
    [InlineData("Inter", "200", "65536", true, "Inter", false)] // a named instance the loader cannot pick
    public void A_fontconfig_answer_counts_only_for_the_family_and_weight_asked(string family, string weight, string index, bool wantBold, string asked, bool accepted)
    {
        var file = Path.Combine(_dir, "Face.ttf");
        File.WriteAllBytes(file, [0]);
        var output = $"{family}\n{weight}\n{index}\n{file}";
        Assert.Equal(accepted ? file : null, FontLocator.AcceptMatch(output, asked, wantBold));
    }

    /// <summary>
    /// Family, weight and index all suit the request here, so only the absent file can cause the
    /// refusal.
    /// </summary>
    [Fact]
    public void A_fontconfig_answer_for_a_missing_file_is_refused()
    {
        Assert.Null(FontLocator.AcceptMatch($"Inter\n200\n0\n{Path.Combine(_dir, "gone.ttf")}", "Inter", wantBold: true));
    }

    /// <summary>
    /// This answer carries just a file and an index, with no family or weight to compare. In these
    /// rows a non-zero index passes only for a .ttc collection, and an empty index is refused
    /// rather than read as 0.
    /// </summary>
    [Theory]
    [InlineData("Face.ttf", "0", true)]
    [InlineData("Face.otf", "0", true)]
    [InlineData("Faces.ttc", "2", true)] // one face of a collection is taken out of it
    [InlineData("Face.ttf", "1", false)]
    [InlineData("Face.pfb", "0", false)] // a format the loader does not read
    [InlineData("gone.ttf", "0", false)]
    [InlineData("Face.ttf", "", false)]
    public void A_face_fontconfig_names_for_a_letter_counts_only_when_the_loader_can_read_it(string name, string index, bool accepted)
    {
        foreach (var f in new[] { "Face.ttf", "Face.otf", "Faces.ttc", "Face.pfb" }) File.WriteAllBytes(Path.Combine(_dir, f), [0]);
        var file = Path.Combine(_dir, name);
        // Parse runs only for accepted rows; the row with an empty index would throw here
        // otherwise.
        var expected = accepted ? new FontFace(file, int.Parse(index, System.Globalization.CultureInfo.InvariantCulture)) : (FontFace?)null;
        Assert.Equal(expected, FontLocator.AcceptCovering($"{file}\n{index}"));
    }

    /// <summary>
    /// Families are listed in order of preference. In the first row Noto Sans supplies both text
    /// faces although a bold DejaVu is there, and DejaVu serves only for symbols. In the third,
    /// Inter's semi-bold is found in a subfolder and beats Noto's bold. The last row's .ttc names
    /// are in no family's list, so nothing is found.
    /// </summary>
    [Theory]
    [InlineData("DejaVuSans-Bold.ttf,NotoSans-Regular.ttf,NotoSans-Bold.ttf", "NotoSans-Regular.ttf", "NotoSans-Bold.ttf", "DejaVuSans-Bold.ttf")]
    [InlineData("DejaVuSans.ttf", "DejaVuSans.ttf", null, "DejaVuSans.ttf")]
    [InlineData("deep/Inter-SemiBold.otf,NotoSans-Bold.ttf", null, "Inter-SemiBold.otf", null)]
    [InlineData("NotoSansCJK-Bold.ttc,Inter-Bold.ttc", null, null, null)]
    public void Folder_search_prefers_the_best_family_and_bold_faces(string files, string? regular, string? bold, string? symbols)
    {
        foreach (var f in files.Split(','))
        {
            var path = Path.Combine(_dir, f);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, [0]);
        }
        var dejaVu = new FontFamily("DejaVu Sans", ["DejaVuSans-Bold.ttf"], ["DejaVuSans.ttf"]);
        FontFamily[] families =
        [
            new("Inter", ["Inter-Bold.ttf", "Inter-SemiBold.otf"], ["Inter-Regular.ttf"]),
            new("Noto Sans", ["NotoSans-Bold.ttf"], ["NotoSans-Regular.ttf"]),
            dejaVu,
        ];
        // The second folder does not exist, and the search must pass over it without throwing.
        var found = FontLocator.FindInFolders([_dir, Path.Combine(_dir, "missing")], families, dejaVu);
        Assert.Equal((regular, bold, symbols), (Name(found.Regular), Name(found.Bold), Name(found.Symbols)));

        static string? Name(string? path) => path is null ? null : Path.GetFileName(path);
    }

    /// <summary>
    /// The middle pixel takes the average of its two neighbours: red (255 + 0) / 2 = 127 and blue
    /// likewise, while alpha stays 0. With black left there, smooth texture scaling would mix a
    /// dark fringe into the sprite's edge. The last check shows that the input array is left
    /// unmodified.
    /// </summary>
    [Fact]
    public void Transparent_pixels_take_their_neighbours_colour_but_stay_transparent()
    {
        // 3x1: opaque red, transparent black, opaque blue
        byte[] rgba = [255, 0, 0, 255, 0, 0, 0, 0, 0, 0, 255, 255];
        var bled = AlphaBleed.Apply(rgba, 3, 1);
        Assert.Equal([255, 0, 0, 255, 127, 0, 127, 0, 0, 0, 255, 255], bled);
        Assert.Equal(0, rgba[4]);
    }
}
