/*
 * Writes a SQLite board by hand with the older tables and one score, then opens it through
 * SqliteScoreStore, with no server in between. The first read shows the old row intact, unverified
 * and without a replay id. A replay is then reported for the second player, who had no score, and
 * is read back from the board and by its id.
 */
using System.Text;
using Microsoft.Data.Sqlite;
using Plankora.ScoreStore;

namespace Plankora.ScoreServer.Tests;

/// <summary>A board written before scores kept replays opens with its rows as they were, and takes verified scores.</summary>
public sealed class StoreUpgradeTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("plankora-upgrade-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public async Task An_older_board_keeps_its_rows_unverified_and_gains_the_replays()
    {
        const string ada = "0123456789abcdef0123456789abcdef";
        const string bob = "fedcba9876543210fedcba9876543210";
        // Without pooling, disposing the connection really closes the file before the store opens
        // it.
        using (var c = new SqliteConnection($"Data Source={Path.Combine(_dir, SqliteScoreStore.FileName)};Pooling=False"))
        {
            c.Open();
            // The ord value comes from the store's own Place, so the handwritten row sorts as one
            // the store had written.
            using var cmd = c.CreateCommand();
            // The tables as the board wrote them before.
            cmd.CommandText = $"""
                CREATE TABLE players(uid TEXT PRIMARY KEY NOT NULL, name TEXT NOT NULL, created TEXT NOT NULL) WITHOUT ROWID;
                CREATE TABLE scores(gid INTEGER NOT NULL, uid TEXT NOT NULL, score INTEGER NOT NULL, ord INTEGER NOT NULL, reached TEXT NOT NULL, PRIMARY KEY(gid, uid)) WITHOUT ROWID;
                CREATE UNIQUE INDEX scores_by_place ON scores(gid, ord);
                INSERT INTO players VALUES('{ada}', 'Ada', '2026-12-01 10:00:00'), ('{bob}', 'Bob', '2026-12-01 10:00:00');
                INSERT INTO scores VALUES(2020081401, '{ada}', 700, {SqliteScoreStore.Place(700, 1)}, '2026-12-01 10:00:00');
                """;
            cmd.ExecuteNonQuery();
        }

        await using var store = SqliteScoreStore.Open(_dir);
        var old = Assert.Single(await store.TopAsync(2020081401, 0, 30));
        Assert.Equal(("Ada", 700, "", false), (old.name, old.score, old.replayId, old.verified));

        var game = ReplayMaker.Play("Classic1010", new RuleRandom(9).state);
        var body = Encoding.UTF8.GetBytes(game.ToText());
        // Id, start text and body all come from the one game, so they agree with each other and
        // with the score reported next.
        var kept = new KeptReplay(VerifiedBoards.IdOf(body), VerifiedBoards.StartText(game.start), body);
        // One call reports the score to the plain board and to its verified view.
        Assert.Equal(ReportOutcome.Stored, await store.ReportReplayAsync(bob, [2020081401, VerifiedBoards.View(2020081401)], game.finalScore, kept, claimStart: true));
        var rows = await store.TopAsync(2020081401, 0, 30);
        Assert.Contains(rows, r => r is { name: "Bob", verified: true } && r.replayId == kept.id);
        Assert.Equal(body, (await store.ReplayAsync(kept.id))!.body);
    }
}
