namespace Plankora.Bench;

/// <summary>
/// Process start to exit after the first presented frame: the game with --frames 1 and the bare program in its
/// startup mode, timed by the bench's Stopwatch from just before the process starts to the moment its exit is
/// seen (so window close, teardown and the runtime's exit are in it). Runs alternate between the programs so
/// all see the same machine load. The game is timed twice: with a fresh data folder (a first start) and in a folder
/// an earlier start left (every later start). --game and --bare take other builds (a published one, say).
/// </summary>
public static class StartupScenario
{
    public static int Run(string[] args)
    {
        var runs = ChildProcess.Count(args, 15);
        var game = ChildProcess.Option(args, "--game") ?? ChildProcess.Game;
        var bare = ChildProcess.Option(args, "--bare") ?? ChildProcess.Bare;
        var headless = new List<double>();
        for (var i = 0; i < runs; i++)
        {
            var r = ChildProcess.WithDataDir(dir => ChildProcess.Run(game, ["--headless", "--frames", "1", "--data-dir", dir]));
            if (r.exitCode != 0) return Fail("headless game", r);
            headless.Add(r.wallMs);
        }
        Console.WriteLine($"startup headless: game {ChildProcess.Median(headless):F1} ms (median of {runs})");
        if (!ChildProcess.HasDisplay())
        {
            Console.WriteLine("startup window: skipped (no DISPLAY)");
            return 0;
        }
        var font = ChildProcess.BareFont();
        var gameMs = new List<double>();
        var returningMs = new List<double>();
        var bareMs = new List<double>();
        // A returning player's folder: what one earlier start left there (the store, window.json, the start-up
        // compile list). Each timed start in it leaves the same again.
        var result = ChildProcess.WithDataDir(returning =>
        {
            string[] Window(string dir) => ["--window", "540x1170", "--frames", "1", "--data-dir", dir];
            var first = ChildProcess.Run(game, Window(returning));
            if (first.exitCode != 0) return Fail("window game", first);
            for (var i = 0; i < runs; i++)
            {
                var g = ChildProcess.WithDataDir(dir => ChildProcess.Run(game, Window(dir)));
                if (g.exitCode != 0) return Fail("window game", g);
                var b = ChildProcess.Run(bare, ["startup", "--font", font]);
                if (b.exitCode != 0) return Fail("bare", b);
                var r = ChildProcess.Run(game, Window(returning));
                if (r.exitCode != 0) return Fail("window game, returning", r);
                gameMs.Add(g.wallMs);
                bareMs.Add(b.wallMs);
                returningMs.Add(r.wallMs);
            }
            return 0;
        });
        if (result != 0) return result;
        ChildProcess.PrintComparison($"startup window (start to exit after the first frame, fresh data folder, median of {runs})",
            ChildProcess.Median(gameMs), ChildProcess.Median(bareMs), "ms");
        ChildProcess.PrintComparison($"startup window (the same, in the folder an earlier start left, median of {runs})",
            ChildProcess.Median(returningMs), ChildProcess.Median(bareMs), "ms");
        return 0;
    }

    internal static int Fail(string what, ChildRun r)
    {
        Console.Error.WriteLine($"{what}: exit {r.exitCode}\n{r.stderr}");
        return 1;
    }
}
