using System.Diagnostics;
using System.Globalization;

namespace Plankora.Bench;

/// <summary>One run of a program the bench compares: its wall time on a Stopwatch from just before the process is
/// started to the moment its exit is seen, and, when run under GNU time, its peak resident memory and CPU time.</summary>
public sealed record ChildRun(int exitCode, double wallMs, long peakKb, double cpuSeconds, string stdout, string stderr);

/// <summary>Finds the game and the bare program next to the bench and runs them.</summary>
public static class ChildProcess
{
    /// <summary>The game as its own build left it (precompiled in Release), or the copy next to the bench.</summary>
    public static string Game => BuildOutput("src/Plankora", "Plankora") ?? Sibling("Plankora");
    public static string Bare => Sibling("Plankora.Bare");

    /// <summary>The game's own TrueType font, so the bare program rasterises the same face.</summary>
    public static string BareFont()
    {
        var fonts = Plankora.Engine.FontLocator.Find(GameWindow.Fonts, GameWindow.SymbolsFont);
        return fonts.Preferred ?? "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
    }

    public static bool HasDisplay() => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    /// <summary>Picks the value after <paramref name="name"/> in <paramref name="args"/>, if any.</summary>
    public static string? Option(string[] args, string name)
    {
        for (var i = 0; i + 1 < args.Length; i++)
            if (args[i] == name) return args[i + 1];
        return null;
    }

    public static int Count(string[] args, int fallback) =>
        args.Length > 0 && int.TryParse(args[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : fallback;

    public static ChildRun Run(string exe, IEnumerable<string> args, bool timed = false, IDictionary<string, string>? env = null)
    {
        var statsFile = timed ? Path.GetTempFileName() : null;
        var psi = new ProcessStartInfo(timed ? "/usr/bin/time" : exe)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (timed)
        {
            psi.ArgumentList.Add("-f");
            psi.ArgumentList.Add("%M %U %S");
            psi.ArgumentList.Add("-o");
            psi.ArgumentList.Add(statsFile!);
            psi.ArgumentList.Add(exe);
        }
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (env != null) foreach (var (k, v) in env) psi.Environment[k] = v;
        var sw = Stopwatch.StartNew();
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        sw.Stop();
        long peak = 0;
        double cpu = 0;
        if (statsFile != null)
        {
            var parts = File.ReadAllText(statsFile).Trim().Split('\n')[^1].Split(' ');
            File.Delete(statsFile);
            if (parts.Length == 3)
            {
                peak = long.Parse(parts[0], CultureInfo.InvariantCulture);
                cpu = double.Parse(parts[1], CultureInfo.InvariantCulture) + double.Parse(parts[2], CultureInfo.InvariantCulture);
            }
        }
        return new ChildRun(p.ExitCode, sw.Elapsed.TotalMilliseconds, peak, cpu, output, err.Result);
    }

    /// <summary>A fresh data folder per game run, so no run reads what another left.</summary>
    public static T WithDataDir<T>(Func<string, T> body)
    {
        var dir = Directory.CreateTempSubdirectory("plankora-bench-").FullName;
        try
        {
            return body(dir);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    public static double Median(List<double> values)
    {
        values.Sort();
        var m = values.Count / 2;
        return values.Count % 2 == 1 ? values[m] : (values[m - 1] + values[m]) / 2;
    }

    public static void PrintComparison(string figure, double game, double bare, string unit, string format = "F1") =>
        Console.WriteLine($"{figure}: game {game.ToString(format, CultureInfo.InvariantCulture)} {unit}, bare {bare.ToString(format, CultureInfo.InvariantCulture)} {unit}, " +
                          (bare > 0 ? $"ratio {(game / bare).ToString("F2", CultureInfo.InvariantCulture)} x" : "ratio n/a (bare below the clock's resolution)"));

    // The bench sits in bench/Plankora.Bench/bin/<configuration>/<framework>/; the project's own output has the same
    // two last folders.
    private static string? BuildOutput(string project, string name)
    {
        var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        var config = here.Parent;
        var root = config?.Parent?.Parent?.Parent?.Parent;
        if (root is null) return null;
        var path = Path.Combine(root.FullName, project, "bin", config!.Name, here.Name, name);
        return File.Exists(path) ? path : null;
    }

    private static string Sibling(string name)
    {
        var path = Path.Combine(AppContext.BaseDirectory, name);
        return File.Exists(path) ? path : throw new FileNotFoundException($"{path} not found; build the bench first");
    }
}
