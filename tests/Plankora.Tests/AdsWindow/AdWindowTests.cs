/*
 * Starts the built game as a separate process with a real window, lets it draw 200 frames and save
 * a screenshot, and then checks the log and the picture's pixels. The process shares nothing with
 * the test but one temporary directory, which holds the seeded profile, the log and the
 * screenshot.
 */
using System.Diagnostics;
using Plankora.Tests.Window;

namespace Plankora.Tests.AdsWindow;

/// <summary>The local ad network in a real window.</summary>
public sealed class AdWindowTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("plankora-adwindow-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    [WindowFact]
    public void The_start_up_interstitial_is_drawn_over_the_loading_cover_with_its_close_button()
    {
        var shot = Path.Combine(_dir, "interstitial.png");
        // A profile that has played: a first start shows no interstitial.
        Directory.CreateDirectory(Path.Combine(_dir, "data"));
        // The store is disposed before the game starts, so the seeded values are written and the
        // database is closed when the other process opens it.
        using (var store = Plankora.Engine.SqlitePrefsStore.Open(Path.Combine(_dir, "data"), _ => { })) Screens.Around.AdReady(store);
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Plankora.dll"), "--data-dir", Path.Combine(_dir, "data"),
                     "--window", "270x585", "--ad-fill", "1", "--frames", "200", "--screenshot", shot })
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Both streams are read while the game runs. Waiting for the exit first could hang,
        // because a child blocks once a redirected pipe is full.
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(120_000))
        {
            // Kills the child processes too. The streams then end, so reading their results for
            // the message does not wait for ever.
            p.Kill(true);
            p.WaitForExit(5000);
            var log = Path.Combine(_dir, "data", "plankora.log");
            var tail = File.Exists(log) ? string.Join("\n", File.ReadLines(log).TakeLast(30)) : "(no log)";
            throw new TimeoutException($"the game did not finish in 120 s\n{output.Result}{errors.Result}\nlog:\n{tail}");
        }
        Assert.True(p.ExitCode == 0, output.Result + errors.Result);
        Assert.Contains("HandleInterstitialOpened event received", File.ReadAllText(Path.Combine(_dir, "data", "plankora.log")));

        var (w, h, rgba) = PngReader.Read(shot);
        Assert.Equal((270, 585), (w, h));
        // The card's amber call to action and the red close button in the top right corner.
        int amber = 0, red = 0;
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                var i = (y * w + x) * 4;
                // Four bytes a pixel, row by row from the top. Amber is counted over the whole
                // picture, red only where x is above 202 and y below 73 in a 270 x 585 window.
                int r = rgba[i], g = rgba[i + 1], b = rgba[i + 2];
                if (r > 220 && g is > 140 and < 190 && b < 80) amber++;
                if (x > w * 3 / 4 && y < h / 8 && r > 200 && g < 110 && b < 120) red++;
            }
        Assert.True(amber > 300, $"only {amber} amber pixels: no call to action");
        Assert.True(red > 100, $"only {red} red pixels: no close button");
    }
}
