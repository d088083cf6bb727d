/*
 * Checks that a data folder admits one running copy, both with real game processes and by calling
 * DataFolderLock.TryTake directly. The process tests look at the exit code and the one line of
 * output, then at what is in the folder: the log, the stored best score, or a file that must be
 * unchanged. The direct test takes the lock, fails to take it again while it is held, and takes it
 * once more after disposal.
 */
using System.Text.Json;
using Plankora.Engine;

namespace Plankora.Tests.Program;

/// <summary>One data folder, one running copy: a second is turned away and the first keeps its best score.</summary>
public sealed class SecondCopyTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("plankora-second-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    [Fact]
    public void A_second_copy_on_a_folder_in_use_says_so_in_one_line_and_the_first_plays_on_and_keeps_its_best()
    {
        var data = Path.Combine(_dir, "data");
        var report = Path.Combine(_dir, "first.json");
        using var first = new GameProcess(["--data-dir", data, "--headless", "--autoplay", "--player", "greedy", "--seed", "9", "--games", "2", "--report", report]);
        // A presented frame shows that the first copy is past its start and holds the folder;
        // without the wait the second copy could get there first.
        Assert.True(first.WaitForLine("first frame presented"), first.Output);

        var (exit, output) = GameProcess.Run(["--data-dir", data, "--headless", "--autoplay", "--player", "greedy", "--seed", "10", "--games", "1"]);

        Assert.Equal(ExitCode.AlreadyRunning, exit);
        Assert.Equal(DataFolderLock.InUseMessage, output.Trim());
        // The first copy ends by itself after its two games; its log, report and store are read
        // only after that.
        Assert.Equal(0, first.WaitForExit());
        Assert.DoesNotContain("already running", first.Output);
        var log = File.ReadAllLines(Path.Combine(data, "plankora.log"));
        // Both copies were given the same folder, so a single starting line shows that the second
        // wrote none into the first one's log.
        Assert.Single(log, l => l.Contains("plankora starting", StringComparison.Ordinal));

        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        var scores = doc.RootElement.GetProperty("scores").EnumerateArray().Select(e => e.GetInt32()).ToList();
        Assert.NotEmpty(scores);
        using var store = SqlitePrefsStore.Open(data, _ => { });
        // A best score overwritten with a lower one would fall below the highest score in the
        // first copy's report.
        Assert.True(store.GetInt(PrefsMgr.BestScoreKey(GameModeType.Classic1010)) >= scores.Max());
    }

    [Fact]
    public void The_lock_is_held_once_and_a_lock_file_left_by_a_killed_copy_is_taken_again()
    {
        // The file's mere existence, even with content, must not count as a held lock.
        File.WriteAllText(Path.Combine(_dir, DataFolderLock.FileName), "12345");
        Assert.Equal(DataFolderLock.Outcome.Taken, DataFolderLock.TryTake(_dir, out var held, out _));
        using (held)
        {
            // The second attempt comes from the same process, so the lock must also exclude its
            // own holder.
            Assert.Equal(DataFolderLock.Outcome.InUse, DataFolderLock.TryTake(_dir, out var again, out _));
            Assert.Null(again);
        }
        Assert.Equal(DataFolderLock.Outcome.Taken, DataFolderLock.TryTake(_dir, out var later, out _));
        later!.Dispose();
    }

    /// <summary>The lock's name taken by something other than a plain file: never followed, never waited on, never
    /// written; the game says so in one line and does not start.</summary>
    [NeedsTheory("linux")]
    [InlineData("fifo")]
    [InlineData("link")]
    [InlineData("folder")]
    public void A_lock_that_is_not_a_plain_file_is_refused_with_one_line_and_status_2(string kind)
    {
        var data = Path.Combine(_dir, "data");
        Directory.CreateDirectory(data);
        var lockPath = Path.Combine(data, DataFolderLock.FileName);
        // Lies outside the data folder, as the target of the link case: opening the lock for
        // writing through the link would change it.
        var victim = Path.Combine(_dir, "someone-elses-file");
        File.WriteAllText(victim, "not the game's");
        switch (kind)
        {
            case "fifo": Fifo.Make(lockPath); break;
            case "link": File.CreateSymbolicLink(lockPath, victim); break;
            default: Directory.CreateDirectory(lockPath); break;
        }

        // Opening a FIFO can block for good, so the run gets a time limit.
        var (exit, output) = GameProcess.Run(["--data-dir", data, "--headless", "--frames", "1"], timeoutSeconds: 30);

        Assert.Equal(ExitCode.Refused, exit);
        var line = Assert.Single(output.Trim().Split('\n'));
        Assert.StartsWith("plankora: ", line);
        Assert.Contains(DataFolderLock.FileName, line);
        Assert.Equal("not the game's", File.ReadAllText(victim));
        // No log file means that the lock was refused before logging to the folder began.
        Assert.False(File.Exists(Path.Combine(data, "plankora.log")), "the run must not have started");
    }
}
