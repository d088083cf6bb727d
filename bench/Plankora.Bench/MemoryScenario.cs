namespace Plankora.Bench;

/// <summary>Peak resident memory (GNU time's maximum RSS) over 600 window frames: the game playing itself, and the
/// bare program drawing its 100 rectangles and 20 texts. The game twice: a first start in a fresh folder, and a later one
/// in the folder an earlier game left.</summary>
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
        var returning = new List<double>();
        var b = new List<double>();
        string[] Play(string dir) => ["--window", "540x1170", "--autoplay", "--seed", "7", "--frames", Frames.ToString(), "--data-dir", dir];
        // A returning player's folder, as one earlier game left it: the player is registered (a first start asks the
        // game's own score server for an id, which a later one does not) and the game in progress is stored.
        var result = ChildProcess.WithDataDir(kept =>
        {
            var first = ChildProcess.Run(game, Play(kept));
            if (first.exitCode != 0) return StartupScenario.Fail("game", first);
            for (var i = 0; i < runs; i++)
            {
                var gr = ChildProcess.WithDataDir(dir => ChildProcess.Run(game, Play(dir), timed: true));
                if (gr.exitCode != 0) return StartupScenario.Fail("game", gr);
                var br = ChildProcess.Run(bare, ["frame", Frames.ToString(), "--font", font], timed: true);
                if (br.exitCode != 0) return StartupScenario.Fail("bare", br);
                var rr = ChildProcess.Run(game, Play(kept), timed: true);
                if (rr.exitCode != 0) return StartupScenario.Fail("game, returning", rr);
                g.Add(gr.peakKb / 1024.0);
                b.Add(br.peakKb / 1024.0);
                returning.Add(rr.peakKb / 1024.0);
            }
            return 0;
        });
        if (result != 0) return result;
        ChildProcess.PrintComparison($"memory (peak RSS over {Frames} window frames, fresh data folder, median of {runs})", ChildProcess.Median(g), ChildProcess.Median(b), "MiB");
        ChildProcess.PrintComparison($"memory (the same, in the folder an earlier game left, median of {runs})", ChildProcess.Median(returning), ChildProcess.Median(b), "MiB");
        return 0;
    }
}
