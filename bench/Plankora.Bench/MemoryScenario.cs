/*
 * Measures two child processes in alternating rounds: each round runs the game, then the bare
 * program, and keeps one peak figure from each. The medians are compared once all rounds are done.
 * A missing display ends the run early with 0, and a failed child ends it with the code
 * StartupScenario.Fail returns.
 */
namespace Plankora.Bench;

/// <summary>Peak resident memory (GNU time's maximum RSS) over 600 window frames: the game playing itself, and the
/// bare program drawing its 100 rectangles and 20 texts.</summary>
public static class MemoryScenario
{
    public const int Frames = 600;

    public static int Run(string[] args)
    {
        if (!ChildProcess.HasDisplay())
        {
            Console.WriteLine("memory: skipped (no DISPLAY)");
            return 0;
        }
        var runs = ChildProcess.Count(args, 5);
        var game = ChildProcess.Option(args, "--game") ?? ChildProcess.Game;
        var bare = ChildProcess.Option(args, "--bare") ?? ChildProcess.Bare;
        var font = ChildProcess.BareFont();
        var g = new List<double>();
        var b = new List<double>();
        for (var i = 0; i < runs; i++)
        {
            var gr = ChildProcess.WithDataDir(dir => ChildProcess.Run(game,
                ["--window", "540x1170", "--autoplay", "--seed", "7", "--frames", Frames.ToString(), "--data-dir", dir], timed: true));
            // Leaving here drops the peaks gathered so far, so no comparison is printed from an
            // incomplete set.
            if (gr.exitCode != 0) return StartupScenario.Fail("game", gr);
            var br = ChildProcess.Run(bare, ["frame", Frames.ToString(), "--font", font], timed: true);
            if (br.exitCode != 0) return StartupScenario.Fail("bare", br);
            // The child's figure is in KiB: 204800 becomes 200 MiB.
            g.Add(gr.peakKb / 1024.0);
            b.Add(br.peakKb / 1024.0);
        }
        ChildProcess.PrintComparison($"memory (peak RSS over {Frames} window frames, median of {runs})", ChildProcess.Median(g), ChildProcess.Median(b), "MiB");
        return 0;
    }
}
