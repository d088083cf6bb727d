using System.Diagnostics;

namespace Plankora.Tests.Window;

/// <summary>An X server of the test's own on a free display number, for tests that break or bend it.</summary>
public sealed class PrivateXServer : IDisposable
{
    private readonly Process _xvfb;

    private PrivateXServer(Process xvfb, string display)
    {
        _xvfb = xvfb;
        Display = display;
    }

    public string Display { get; }

    public static bool Available => OperatingSystem.IsLinux() && Needs.OnPath("Xvfb") is not null;

    // Tests running side by side each get their own number; other test runs on the machine start elsewhere.
    private static int _next = 150 + Environment.ProcessId % 25 * 4;

    /// <summary>A display number nothing listens on, or may be started on, and no other test of this run is given.</summary>
    public static int FreeDisplay()
    {
        for (var tries = 0; tries < 100; tries++)
        {
            var n = 150 + (Interlocked.Increment(ref _next) - 150) % 100;
            if (!InUse(n)) return n;
        }
        throw new InvalidOperationException("no free X display number");
    }

    // A server that was killed leaves its lock behind; Xvfb itself takes over a lock whose owner is gone.
    private static bool InUse(int n)
    {
        var lockFile = $"/tmp/.X{n}-lock";
        if (!File.Exists(lockFile)) return File.Exists($"/tmp/.X11-unix/X{n}");
        try
        {
            return !int.TryParse(File.ReadAllText(lockFile).Trim(), out var pid) || IsRunning(pid);
        }
        catch (IOException)
        {
            return true;
        }
        catch (UnauthorizedAccessException)
        {
            return true;
        }
    }

    private static bool IsRunning(int pid)
    {
        try
        {
            using var p = Process.GetProcessById(pid);
            return !p.HasExited;
        }
        catch (ArgumentException)
        {
            return false;
        }
    }

    public static PrivateXServer Start(params string[] extra)
    {
        var n = FreeDisplay();
        var psi = new ProcessStartInfo(Needs.OnPath("Xvfb") ?? "Xvfb") { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { $":{n}", "-screen", "0", "1280x2400x24", "-nolisten", "tcp" }.Concat(extra)) psi.ArgumentList.Add(a);
        var xvfb = Process.Start(psi)!;
        xvfb.OutputDataReceived += (_, _) => { };
        xvfb.ErrorDataReceived += (_, _) => { };
        xvfb.BeginOutputReadLine();
        xvfb.BeginErrorReadLine();
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!File.Exists($"/tmp/.X11-unix/X{n}") && DateTime.UtcNow < deadline) Thread.Sleep(20);
        var server = new PrivateXServer(xvfb, $":{n}");
        if (xvfb.HasExited || !File.Exists($"/tmp/.X11-unix/X{n}"))
        {
            server.Dispose();
            throw new InvalidOperationException($"Xvfb did not start on :{n}");
        }
        return server;
    }

    /// <summary>Ends the server at once, as a crash or a logout would.</summary>
    public void Kill()
    {
        if (_xvfb.HasExited) return;
        _xvfb.Kill();
        _xvfb.WaitForExit(5000);
        // Killed servers leave their lock and socket; take ours away so the numbers do not run out.
        if (!_xvfb.HasExited) return;
        var n = Display.TrimStart(':');
        TryDelete($"/tmp/.X{n}-lock");
        TryDelete($"/tmp/.X11-unix/X{n}");
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }

    public void Dispose()
    {
        Kill();
        _xvfb.Dispose();
    }
}
