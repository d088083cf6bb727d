/*
 * Checks the pictures that the game paints in code, and the PNG writer that saves them. Most tests
 * fetch a sprite by name from Art.PaintAll and read its raw RGBA bytes at chosen points, so they
 * pin properties such as a clear corner or a flat centre and not whole images. The PNG tests take
 * an encoded file apart chunk by chunk and also read it back with the window tests' reader. One
 * further test writes a contact sheet, and only when an environment variable asks for it.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using System.IO.Compression;
using Plankora.Engine;
using Xunit.Abstractions;

namespace Plankora.Tests;

[Collection(SerialCollection.Name)]
public sealed class ArtTests(ITestOutputHelper output)
{
    /// <summary>
    /// Alpha is the last of a pixel's four bytes. For (4, 64) in a picture 128 wide the index is
    /// (64 x 128 + 4) x 4 + 3 = 32,787.
    /// </summary>
    private static byte Alpha(Sprite s, int x, int y) => s.Rgba[(y * s.Width + x) * 4 + 3];

    public static TheoryData<string, int, int> Sizes => new()
    {
        { nameof(Art.Block), 128, 128 },
        { nameof(Art.BlockStone), 128, 128 },
        { nameof(Art.BlockPreBreak), 128, 128 },
        { nameof(Art.TileSlot), 128, 128 },
        { nameof(Art.Circle), 128, 128 },
        { nameof(Art.Background), 360, 780 },
        { nameof(Art.Sparkle), 64, 64 },
        { nameof(Art.Debris), 64, 64 },
        { nameof(Art.BoardLight), 256, 256 },
    };

    /// <summary>
    /// Find gives null for an unknown name, which is turned into an exception carrying that name.
    /// </summary>
    private static Sprite ByName(string name) => Array.Find(Art.PaintAll(), s => s.Name == name) ?? throw new InvalidOperationException(name);

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Sprite_has_its_size(string name, int width, int height)
    {
        var s = ByName(name);
        Assert.Equal((width, height), (s.Width, s.Height));
    }

    [Fact]
    public void Every_picture_is_cached_and_named_after_its_property()
    {
        var first = Art.PaintAll();
        var second = Art.PaintAll();
        // Same object, not just equal pixels: the second call must not paint again.
        for (var i = 0; i < first.Length; i++) Assert.Same(first[i], second[i]);
        // Reflection gathers the public Sprite properties of the three classes, so a new picture
        // that is missing from PaintAll, or whose Name differs from its property, fails here.
        var names = new[] { typeof(Art), typeof(IconArt), typeof(CampaignArt) }
            .SelectMany(t => t.GetProperties()).Where(p => p.PropertyType == typeof(Sprite)).Select(p => p.Name).Order();
        Assert.Equal(names, first.Select(s => s.Name).Order());
    }

    [Theory]
    [InlineData(nameof(Art.Block))]
    [InlineData(nameof(Art.BlockStone))]
    public void Block_pictures_are_solid_inside_and_clear_at_the_corners(string name)
    {
        var s = ByName(name);
        Assert.Equal(255, Alpha(s, 64, 64));
        // This point and the next lie 4 pixels in from the left and bottom edges (127 - 4 = 123),
        // so the solid area must reach almost to the border.
        Assert.Equal(255, Alpha(s, 4, 64));
        Assert.Equal(255, Alpha(s, 64, 123));
        Assert.Equal(0, Alpha(s, 0, 0));
        Assert.Equal(0, Alpha(s, 127, 127));
    }

    [Fact]
    public void Stone_has_the_block_silhouette()
    {
        // Petrifying swaps one picture for the other, so the outline must not jump.
        Sprite block = Art.Block, stone = Art.BlockStone;
        // Starting at 3 and stepping by 4 visits the alpha bytes only. Bytes widen to int before
        // the subtraction, so a negative difference stays negative.
        for (var i = 3; i < block.Rgba.Length; i += 4) Assert.InRange(stone.Rgba[i] - block.Rgba[i], -2, 2);
    }

    [Fact]
    public void Block_is_amber_and_stone_is_grey()
    {
        static (int r, int g, int b) Rgb(Sprite s, int x, int y) { var i = (y * s.Width + x) * 4; return (s.Rgba[i], s.Rgba[i + 1], s.Rgba[i + 2]); }
        var (r, g, b) = Rgb(Art.Block, 64, 90);
        Assert.True(r > g && g > b + 60, $"block centre {r},{g},{b} should be amber");
        var (sr, sg, sb) = Rgb(Art.BlockStone, 90, 40);
        // Grey means that the three channels lie close together, so the test takes the largest
        // minus the smallest and leaves the brightness open.
        Assert.True(Math.Max(sr, Math.Max(sg, sb)) - Math.Min(sr, Math.Min(sg, sb)) < 30, $"stone {sr},{sg},{sb} should be grey");
    }

    [Fact]
    public void Glow_and_light_are_see_through()
    {
        var glow = Art.BlockPreBreak;
        // Bounded on both sides: the centre must be visible, yet let what lies beneath show
        // through.
        Assert.InRange(Alpha(glow, 64, 64), 40, 220);
        Assert.Equal(0, Alpha(glow, 0, 0));
        var light = Art.BoardLight;
        Assert.InRange(Alpha(light, 128, 128), 60, 200);
        Assert.Equal(0, Alpha(light, 255, 0));
    }

    [Fact]
    public void Icons_are_white_shapes_on_clear_corners()
    {
        foreach (var icon in IconArt.All())
        {
            Assert.Equal((128, 128), (icon.Width, icon.Height));
            foreach (var (x, y) in new[] { (0, 0), (127, 0), (0, 127), (127, 127) }) Assert.Equal(0, Alpha(icon, x, y));
            // Counts fully opaque pixels only, not softened edges. Of 16,384 pixels, between 1,638
            // and 8,192 may be solid.
            var solid = 0;
            for (var i = 0; i < icon.Rgba.Length; i += 4)
            {
                // A fully clear pixel shows no colour, so whatever its colour bytes hold is
                // allowed.
                if (icon.Rgba[i + 3] == 0) continue;
                Assert.True(icon.Rgba[i] == 255 && icon.Rgba[i + 1] == 255 && icon.Rgba[i + 2] == 255, $"{icon.Name} has a non-white pixel");
                if (icon.Rgba[i + 3] == 255) solid++;
            }
            // Big enough to read on a button, small enough to leave margin.
            Assert.InRange(solid, 128 * 128 / 10, 128 * 128 / 2);
        }
    }

    [Theory]
    [InlineData(nameof(Art.BoardPanel))]
    [InlineData(nameof(Art.Pill))]
    [InlineData(nameof(Art.Panel))]
    [InlineData(nameof(Art.Shadow))]
    public void Sliced_pictures_have_borders_that_fit_and_a_flat_centre(string name)
    {
        var s = ByName(name);
        // The order is left, bottom, right, top, which matters when the values are used as loop
        // limits below.
        var (l, b, r, t) = s.Border;
        Assert.True(l > 0 && b > 0 && r > 0 && t > 0);
        Assert.True(l + r < s.Width && t + b < s.Height, "the stretched middle must exist");
        // The middle is stretched, so it must be one colour or it smears.
        var first = (t * s.Width + l) * 4;
        // Covers just the middle between the borders, and compares each channel with the middle's
        // top left pixel, give or take 2.
        for (var y = t; y < s.Height - b; y++)
            for (var x = l; x < s.Width - r; x++)
                for (var c = 0; c < 4; c++)
                    Assert.InRange(s.Rgba[(y * s.Width + x) * 4 + c], s.Rgba[first + c] - 2, s.Rgba[first + c] + 2);
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(7, 3)]
    [InlineData(64, 33)]
    public void Png_encoding_round_trips(int width, int height)
    {
        var rgba = new byte[width * height * 4];
        var rng = new Random(width * 31 + height);
        // Every seventh byte is random and the others climb slowly, so the rows hold both smooth
        // runs and noise for the filters. The seed comes from the size, so each case repeats
        // exactly.
        for (var i = 0; i < rgba.Length; i++) rgba[i] = (byte)(i % 7 == 0 ? rng.Next(256) : (i / 4 * 3) & 0xFF);

        var png = Png.Encode(width, height, rgba);

        Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }, png[..8]);
        var chunks = Chunks(png);
        Assert.Equal("IHDR", chunks[0].type);
        Assert.Equal("IEND", chunks[^1].type);
        var ihdr = chunks[0].data;
        Assert.Equal(width, BinaryPrimitives.ReadInt32BigEndian(ihdr));
        Assert.Equal(height, BinaryPrimitives.ReadInt32BigEndian(ihdr.AsSpan(4)));
        // Eight bits a channel, colour type 6 for RGBA, then the standard compression and filter
        // methods and no interlacing.
        Assert.Equal(new byte[] { 8, 6, 0, 0, 0 }, ihdr[8..13]);
        // IEND has no data, so its checksum is the well-known constant for the bare type.
        Assert.Equal(0xAE426082u, chunks[^1].crc);

        // The writer picks any of the five row filters; the reader undoes them all.
        var file = Path.Combine(Path.GetTempPath(), $"plankora-png-{Environment.ProcessId}-{width}x{height}.png");
        File.WriteAllBytes(file, png);
        try
        {
            var (w, h, read) = Plankora.Tests.Window.PngReader.Read(file);
            Assert.Equal((width, height), (w, h));
            Assert.Equal(rgba, read);
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Fact]
    public void Png_rejects_wrong_pixel_count()
    {
        // Four pixels need 16 bytes, so 15 is one too few.
        Assert.Throws<ArgumentException>(() => Png.Encode(2, 2, new byte[15]));
        Assert.Throws<ArgumentOutOfRangeException>(() => Png.Encode(0, 2, []));
    }

    /// <summary>Opt-in: PLANKORA_ART_SHEET=/tmp/sheet.png writes every picture laid out as the game uses them.</summary>
    public sealed class ArtSheetFactAttribute : FactAttribute
    {
        public ArtSheetFactAttribute()
        {
            // The attribute sets Skip while it is being constructed, so the variable must be set
            // before the test run starts.
            if (string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable("PLANKORA_ART_SHEET")))
                Skip = "set PLANKORA_ART_SHEET to a PNG path to write the contact sheet";
        }
    }

    [ArtSheetFact]
    public void Contact_sheet_on_request()
    {
        var path = Environment.GetEnvironmentVariable("PLANKORA_ART_SHEET")!;
        var sw = Stopwatch.StartNew();
        var sheet = ContactSheet.Paint();
        WholeFile.Write(path, Png.Encode(sheet.Width, sheet.Height, sheet.Rgba));
        output.WriteLine($"contact sheet {sheet.Width}x{sheet.Height} written to {Path.GetFullPath(path)} in {sw.Elapsed.TotalMilliseconds:F0} ms");
        Assert.True(new FileInfo(path).Length > 0);
    }

    /// <summary>
    /// Walks the chunks after the 8-byte signature: 4 bytes of length, 4 of type, the data, then 4
    /// of checksum, hence the step of 12 + len. An IHDR with 13 bytes at offset 8 has its data at
    /// 16, its checksum at 29 and the next chunk at 33. Checksums are returned as stored, not
    /// recomputed, and a truncated file ends in an exception.
    /// </summary>
    private static List<(string type, byte[] data, uint crc)> Chunks(byte[] png)
    {
        var list = new List<(string, byte[], uint)>();
        for (var at = 8; at < png.Length;)
        {
            var len = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
            var type = System.Text.Encoding.ASCII.GetString(png, at + 4, 4);
            list.Add((type, png[(at + 8)..(at + 8 + len)], BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(at + 8 + len))));
            at += 12 + len;
        }
        return list;
    }

}
