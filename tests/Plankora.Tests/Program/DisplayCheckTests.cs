/*
 * Starts the real program in window mode on displays that cannot serve it and compares its one
 * line of output and its exit code. The cases go from no server at all, through a server without
 * GLX, to a GL version that is too low. The broken display is handed to the child process through
 * its environment, so the tests' own display stays as it is.
 */
using Plankora.Engine;
using Plankora.Tests.Window;

namespace Plankora.Tests.Program;

/// <summary>Without a usable display the program says what is missing in one line and exits 2; it used to die of SIGSEGV.</summary>
public sealed class DisplayCheckTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("plankora-display-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    /// <summary>
    /// Only the child gets the given DISPLAY. There is no --headless, so the program has to check
    /// the display.
    /// </summary>
    private (int exit, string output) RunOn(string display) =>
        GameProcess.Run(["--data-dir", Path.Combine(_dir, "data"), "--frames", "5"], new Dictionary<string, string?> { ["DISPLAY"] = display }, 60);

    [NeedsFact("linux")]
    public void A_display_address_with_nothing_behind_it_is_one_line_not_a_crash()
    {
        // A display number that no server is using, so the connection itself fails.
        var display = $":{PrivateXServer.FreeDisplay()}";
        var (exit, output) = RunOn(display);
        Assert.Equal(ExitCode.Refused, exit);
        Assert.Equal($"plankora: no display at '{display}' (nothing answers there); start a graphical session or use --headless", output.Trim());
    }

    [NeedsFact("linux", "Xvfb")]
    public void An_X_server_without_GL_is_one_line_not_a_crash()
    {
        // This server answers but has GLX switched off, so the message must blame missing OpenGL
        // and not a missing display.
        using var x = PrivateXServer.Start("-extension", "GLX");
        var (exit, output) = RunOn(x.Display);
        Assert.Equal(ExitCode.Refused, exit);
        Assert.Equal($"plankora: no OpenGL 3.3 on the display at '{x.Display}' (it has no GLX); start a graphical session or use --headless", output.Trim());
    }

    [SkippableFact]
    public void A_display_whose_GL_stops_short_of_3_3_is_one_line_not_a_crash()
    {
        Skip.IfNot(RaylibPlatform.HasDisplay(), "needs a display (DISPLAY); run under Xvfb");
        // Mesa's drivers take this override; the window library dies of SIGSEGV on such a display.
        var (exit, output) = GameProcess.Run(["--data-dir", Path.Combine(_dir, "data"), "--frames", "5"],
            new Dictionary<string, string?> { ["MESA_GL_VERSION_OVERRIDE"] = "3.2" }, 60);
        // A normal exit means the driver paid no heed to the override, so there was nothing to
        // test. Other exit codes go on to the checks below.
        Skip.If(exit == ExitCode.Ok, "needs a Mesa GL driver, which takes MESA_GL_VERSION_OVERRIDE; this display's ignored it");
        Assert.Equal(ExitCode.Refused, exit);
        Assert.Equal($"plankora: no OpenGL 3.3 on the display at '{Environment.GetEnvironmentVariable("DISPLAY")}'; start a graphical session or use --headless", output.Trim());
    }
}
