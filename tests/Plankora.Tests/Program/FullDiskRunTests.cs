using System.Text.Json;
using Plankora.Engine;

namespace Plankora.Tests.Program;

/// <summary>The game on a data folder whose disk fills up while it plays, and empties again.</summary>
public sealed class FullDiskRunTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("plankora-fulldisk-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    [NeedsFact("small-disk", "linux")]
    public void A_disk_that_fills_is_told_once_counted_in_the_report_and_the_best_is_saved_once_space_comes_back()
    {
        using var disk = new SmallDisk(1024);
        var report = Path.Combine(_dir, "run.json");
        using var game = new GameProcess(["--data-dir", disk.Folder, "--headless", "--autoplay", "--seed", "4", "--games", "100000", "--report", report]);
        Assert.True(game.WaitForLine("first frame presented"), game.Output);

        disk.Fill();
        Assert.True(game.WaitForLine("prefs: could not save"), game.Output);
        Assert.True(game.WaitForLine(SavingWatch.TextDiskFull), game.Output);
        // Games go on while nothing can be saved.
        Thread.Sleep(1500);
        disk.Free();
        Assert.True(game.WaitForLine("can be written again"), game.Output);
        Thread.Sleep(500);
        game.Signal(GameProcess.SIGTERM);

        Assert.Equal(ExitCode.Ok, game.WaitForExit());
        Assert.Single(game.Output.Split('\n'), l => l.Contains(SavingWatch.TextDiskFull, StringComparison.Ordinal));
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        Assert.True(doc.RootElement.GetProperty("failedWrites").GetInt32() > 0);
        Assert.Equal(0, doc.RootElement.GetProperty("unsavedChanges").GetInt32());
        var scores = doc.RootElement.GetProperty("scores").EnumerateArray().Select(e => e.GetInt32()).ToList();
        using var store = SqlitePrefsStore.Open(disk.Folder, _ => { });
        // The game in progress at the end may have raised it further.
        Assert.True(store.GetInt(PrefsMgr.BestScoreKey(GameModeType.Classic1010)) >= scores.Max());
    }

    [NeedsFact("small-disk", "linux")]
    public void Changes_still_unsaved_when_the_run_ends_make_it_a_failed_run()
    {
        using var disk = new SmallDisk(1024);
        var report = Path.Combine(_dir, "run.json");
        using var game = new GameProcess(["--data-dir", disk.Folder, "--headless", "--autoplay", "--seed", "5", "--games", "100000", "--report", report]);
        Assert.True(game.WaitForLine("first frame presented"), game.Output);
        disk.Fill();
        Assert.True(game.WaitForLine("prefs: could not save"), game.Output);
        game.Signal(GameProcess.SIGTERM);

        Assert.Equal(ExitCode.Failed, game.WaitForExit());
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        Assert.True(doc.RootElement.GetProperty("unsavedChanges").GetInt32() > 0);
        Assert.Contains("are lost", game.Output);
    }
}
