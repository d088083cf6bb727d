using System.Diagnostics;

namespace Plankora.Tests.Program;

/// <summary>Without a usable display the program says what is missing in one line and exits 2; it used to die of SIGSEGV.</summary>
public sealed class DisplayCheckTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("plankora-display-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    private (int exit, string output) RunOn(string display) =>
        GameProcess.Run(["--data-dir", Path.Combine(_dir, "data"), "--frames", "5"], new Dictionary<string, string?> { ["DISPLAY"] = display }, 60);

    /// <summary>A display number nothing listens on, or may be started on.</summary>
    private static int FreeDisplay()
    {
        for (var n = 150; n < 250; n++)
            if (!File.Exists($"/tmp/.X11-unix/X{n}") && !File.Exists($"/tmp/.X{n}-lock")) return n;
        throw new InvalidOperationException("no free X display number");
    }

    [Fact]
    public void A_display_address_with_nothing_behind_it_is_one_line_not_a_crash()
    {
        if (!OperatingSystem.IsLinux()) return;
        var display = $":{FreeDisplay()}";
        var (exit, output) = RunOn(display);
        Assert.Equal(ExitCode.Refused, exit);
        Assert.Equal($"plankora: no display at '{display}' (nothing answers there); start a graphical session or use --headless", output.Trim());
    }

    [Fact]
    public void An_X_server_without_GL_is_one_line_not_a_crash()
    {
        if (!OperatingSystem.IsLinux() || !File.Exists("/usr/bin/Xvfb")) return;
        var n = FreeDisplay();
        var psi = new ProcessStartInfo("/usr/bin/Xvfb") { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { $":{n}", "-screen", "0", "320x240x24", "-nolisten", "tcp", "-extension", "GLX" }) psi.ArgumentList.Add(a);
        using var xvfb = Process.Start(psi)!;
        xvfb.OutputDataReceived += (_, _) => { };
        xvfb.ErrorDataReceived += (_, _) => { };
        xvfb.BeginOutputReadLine();
        xvfb.BeginErrorReadLine();
        try
        {
            var deadline = DateTime.UtcNow.AddSeconds(10);
            while (!File.Exists($"/tmp/.X11-unix/X{n}") && DateTime.UtcNow < deadline) Thread.Sleep(20);
            var (exit, output) = RunOn($":{n}");
            Assert.Equal(ExitCode.Refused, exit);
            Assert.Equal($"plankora: no OpenGL 3.3 on the display at ':{n}' (it has no GLX); start a graphical session or use --headless", output.Trim());
        }
        finally
        {
            xvfb.Kill();
            xvfb.WaitForExit(5000);
        }
    }
}
