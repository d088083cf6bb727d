/*
 * Runs the real program on a small disk that the test fills and frees, and checks what it says,
 * how it exits and what its report counts. PlayUntilTheDiskIsFull brings a long game to the point
 * where saving fails; one test then frees the space before stopping the run, the other stops it
 * with the disk still full. The last test fills the disk before the program starts. The report
 * tells past failures (failedWrites) from changes still waiting at the end (unsavedChanges).
 */
using System.Text.Json;
using Plankora.Engine;

namespace Plankora.Tests.Program;

/// <summary>The game on a data folder whose disk fills up while it plays, and empties again.</summary>
public sealed class FullDiskRunTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("plankora-fulldisk-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    /// <summary>
    /// Lies outside the small disk, so the report can be written even when the data folder has no
    /// room.
    /// </summary>
    private string Report => Path.Combine(_dir, "run.json");

    // A long autoplay run on the small disk, which fills once the run is under way.
    private GameProcess PlayUntilTheDiskIsFull(SmallDisk disk, int seed)
    {
        // So many games are asked for that the run does not end by itself; the caller stops it
        // with a signal and disposes the process.
        var game = new GameProcess(["--data-dir", disk.Folder, "--headless", "--autoplay", "--player", "greedy", "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture), "--games", "100000", "--report", Report]);
        // Filling has to wait for the first frame, otherwise the start would already meet a full
        // disk, which is a case of its own below.
        Assert.True(game.WaitForLine("first frame presented"), game.Output);
        disk.Fill();
        Assert.True(game.WaitForLine("prefs: could not save"), game.Output);
        return game;
    }

    [NeedsFact("small-disk", "linux")]
    public void A_disk_that_fills_is_told_once_counted_in_the_report_and_the_best_is_saved_once_space_comes_back()
    {
        // Using variables are disposed in reverse order, so the game goes before the disk it
        // writes to.
        using var disk = new SmallDisk(1024);
        using var game = PlayUntilTheDiskIsFull(disk, 4);
        Assert.True(game.WaitForLine(SavingWatch.TextDiskFull), game.Output);
        // Games go on while nothing can be saved.
        Thread.Sleep(1500);
        disk.Free();
        Assert.True(game.WaitForLine("can be written again"), game.Output);
        // Leaves the game a moment of normal play with space available before it is told to stop.
        Thread.Sleep(500);
        game.Signal(GameProcess.SIGTERM);

        Assert.Equal(ExitCode.Ok, game.WaitForExit());
        // Many saves may fail while the disk is full, but the player is told only once.
        Assert.Single(game.Output.Split('\n'), l => l.Contains(SavingWatch.TextDiskFull, StringComparison.Ordinal));
        using var doc = JsonDocument.Parse(File.ReadAllText(Report));
        Assert.True(doc.RootElement.GetProperty("failedWrites").GetInt32() > 0);
        // Writes did fail along the way, yet nothing is left waiting, which is why this run ends
        // with Ok.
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
        using var game = PlayUntilTheDiskIsFull(disk, 5);
        // The disk is still full here, so the last attempt to save cannot succeed either.
        game.Signal(GameProcess.SIGTERM);

        Assert.Equal(ExitCode.Failed, game.WaitForExit());
        using var doc = JsonDocument.Parse(File.ReadAllText(Report));
        Assert.True(doc.RootElement.GetProperty("unsavedChanges").GetInt32() > 0);
        Assert.Contains("are lost", game.Output);
    }

    [NeedsFact("small-disk", "linux")]
    public void A_start_on_a_disk_already_full_is_told_counts_every_change_as_unsaved_and_fails_the_run()
    {
        using var disk = new SmallDisk(1024);
        Assert.Equal(ExitCode.Ok, GameProcess.Run(["--data-dir", disk.Folder, "--headless", "--autoplay", "--player", "greedy", "--seed", "6", "--games", "2"]).exit);
        // The first run leaves a sound store behind, and its bytes are kept for comparison after
        // the failing run.
        var stored = File.ReadAllBytes(Path.Combine(disk.Folder, SqlitePrefsStore.FileName));
        disk.Fill();

        var (exit, output) = GameProcess.Run(["--data-dir", disk.Folder, "--headless", "--autoplay", "--player", "greedy", "--seed", "7", "--games", "2", "--report", Report]);

        Assert.Equal(ExitCode.Failed, exit);
        Assert.Single(output.Split('\n'), l => l.Contains(SavingWatch.TextDiskFull, StringComparison.Ordinal));
        using var doc = JsonDocument.Parse(File.ReadAllText(Report));
        Assert.True(doc.RootElement.GetProperty("failedWrites").GetInt32() > 0);
        Assert.True(doc.RootElement.GetProperty("unsavedChanges").GetInt32() > 0);
        // The failed run must leave the earlier store untouched, byte for byte.
        Assert.Equal(stored, File.ReadAllBytes(Path.Combine(disk.Folder, SqlitePrefsStore.FileName)));
    }
}
