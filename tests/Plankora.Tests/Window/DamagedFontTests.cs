/*
 * Runs the game twice on one data folder: the first run writes fonts.cache, the test then points
 * its bold, regular and symbols entries at broken files, and the second run has to start from that
 * cache. The exit code and plankora.log decide the result: the log must name both broken files and
 * the built-in font.
 */
using Plankora.Tests.Program;

namespace Plankora.Tests.Window;

/// <summary>The faces the last font lookup kept are read again at every start; one damaged since, or never a font,
/// costs a log line and the next face, not the game.</summary>
public sealed class DamagedFontTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("plankora-badfont-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    [NeedsFact("display", "linux", "fc-match")]
    public void A_window_start_whose_kept_faces_are_damaged_or_random_skips_them_and_plays_with_the_built_in_font()
    {
        var data = Path.Combine(_dir, "data");
        var (first, firstOutput) = GameProcess.Run(["--data-dir", data, "--frames", "1", "--no-reminder"], timeoutSeconds: 60);
        Assert.True(first == ExitCode.Ok, firstOutput);
        var cache = Path.Combine(data, "fonts.cache");
        var lines = File.ReadAllLines(cache);
        // Single throws unless exactly one line has the prefix, so the path is never taken from a
        // doubled entry; the slice is empty when the lookup found no face.
        var bold = lines.Single(l => l.StartsWith("bold ", StringComparison.Ordinal))["bold ".Length..];
        Assert.True(bold.Length > 0, "the lookup found no face here; install fonts-inter or fonts-dejavu-core");

        var truncated = Path.Combine(_dir, "truncated.otf");
        var real = File.ReadAllBytes(bold);
        // Integer division keeps the first third, so 300,001 bytes become 100,000: a real font's
        // beginning that breaks off. The installed font itself is only read.
        File.WriteAllBytes(truncated, real[..(real.Length / 3)]);
        var random = Path.Combine(_dir, "random.ttf");
        var noise = new byte[200_000];
        // The fixed seed gives the same noise on each run, so a failure can be repeated.
        new Random(3).NextBytes(noise);
        File.WriteAllBytes(random, noise);
        for (var k = 0; k < lines.Length; k++)
        {
            if (lines[k].StartsWith("bold ", StringComparison.Ordinal)) lines[k] = "bold " + truncated;
            if (lines[k].StartsWith("regular ", StringComparison.Ordinal)) lines[k] = "regular " + random;
            if (lines[k].StartsWith("symbols ", StringComparison.Ordinal)) lines[k] = "symbols " + random;
        }
        File.WriteAllLines(cache, lines);

        var (exit, output) = GameProcess.Run(["--data-dir", data, "--frames", "3", "--no-reminder"], timeoutSeconds: 60);

        Assert.True(exit == ExitCode.Ok, $"exit {exit}: {output}");
        var log = File.ReadAllText(Path.Combine(data, "plankora.log"));
        Assert.Contains($"font: skipped {truncated} (", log);
        Assert.Contains($"font: skipped {random} (", log);
        Assert.Contains("using the built-in font", log);
    }
}
