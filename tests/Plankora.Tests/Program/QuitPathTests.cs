/*
 * Runs the game as a child process and ends it by a signal, by its game limit, by destroying its
 * window or by killing its display. Args points the data folder and the report into the temporary
 * folder, and AssertEndedInOrder checks the output and then reads both back from there. The tests
 * that interfere from outside first wait for the first presented frame, so that the ending meets a
 * running game. The checks come after the exit, when the report and the log have been written.
 */
using System.Text.Json;
using Plankora.Tests.Window;

namespace Plankora.Tests.Program;

/// <summary>However a run ends, it ends through one path: the quit handlers once, the report, the "stopped" line, exit 0.</summary>
[Collection(SerialCollection.Name)]
public sealed class QuitPathTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("plankora-quit-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    private string[] Args(params string[] more) =>
        ["--data-dir", Path.Combine(_dir, "data"), "--report", Path.Combine(_dir, "run.json"), .. more];

    private void AssertEndedInOrder(int exit, string output, string reason)
    {
        Assert.True(exit == 0, $"exit {exit}:\n{output}");
        var quitting = output.IndexOf($"plankora quitting: {reason}", StringComparison.Ordinal);
        Assert.True(quitting >= 0, $"no quit line for {reason}:\n{output}");
        // First and last position agree only when there is a single quit line, so a second quit
        // for another reason fails here too.
        Assert.Equal(quitting, output.LastIndexOf("plankora quitting", StringComparison.Ordinal));
        // A missing "stopped" line gives -1, which is below any valid position and fails as well.
        Assert.True(output.IndexOf("plankora stopped after", StringComparison.Ordinal) > quitting, output);
        // Parsing throws when the report is missing or cut short, so this also checks that it was
        // written whole.
        using var report = JsonDocument.Parse(File.ReadAllText(Path.Combine(_dir, "run.json")));
        Assert.Empty(report.RootElement.GetProperty("exceptions").EnumerateArray());
        var log = File.ReadAllText(Path.Combine(_dir, "data", "plankora.log"));
        Assert.Contains($"plankora quitting: {reason}", log);
    }

    [SkippableTheory]
    [InlineData(GameProcess.SIGINT, "SIGINT")]
    [InlineData(GameProcess.SIGTERM, "SIGTERM")]
    [InlineData(GameProcess.SIGHUP, "SIGHUP")]
    public void A_stop_signal_ends_the_run_through_the_quit_path(int signal, string name)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "needs Linux");
        Skip.If(InheritsIgnored(signal), $"needs {name} not ignored by whatever started the tests (the game rightly inherits that)");
        using var game = new GameProcess(Args("--headless", "--autoplay"));
        Assert.True(game.WaitForLine("first frame presented"), game.Output);
        Thread.Sleep(300); // some games in flight
        game.Signal(signal);
        AssertEndedInOrder(game.WaitForExit(), game.Output, name);
    }

    // A program started with a signal ignored (a background job without job control ignores SIGINT) rightly keeps
    // ignoring it, and children inherit that from this test process.
    private static bool InheritsIgnored(int signal)
    {
        var line = File.ReadLines("/proc/self/status").FirstOrDefault(l => l.StartsWith("SigIgn:", StringComparison.Ordinal));
        // SigIgn is a hexadecimal mask in which signal n has bit n - 1: SIGINT, 2, is 0x2 and
        // SIGTERM, 15, is 0x4000. The slice at 7 drops the "SigIgn:" label. Without such a line
        // the signal counts as not ignored.
        return line is not null && (Convert.ToUInt64(line[7..].Trim(), 16) & (1UL << (signal - 1))) != 0;
    }

    [Fact]
    public void The_game_limit_ends_the_run_through_the_quit_path()
    {
        var (exit, output) = GameProcess.Run(Args("--headless", "--autoplay", "--player", "greedy", "--games", "1", "--seed", "5"));
        AssertEndedInOrder(exit, output, "--games limit reached");
    }

    [NeedsFact("display", "xdotool")]
    public void A_window_destroyed_from_outside_ends_the_run_through_the_quit_path_not_an_X_error()
    {
        using var game = new GameProcess(Args("--window", "270x585"));
        Assert.True(game.WaitForLine("first frame presented"), game.Output);
        // --all makes xdotool require both the process id and the name; otherwise a match on
        // either would do.
        var id = Xdotool.Run("search", "--all", "--pid", game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture), "--name", "Plankora");
        Assert.True(id.ok, id.output);
        // The search prints one id per line and may find several; the first is used.
        var window = id.output.Split('\n', StringSplitOptions.RemoveEmptyEntries)[0].Trim();
        // windowclose destroys the window without asking the program, unlike a click on its close
        // button.
        Assert.True(Xdotool.Run("windowclose", window).ok);
        var exit = game.WaitForExit();
        Assert.DoesNotContain("X Error", game.Output);
        AssertEndedInOrder(exit, game.Output, "window destroyed from outside");
    }

    [NeedsFact("linux", "Xvfb")]
    public void A_display_that_goes_away_ends_the_run_through_the_quit_path()
    {
        // A private server can be killed without taking down the display the tests run on. The
        // game is declared after it and so is disposed before it.
        using var x = PrivateXServer.Start();
        using var game = new GameProcess(Args("--window", "270x585"), new Dictionary<string, string?> { ["DISPLAY"] = x.Display });
        Assert.True(game.WaitForLine("first frame presented"), game.Output);
        x.Kill();
        AssertEndedInOrder(game.WaitForExit(), game.Output, "display connection lost");
    }
}
