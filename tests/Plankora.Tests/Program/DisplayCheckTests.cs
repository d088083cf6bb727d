using Plankora.Tests.Window;

namespace Plankora.Tests.Program;

/// <summary>Without a usable display the program says what is missing in one line and exits 2; it used to die of SIGSEGV.</summary>
public sealed class DisplayCheckTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("plankora-display-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    private (int exit, string output) RunOn(string display) =>
        GameProcess.Run(["--data-dir", Path.Combine(_dir, "data"), "--frames", "5"], new Dictionary<string, string?> { ["DISPLAY"] = display }, 60);

    [Fact]
    public void A_display_address_with_nothing_behind_it_is_one_line_not_a_crash()
    {
        if (!OperatingSystem.IsLinux()) return;
        var display = $":{PrivateXServer.FreeDisplay()}";
        var (exit, output) = RunOn(display);
        Assert.Equal(ExitCode.Refused, exit);
        Assert.Equal($"plankora: no display at '{display}' (nothing answers there); start a graphical session or use --headless", output.Trim());
    }

    [Fact]
    public void An_X_server_without_GL_is_one_line_not_a_crash()
    {
        if (!PrivateXServer.Available) return;
        using var x = PrivateXServer.Start("-extension", "GLX");
        var (exit, output) = RunOn(x.Display);
        Assert.Equal(ExitCode.Refused, exit);
        Assert.Equal($"plankora: no OpenGL 3.3 on the display at '{x.Display}' (it has no GLX); start a graphical session or use --headless", output.Trim());
    }

    [WindowFact]
    public void A_display_whose_GL_stops_short_of_3_3_is_one_line_not_a_crash()
    {
        // Mesa's drivers take this override; the window library dies of SIGSEGV on such a display.
        var (exit, output) = GameProcess.Run(["--data-dir", Path.Combine(_dir, "data"), "--frames", "5"],
            new Dictionary<string, string?> { ["MESA_GL_VERSION_OVERRIDE"] = "3.2" }, 60);
        if (exit == ExitCode.Ok) return; // not a Mesa driver: the override changed nothing here
        Assert.Equal(ExitCode.Refused, exit);
        Assert.Equal($"plankora: no OpenGL 3.3 on the display at '{Environment.GetEnvironmentVariable("DISPLAY")}'; start a graphical session or use --headless", output.Trim());
    }
}
