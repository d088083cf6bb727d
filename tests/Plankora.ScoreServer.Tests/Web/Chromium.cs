using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Plankora.ScoreServer.Tests.Web;

/// <summary>
/// Debian's chromium, headless, as a test drives it: a fresh profile each run, nothing fetched but the page asked
/// for (no background networking, updates, sync or QUIC), no GPU. The sandbox is left on unless we run as root,
/// where chromium refuses to start with it.
/// </summary>
public static class Chromium
{
    private static readonly Lazy<string?> Found = new(Locate);

    /// <summary>The browser, from PLANKORA_CHROMIUM or the PATH; null when there is none.</summary>
    public static string? path => Found.Value;

    public const string Missing = "needs chromium (Debian: apt-get install chromium, or set PLANKORA_CHROMIUM)";

    /// <summary>The DOM after the page has loaded, as the browser serialises it.</summary>
    public static async Task<string> DumpDomAsync(string url, int width, int height) =>
        await RunAsync([$"--window-size={width},{height}", "--dump-dom", url]);

    /// <summary>A PNG of the viewport at <paramref name="width"/> x <paramref name="height"/>.</summary>
    public static async Task ScreenshotAsync(string url, string png, int width, int height)
    {
        await RunAsync([$"--window-size={width},{height}", "--hide-scrollbars", $"--screenshot={png}", url]);
        if (!File.Exists(png)) throw new InvalidOperationException($"chromium wrote no screenshot to {png}");
    }

    private static async Task<string> RunAsync(string[] args)
    {
        var exe = path ?? throw new InvalidOperationException(Missing);
        var profile = Directory.CreateTempSubdirectory("plankora-chromium-");
        try
        {
            var start = new ProcessStartInfo(exe)
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                RedirectStandardInput = true,
                UseShellExecute = false,
            };
            foreach (var a in new[] { "--headless", "--disable-gpu", "--disable-quic", "--no-first-run", "--disable-background-networking",
                         "--disable-component-update", "--disable-sync", "--disable-extensions", "--mute-audio", $"--user-data-dir={profile.FullName}" })
                start.ArgumentList.Add(a);
            if (IsRoot()) start.ArgumentList.Add("--no-sandbox");
            foreach (var a in args) start.ArgumentList.Add(a);
            using var process = Process.Start(start) ?? throw new InvalidOperationException("chromium did not start");
            process.StandardInput.Close();
            var output = process.StandardOutput.ReadToEndAsync();
            var errors = process.StandardError.ReadToEndAsync();
            using var patience = new CancellationTokenSource(TimeSpan.FromSeconds(60));
            try
            {
                await process.WaitForExitAsync(patience.Token);
            }
            catch (OperationCanceledException)
            {
                process.Kill(entireProcessTree: true);
                throw new TimeoutException("chromium did not finish within 60 s");
            }
            var text = await output;
            if (process.ExitCode != 0) throw new InvalidOperationException($"chromium exited with {process.ExitCode}: {await errors}");
            return text;
        }
        finally
        {
            try { profile.Delete(recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    private static string? Locate()
    {
        var own = Environment.GetEnvironmentVariable("PLANKORA_CHROMIUM");
        if (!string.IsNullOrEmpty(own)) return File.Exists(own) ? own : null;
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
            foreach (var name in new[] { "chromium", "chromium-browser" })
            {
                var candidate = Path.Combine(dir, name);
                if (File.Exists(candidate)) return candidate;
            }
        return null;
    }

    private static bool IsRoot() => (OperatingSystem.IsLinux() || OperatingSystem.IsMacOS()) && geteuid() == 0;

    [DllImport("libc")]
    private static extern uint geteuid();
}
