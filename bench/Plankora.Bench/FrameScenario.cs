/*
 * Measures processor time per drawn frame by running the game and the bare program as child
 * processes under GNU time. Each round of Run makes a one-frame and a long run of both, and the
 * medians over the rounds are printed. The regexes pick main-thread figures out of the children's
 * standard error; these feed a second line that is left out when the game reports none.
 */
using System.Globalization;
using System.Text.RegularExpressions;

namespace Plankora.Bench;

/// <summary>
/// CPU per window frame, all threads (GNU time's user + system): the game playing itself against the bare
/// program's 100 rectangles and 20 texts. Start-up is taken out by also running one frame:
/// (cpu(N frames) - cpu(1 frame)) / (N - 1). The game also reports its main thread's own CPU per frame.
/// </summary>
public static partial class FrameScenario
{
    /// <summary>
    /// Must stay above 60: the bare program leaves its first 60 frames out of its figure and prints
    /// none for a shorter run.
    /// </summary>
    public const int Frames = 600;

    public static int Run(string[] args)
    {
        // Returns 0, so a machine without a display counts as a success.
        if (!ChildProcess.HasDisplay())
        {
            Console.WriteLine("frame: skipped (no DISPLAY)");
            return 0;
        }
        // The count is read from the first argument alone; with an option there instead, it falls
        // back to 5.
        var runs = ChildProcess.Count(args, 5);
        // A given path also avoids the build lookup, which throws when no executable is found.
        var game = ChildProcess.Option(args, "--game") ?? ChildProcess.Game;
        var bare = ChildProcess.Option(args, "--bare") ?? ChildProcess.Bare;
        var font = ChildProcess.BareFont();
        var env = new Dictionary<string, string> { ["PLANKORA_FRAME_STATS"] = "1" };
        var g = new List<double>();
        var b = new List<double>();
        var main = new List<double>();
        var work = new List<double>();
        var bareMain = new List<double>();
        for (var i = 0; i < runs; i++)
        {
            ChildRun GameRun(int frames) => ChildProcess.WithDataDir(dir => ChildProcess.Run(game,
                ["--window", "540x1170", "--autoplay", "--seed", "7", "--frames", frames.ToString(CultureInfo.InvariantCulture), "--data-dir", dir], timed: true, env));
            var g1 = GameRun(1);
            var gn = GameRun(Frames);
            if (g1.exitCode != 0) return StartupScenario.Fail("game", g1);
            if (gn.exitCode != 0) return StartupScenario.Fail("game", gn);
            var b1 = ChildProcess.Run(bare, ["frame", "1", "--font", font], timed: true);
            var bn = ChildProcess.Run(bare, ["frame", Frames.ToString(CultureInfo.InvariantCulture), "--font", font], timed: true);
            if (bn.exitCode != 0) return StartupScenario.Fail("bare", bn);
            // For example, 3.1 s against 0.7 s leaves 2400 ms over 599 frames, about 4.01 ms each.
            g.Add((gn.cpuSeconds - g1.cpuSeconds) * 1000 / (Frames - 1));
            b.Add((bn.cpuSeconds - b1.cpuSeconds) * 1000 / (Frames - 1));
            var bm = BareStats().Match(bn.stderr);
            if (bm.Success) bareMain.Add(double.Parse(bm.Groups[1].Value, CultureInfo.InvariantCulture));
            var m = Stats().Match(gn.stderr);
            if (m.Success)
            {
                main.Add(double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture));
                work.Add(double.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture));
            }
        }
        ChildProcess.PrintComparison($"frame (CPU per window frame, all threads, median of {runs})", ChildProcess.Median(g), ChildProcess.Median(b), "ms", "F2");
        // Median would index before the start of an empty list, hence the count checks.
        if (main.Count > 0)
            Console.WriteLine($"frame: game main thread {ChildProcess.Median(main):F2} ms CPU per frame (its own step and draw calls {ChildProcess.Median(work):F2} ms wall)" +
                              (bareMain.Count > 0 ? $", bare main thread {ChildProcess.Median(bareMain):F2} ms" : ""));
        return 0;
    }

    [GeneratedRegex(@"frame stats: main thread ([\d.]+) ms cpu per frame, step\+draw ([\d.]+) ms")]
    private static partial Regex Stats();

    /// <summary>
    /// The end-of-line anchor rejects the game's longer line, which continues after "per frame".
    /// </summary>
    [GeneratedRegex(@"frame stats: main thread ([\d.]+) ms cpu per frame$", RegexOptions.Multiline)]
    private static partial Regex BareStats();
}
