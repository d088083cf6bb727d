using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Plankora.Bench;

/// <summary>Starts the game process with --frames 1 and reads how long its first frame took from process start.</summary>
public static partial class StartupScenario
{
    public static int Run(string[] args)
    {
        var runs = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 5;
        var game = Path.Combine(AppContext.BaseDirectory, "Plankora.dll");
        if (!File.Exists(game))
        {
            Console.Error.WriteLine($"startup: {game} not found");
            return 1;
        }
        var rc = Measure("headless", game, runs, "--headless");
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display)) Console.WriteLine("startup window: skipped (no DISPLAY)");
        else rc |= Measure("window", game, runs, "--window", "540x1170");
        return rc;
    }

    private static int Measure(string label, string game, int runs, params string[] extra)
    {
        var firstFrame = new List<double>();
        var wall = new List<double>();
        for (var i = 0; i < runs; i++)
        {
            var dir = Directory.CreateTempSubdirectory("plankora-bench-").FullName;
            try
            {
                var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
                psi.ArgumentList.Add(game);
                foreach (var a in extra) psi.ArgumentList.Add(a);
                psi.ArgumentList.Add("--frames");
                psi.ArgumentList.Add("1");
                psi.ArgumentList.Add("--data-dir");
                psi.ArgumentList.Add(dir);
                var sw = Stopwatch.StartNew();
                using var p = Process.Start(psi)!;
                var output = p.StandardOutput.ReadToEnd();
                p.WaitForExit();
                sw.Stop();
                var m = FirstFrame().Match(output);
                if (p.ExitCode != 0 || !m.Success)
                {
                    Console.Error.WriteLine($"startup {label}: run {i + 1} failed (exit {p.ExitCode})");
                    return 1;
                }
                firstFrame.Add(double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture));
                wall.Add(sw.Elapsed.TotalMilliseconds);
            }
            finally
            {
                Directory.Delete(dir, true);
            }
        }
        firstFrame.Sort();
        wall.Sort();
        Console.WriteLine($"startup {label}: first frame presented after median {firstFrame[firstFrame.Count / 2]:F0} ms " +
                          $"(min {firstFrame[0]:F0}, max {firstFrame[^1]:F0}; {runs} runs); whole process median {wall[wall.Count / 2]:F0} ms");
        return 0;
    }

    [GeneratedRegex(@"first frame presented after (\d+) ms")]
    private static partial Regex FirstFrame();
}
