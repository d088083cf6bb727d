/*
 * Runs the shared server tests on the SQLite store and adds two about what is on disk: one opens a
 * copy of a running server's files, the other restarts a server on its own directory. NewSettings
 * makes a new temporary directory on each call and records it in _dirs for Dispose to delete.
 * xUnit awaits the inherited DisposeAsync before it calls Dispose, so the servers have stopped by
 * then.
 */
using Plankora.Protocol;
using Plankora.ScoreStore;

namespace Plankora.ScoreServer.Tests;

public sealed class SqliteServerTests : ServerBehaviour, IDisposable
{
    private readonly List<string> _dirs = [];

    protected override ScoreServerSettings NewSettings()
    {
        var dir = Directory.CreateTempSubdirectory("plankora-scores-").FullName;
        _dirs.Add(dir);
        return new ScoreServerSettings { Store = "sqlite", DataDir = dir, LogRequests = false };
    }

    public void Dispose()
    {
        foreach (var d in _dirs)
        {
            // A file that is still held open makes the delete throw; the directory is then left
            // behind, so that cleanup does not fail a test.
            try
            {
                Directory.Delete(d, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    [Fact]
    public async Task An_acknowledged_report_is_on_disk_before_the_answer()
    {
        var a = await Player("Early", 300);
        var b = await Player("Late", 10);
        Assert.Equal(1, (await Report(b, Classic, "900")).code);

        // Copy the files while the server still runs, as a crash would leave them, and open the copy.
        var crashed = Directory.CreateTempSubdirectory("plankora-crash-").FullName;
        _dirs.Add(crashed);
        var source = ((SqliteScoreStore)host.store).path;
        // In write-ahead mode, recent commits may exist only in the -wal file, so the database
        // file alone could lack acknowledged reports. SQLite finds that file by name, hence the
        // same suffix on the copy.
        foreach (var suffix in new[] { "", "-wal" })
            if (File.Exists(source + suffix)) File.Copy(source + suffix, Path.Combine(crashed, SqliteScoreStore.FileName + suffix));

        var (_, c) = await Start(new ScoreServerSettings { Store = "sqlite", DataDir = crashed, LogRequests = false });
        var rows = (await Get(c, $"{ScorePaths.ScoreBoard}?gId={Classic}&offset=0&limit=30")).data;
        Assert.Equal([("Late", 900), ("Early", 300)], rows.Select(r => (r.uName, r.sValue)));
        Assert.Equal("1", (await Get(c, $"{ScorePaths.UserRank}?gId={Classic}&uId={a}")).msg);
    }

    [Fact]
    public async Task A_restart_rebuilds_the_positions_and_keeps_the_order_of_ties()
    {
        var settings = NewSettings();
        var (first, c) = await Start(settings);
        var ids = new List<string>();
        foreach (var (name, score) in new[] { ("T1", 70), ("T2", 90), ("T3", 70), ("T4", 90) })
        {
            var id = NewId();
            await Post(c, ScorePaths.Register, ("uId", id), ("uName", name));
            await Post(c, ScorePaths.ReportScore, ("uId", id), ("gId", $"{Classic}"), ("sValue", $"{score}"));
            ids.Add(id);
        }
        // Stops the server before the next one opens the same files. Start has recorded this host,
        // so DisposeAsync disposes it a second time, which it has to tolerate.
        await first.DisposeAsync();

        var (_, again) = await Start(settings);
        var rows = (await Get(again, $"{ScorePaths.ScoreBoard}?gId={Classic}&offset=0&limit=30")).data;
        Assert.Equal(["T2", "T4", "T1", "T3"], rows.Select(r => r.uName));
        Assert.Equal("3", (await Get(again, $"{ScorePaths.UserRank}?gId={Classic}&uId={ids[2]}")).msg);

        // A new report after the restart still goes behind the ties reached before it.
        var late = NewId();
        await Post(again, ScorePaths.Register, ("uId", late), ("uName", "T5"));
        await Post(again, ScorePaths.ReportScore, ("uId", late), ("gId", $"{Classic}"), ("sValue", "90"));
        // T5 ties with T2 and T4 at 90 and goes behind them, but ahead of T1 and T3 with 70, hence
        // place 2.
        Assert.Equal("2", (await Get(again, $"{ScorePaths.UserRank}?gId={Classic}&uId={late}")).msg);
    }
}
