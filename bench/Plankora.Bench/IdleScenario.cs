using System.Diagnostics;
using System.Globalization;

namespace Plankora.Bench;

/// <summary>
/// CPU use at rest: the game on its home screen with nobody touching it, and the bare program waiting for events.
/// Each is left to settle, then its user + system ticks (all threads, from /proc) are read over a fixed span and
/// the process is ended by its id. The kernel counts in 10 ms ticks, so over the default 10 s the figure resolves 0.1 %.
/// </summary>
public static class IdleScenario
{
    public static int Run(string[] args)
    {
        if (!ChildProcess.HasDisplay() || !OperatingSystem.IsLinux())
        {
            Console.WriteLine("idle: skipped (needs Linux and a DISPLAY)");
            return 0;
        }
        var runs = ChildProcess.Count(args, 3);
        var settle = double.Parse(ChildProcess.Option(args, "--settle") ?? "8", CultureInfo.InvariantCulture);
        var span = double.Parse(ChildProcess.Option(args, "--span") ?? "10", CultureInfo.InvariantCulture);
        var game = ChildProcess.Option(args, "--game") ?? ChildProcess.Game;
        var bare = ChildProcess.Option(args, "--bare") ?? ChildProcess.Bare;
        var font = ChildProcess.BareFont();
        var g = new List<double>();
        var b = new List<double>();
        for (var i = 0; i < runs; i++)
        {
            g.Add(ChildProcess.WithDataDir(dir => Share(game, ["--window", "540x1170", "--data-dir", dir], settle, span)));
            b.Add(Share(bare, ["idle", "0", "--font", font], 1.0, span));
        }
        ChildProcess.PrintComparison($"idle (share of one core at rest over {span:F0} s, median of {runs})", ChildProcess.Median(g), ChildProcess.Median(b), "%", "F2");
        return 0;
    }

    private static double Share(string exe, string[] args, double settle, double span)
    {
        var psi = new ProcessStartInfo(exe) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        try
        {
            Thread.Sleep(TimeSpan.FromSeconds(settle));
            var t0 = Ticks(p.Id);
            var sw = Stopwatch.StartNew();
            Thread.Sleep(TimeSpan.FromSeconds(span));
            var t1 = Ticks(p.Id);
            return 100.0 * (t1 - t0) / 100.0 / sw.Elapsed.TotalSeconds;
        }
        finally
        {
            if (!p.HasExited) p.Kill();
            p.WaitForExit();
        }
    }

    // utime + stime of the whole process, in the kernel's 100 Hz ticks.
    private static long Ticks(int pid)
    {
        var stat = File.ReadAllText($"/proc/{pid}/stat");
        var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        return long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture);
    }
}
