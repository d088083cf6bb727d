/*
 * Checks the log from two sides: by starting the game as a child process with an awkward log path
 * or a closed standard output, and by driving the static Mylog inside the test process. The
 * in-process tests change state that outlives them, so they switch toConsole off and put it back
 * in a finally block. Every test gets its own temporary folder, and Dispose closes the log before
 * deleting it.
 */
using System.Diagnostics;

namespace Plankora.Tests.Program;

/// <summary>Logging never stops the game, and the log does not grow without end.</summary>
[Collection(SerialCollection.Name)]
public sealed class LogTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("plankora-log-").FullName;

    public void Dispose()
    {
        // A test that fails between OpenFile and CloseFile leaves the file open, and Windows
        // refuses to delete a folder holding an open file.
        Mylog.CloseFile();
        Directory.Delete(_dir, true);
    }

    /// <summary>
    /// Only a path: the closed-output test leaves it to the game to create the folder.
    /// </summary>
    private string Data => Path.Combine(_dir, "data");
    private string LogPath => Path.Combine(Data, "plankora.log");

    [Theory]
    [InlineData("fifo")]
    [InlineData("folder")]
    [InlineData("device")]
    public void A_log_path_that_is_no_regular_file_is_left_alone_and_the_game_runs(string kind)
    {
        // On other systems the test returns here and counts as passed, not as skipped.
        if (!OperatingSystem.IsLinux()) return;
        Directory.CreateDirectory(Data);
        switch (kind)
        {
            case "fifo":
                using (var mk = Process.Start("mkfifo", [LogPath])) mk.WaitForExit();
                break;
            case "folder":
                Directory.CreateDirectory(LogPath);
                break;
            default:
                // /dev/full can be opened, but a write to it fails as on a full disk.
                File.CreateSymbolicLink(LogPath, "/dev/full");
                break;
        }

        // Opening a FIFO for writing blocks until a reader appears, so the run needs a time limit.
        var (exit, output) = GameProcess.Run(["--data-dir", Data, "--headless", "--frames", "30"], timeoutSeconds: 60);

        Assert.True(exit == 0, output);
        // Exactly one such line: the complaint must not be repeated for each logged line.
        Assert.Single(output.Split('\n'), l => l.StartsWith("log: ", StringComparison.Ordinal));
        Assert.Contains("not a regular file", output);
        Assert.Contains("plankora stopped after 30 frames", output);
        // File.Exists is also true for a FIFO, so this notices one that was moved aside as if it
        // were an old log.
        if (kind == "fifo") Assert.False(File.Exists(LogPath + ".1"));
    }

    [Fact]
    public async Task With_standard_output_closed_the_game_still_runs_and_logs_to_its_file()
    {
        if (!OperatingSystem.IsLinux()) return;
        var dll = Path.Combine(AppContext.BaseDirectory, "Plankora.dll");
        var psi = new ProcessStartInfo("sh") { RedirectStandardError = true };
        // The shell is only the test's way to start the program with its standard output closed.
        psi.ArgumentList.Add("-c");
        // The arguments after the script become $0 and $1, so the paths need no escaping. exec
        // replaces the shell with dotnet, so the exit code is the game's own, and >&- closes
        // standard output.
        psi.ArgumentList.Add("exec dotnet \"$0\" --data-dir \"$1\" --headless --frames 30 >&-");
        psi.ArgumentList.Add(dll);
        psi.ArgumentList.Add(Data);
        using var p = Process.Start(psi)!;
        // Reading starts before the wait, or a full error pipe could block the game and look like
        // a hang.
        var err = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(60_000), "the game hung");
        Assert.True(p.ExitCode == 0, await err);
        Assert.Contains("plankora stopped after 30 frames", File.ReadAllText(LogPath));
    }

    [Fact]
    public void A_log_that_cannot_be_written_any_more_is_given_up_and_logging_goes_on()
    {
        Mylog.toConsole = false;
        try
        {
            var full = new FullDisk();
            Mylog.OpenStream(full, "full.log");
            Mylog.Log("first");
            Assert.Null(Mylog.filePath);
            Mylog.Log("second"); // no exception, nothing more asked of the full file
            // The first line met the IOException; the second never reached the stream.
            Assert.Equal(1, full.writes);
        }
        finally
        {
            Mylog.toConsole = true;
        }
    }

    [Fact]
    public void Past_one_megabyte_the_log_moves_to_log_1_and_a_new_one_starts()
    {
        Directory.CreateDirectory(Data);
        var old = new string('o', (int)Mylog.RotateBytes - 200) + "\n";
        File.WriteAllText(LogPath, old);
        Mylog.toConsole = false;
        try
        {
            Mylog.OpenFile(LogPath);
            for (var i = 0; i < 10; i++) Mylog.Log($"line {i} " + new string('x', 40));
            Mylog.CloseFile();
        }
        finally
        {
            Mylog.toConsole = true;
        }
        var rotated = File.ReadAllText(LogPath + ".1");
        Assert.StartsWith(old, rotated);
        Assert.Contains("line 0 ", rotated);
        var fresh = File.ReadAllText(LogPath);
        Assert.DoesNotContain("line 0 ", fresh);
        Assert.Contains("line 9 ", fresh);
        Assert.True(fresh.Length < 1000);

        // A log already past the bound at start is moved before the first line.
        File.WriteAllText(LogPath, new string('p', (int)Mylog.RotateBytes + 1));
        Mylog.toConsole = false;
        try
        {
            Mylog.OpenFile(LogPath);
            Mylog.Log("after restart");
            Mylog.CloseFile();
        }
        finally
        {
            Mylog.toConsole = true;
        }
        Assert.EndsWith("after restart\n", File.ReadAllText(LogPath).Replace("\r\n", "\n"));
        // The length is exactly that of the oversized file, so the log.1 from the first half was
        // replaced, not appended to.
        Assert.Equal(Mylog.RotateBytes + 1, new FileInfo(LogPath + ".1").Length);
    }

    /// <summary>
    /// Both Write overloads count before they throw, so a failed attempt is counted whichever one
    /// the log's writer calls.
    /// </summary>
    private sealed class FullDisk : MemoryStream
    {
        public int writes;

        public override void Write(byte[] buffer, int offset, int count)
        {
            writes++;
            throw new IOException("No space left on device");
        }

        public override void Write(ReadOnlySpan<byte> buffer)
        {
            writes++;
            throw new IOException("No space left on device");
        }
    }
}
