/*
 * Feeds damaged fonts and things that are not fonts to the font check, and sound faces as the
 * counterpart. Real locates an installed face and Bad derives a broken file from it in the test's
 * own folder. The same bad path then goes through FontFile.ReadChecked, FontAtlas.Prepare or a
 * GlyphRasteriser fallback, each of which must give null, with a reason or a single log line, and
 * not throw.
 */
namespace Plankora.Engine.Tests;

/// <summary>A font is checked before the glyph loader sees it: the loader trusts every offset, so a damaged face would
/// take the process down, and a device would be read without end.</summary>
public sealed class FontFileTests : IDisposable
{
    private static readonly FontFamily Inter = new("Inter", ["Inter-Bold.otf", "Inter-Bold.ttf"], ["Inter-Regular.otf", "Inter-Regular.ttf"]);
    private static readonly FontFamily DejaVu = new("DejaVu Sans", ["DejaVuSans-Bold.ttf"], ["DejaVuSans.ttf"]);

    private readonly string _dir = Directory.CreateTempSubdirectory("plankora-fontfile-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Throws when the family is not installed, so a machine without it fails these tests instead
    /// of skipping them.
    /// </summary>
    private static string Real(FontFamily family) =>
        FontLocator.Find([family], null).Preferred ?? throw new InvalidOperationException($"{family.Name} is not installed here");

    // Damaged copies of a real face, and things that are no font at all.
    private string Bad(string kind, string real)
    {
        var path = System.IO.Path.Combine(_dir, kind);
        var bytes = File.ReadAllBytes(real);
        switch (kind)
        {
            case "truncated to half": File.WriteAllBytes(path, bytes[..(bytes.Length / 2)]); break;
            // The table directory at the front stays whole, but the file now ends before the data
            // it describes.
            case "missing its last 4 KB": File.WriteAllBytes(path, bytes[..^4096]); break;
            // Room for the 12-byte header and 11 whole table records of 16 bytes, with none of the
            // tables behind them.
            case "only its header": File.WriteAllBytes(path, bytes[..200]); break;
            case "random":
                var noise = new byte[bytes.Length];
                // A fixed seed gives the same noise in each run, so a failure can be repeated.
                new Random(7).NextBytes(noise);
                File.WriteAllBytes(path, noise);
                break;
            case "random after a signature":
                var signed = new byte[64 * 1024];
                new Random(8).NextBytes(signed);
                // With the real face's first four bytes in place, looking at the signature alone
                // is not enough to reject the file.
                bytes.AsSpan(0, 4).CopyTo(signed);
                File.WriteAllBytes(path, signed);
                break;
            // Opening a FIFO for reading normally blocks until a writer comes, so a check that
            // simply opened it would hang the test.
            case "a FIFO": Fifo.Make(path); break;
            case "a folder": Directory.CreateDirectory(path); break;
            case "/dev/zero": return "/dev/zero";
            default: throw new ArgumentException(kind);
        }
        return path;
    }

    /// <summary>
    /// Each name is also a case in Bad and becomes the file's name, so a new kind has to be added
    /// in both places.
    /// </summary>
    public static TheoryData<string> BadKinds() =>
    [
        "truncated to half", "missing its last 4 KB", "only its header", "random", "random after a signature",
        "a FIFO", "a folder", "/dev/zero",
    ];

    [NeedsTheory("linux")]
    [MemberData(nameof(BadKinds))]
    public void A_damaged_face_or_a_file_that_is_no_font_is_skipped_with_one_line_and_the_loader_never_sees_it(string kind)
    {
        foreach (var real in new[] { Real(DejaVu), Real(Inter) })
        {
            var bad = Bad(kind, real);
            Assert.Null(FontFile.ReadChecked(bad, out var problem));
            Assert.NotEqual("", problem);

            var lines = new List<string>();
            Assert.Null(FontAtlas.Prepare(bad, null, lines.Add));
            // Compares only the part before the bracket, so the wording of the reason is left
            // open.
            Assert.Equal($"font: skipped {bad}", Assert.Single(lines).Split(" (")[0]);
            // Clears the path, because the second face builds its bad copy under the same name.
            // The device lies outside the test's folder and is left alone.
            if (Directory.Exists(bad)) Directory.Delete(bad);
            else if (bad.StartsWith(_dir, StringComparison.Ordinal)) File.Delete(bad);
        }
    }

    [Fact]
    public void A_sound_face_and_one_face_of_a_collection_pass_the_check_and_are_loaded()
    {
        foreach (var real in new[] { Real(DejaVu), Real(Inter) })
        {
            Assert.NotNull(FontFile.ReadChecked(real, out var problem));
            Assert.Equal("", problem);
            // The log callback fails the test, so a sound face must load without a single line.
            var atlas = FontAtlas.Prepare(real, null, line => Assert.Fail(line));
            Assert.NotNull(atlas);
            atlas.Discard();
        }
    }

    [NeedsFact("linux")]
    public void A_fallback_face_damaged_on_disk_is_skipped_once_and_the_letters_come_from_elsewhere_or_not_at_all()
    {
        var damaged = Bad("truncated to half", Real(DejaVu));
        var lines = new List<string>();
        // The fallback names the damaged face for whatever letter it is asked about, so neither
        // call below can find a usable one.
        var rasteriser = new GlyphRasteriser(Real(Inter), null, _ => new FontFace(damaged, 0), lines.Add);

        Assert.All(rasteriser.Rasterise(['ש']), Assert.Null);
        Assert.All(rasteriser.Rasterise(['ו']), Assert.Null);

        // One line for two calls: the face's failure is remembered and not reported again.
        Assert.StartsWith($"font: skipped {damaged} (", Assert.Single(lines));
    }
}
