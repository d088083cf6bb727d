/*
 * Tests verified scores over HTTP for whichever store a derived class supplies, with the time held
 * in a SetClock and replays read by TablePlayer, which takes a line of text for a played game.
 * Start hands both to each server it makes, so setting _clock.now in the middle of a test moves
 * the server to another moment or day. Scores go in through Report or ReportReplay and are read
 * back through Board and Replay. The two classes at the end run the tests on SQLite, in temporary
 * directories, and on Redis, under a random key prefix.
 */
using System.Globalization;
using System.Text;
using Plankora.Protocol;
using Plankora.ScoreStore;

namespace Plankora.ScoreServer.Tests;

/// <summary>
/// What a store keeps of verified scores, over real HTTP on loopback, with a clock the test sets: rows with their
/// replay ids, boards that list verified scores only, start states that belong to one player, the daily boards by
/// the UTC day. The derived classes choose the store.
/// </summary>
public abstract class VerifiedScoresBehaviour : IAsyncLifetime
{
    protected const int Classic = ScoreGames.Classic;
    private static readonly DateOnly Day = new(2027, 1, 5);
    /// <summary>
    /// Twelve hours into the day, so tests that leave the clock alone are far from either midnight.
    /// </summary>
    private readonly SetClock _clock = new(DailyChallenge.Start(Day).AddHours(12));
    private readonly List<ScoreServerHost> _hosts = [];
    private HttpClient _http = null!;

    protected abstract ScoreServerSettings NewSettings();

    public async Task InitializeAsync() => _http = await Start(NewSettings());

    public async Task DisposeAsync()
    {
        _http.Dispose();
        foreach (var h in _hosts) await h.DisposeAsync();
    }

    private async Task<HttpClient> Start(ScoreServerSettings settings)
    {
        // With TablePlayer a report needs no real game, only a line with the mode, start state,
        // score and revives, so tests can pick any combination.
        var h = await ScoreServerHost.StartAsync(settings, "http://127.0.0.1:0", clock: _clock, replays: new TablePlayer());
        _hosts.Add(h);
        return new HttpClient { BaseAddress = new Uri(h.baseUrl), Timeout = TimeSpan.FromSeconds(10) };
    }

    private async Task<ResponseData> Post(string path, params (string key, string value)[] fields)
    {
        // The status is not checked here: the body is parsed whatever it is, and an answer without
        // JSON fails as an exception.
        var r = await _http.PostAsync(path, new FormUrlEncodedContent(fields.Select(f => KeyValuePair.Create(f.key, f.value))));
        return System.Text.Json.JsonSerializer.Deserialize(await r.Content.ReadAsStringAsync(), ProtocolJson.Default.ResponseData)!;
    }

    /// <summary>
    /// GetStringAsync throws on an error status, so a refusal read through here must have come with
    /// a success status and a code in its body.
    /// </summary>
    private async Task<ResponseData> Get(string pathAndQuery) =>
        System.Text.Json.JsonSerializer.Deserialize(await _http.GetStringAsync(pathAndQuery), ProtocolJson.Default.ResponseData)!;

    private async Task<string> Player(string name)
    {
        var id = Guid.NewGuid().ToString("N");
        Assert.Equal(1, (await Post(ScorePaths.Register, ("uId", id), ("uName", name))).code);
        return id;
    }

    private static string Text(int n) => n.ToString(CultureInfo.InvariantCulture);

    private Task<ResponseData> ReportReplay(string id, int game, int score, string replay) =>
        Post(ScorePaths.ReportReplay, ("uId", id), ("gId", Text(game)), ("sValue", Text(score)), ("replay", replay));

    private Task<ResponseData> Report(string id, int game, int score) =>
        Post(ScorePaths.ReportScore, ("uId", id), ("gId", Text(game)), ("sValue", Text(score)));

    private async Task<List<PlayerData>> Board(int game) => (await Get($"{ScorePaths.ScoreBoard}?gId={game}&offset=0&limit=30")).data;

    private Task<ResponseData> Replay(string sId) => Get($"{ScorePaths.Replay}?sId={sId}");

    /// <summary>
    /// The id is worked out from the replay's bytes alone, so a test can ask for a replay without
    /// first reading its id off the board.
    /// </summary>
    private static string IdOf(string replay) => VerifiedBoards.IdOf(Encoding.UTF8.GetBytes(replay));

    [SkippableFact]
    public async Task A_verified_row_carries_its_replay_which_is_served_and_goes_when_a_plain_report_beats_it()
    {
        var ada = await Player("Ada");
        var bob = await Player("Bob");
        var replay = TablePlayer.Classic(11, 300);
        Assert.Equal(1, (await ReportReplay(ada, Classic, 300, replay)).code);
        Assert.Equal(1, (await Report(bob, Classic, 200)).code);

        var rows = await Board(Classic);
        Assert.Equal([("Ada", 300, IdOf(replay), 1), ("Bob", 200, "", 0)], rows.Select(r => (r.uName, r.sValue, r.sId, r.sVerified)));
        var served = await Replay(rows[0].sId);
        Assert.Equal((1, replay), (served.code, served.replay));

        // A better plain score is listed unverified; the verified best stays kept for the verified view.
        Assert.Equal(1, (await Report(ada, Classic, 400)).code);
        Assert.Equal(("", 0), (await Board(Classic)).Select(r => (r.sId, r.sVerified)).First());
        Assert.Equal(1, (await Replay(IdOf(replay))).code);
        // A better verified one takes its place everywhere, and the old replay goes.
        var better = TablePlayer.Classic(12, 450);
        // The 450 beats the plain 400 as well as the verified 300, so this one report changes both
        // the board and the verified view.
        Assert.Equal(1, (await ReportReplay(ada, Classic, 450, better)).code);
        Assert.Equal((450, IdOf(better)), (await Board(Classic)).Select(r => (r.sValue, r.sId)).First());
        Assert.Equal(0, (await Replay(IdOf(replay))).code);
        Assert.Equal(0, (await Replay("not-an-id")).code);
    }

    [SkippableFact]
    public async Task A_verified_only_board_lists_verified_scores_and_keeps_the_plain_ones_out_of_sight()
    {
        var settings = NewSettings();
        settings.VerifiedOnly = Text(Classic);
        // The helpers all use the _http field, so replacing it sends the rest of the test to the
        // second server, on a board of its own. The first server keeps running until DisposeAsync
        // stops it through _hosts.
        _http = await Start(settings);
        var ada = await Player("Ada");
        var bob = await Player("Bob");
        Assert.Equal(1, (await Report(bob, Classic, 900)).code);
        Assert.Equal(1, (await ReportReplay(ada, Classic, 120, TablePlayer.Classic(3, 120))).code);
        // Both plain reports are answered with 1 although they stay hidden. Ada is listed with 120
        // and holds place 0 despite Bob's 900 and her own 5000, and Bob, who has only a plain
        // score, has no rank.
        Assert.Equal(1, (await Report(ada, Classic, 5000)).code);

        var row = Assert.Single(await Board(Classic));
        Assert.Equal(("Ada", 120, 1), (row.uName, row.sValue, row.sVerified));
        Assert.Equal("0", (await Get($"{ScorePaths.UserRank}?gId={Classic}&uId={ada}")).msg);
        Assert.Equal(0, (await Get($"{ScorePaths.UserRank}?gId={Classic}&uId={bob}")).code);
    }

    [SkippableFact]
    public async Task A_start_state_kept_for_one_player_is_refused_to_another_even_edited()
    {
        var ada = await Player("Ada");
        var eve = await Player("Eve");
        // The seed fixes the start state, so once this report is kept the start made from 42
        // belongs to Ada.
        Assert.Equal(1, (await ReportReplay(ada, Classic, 500, TablePlayer.Classic(42, 500))).code);
        // The same game, or an edit of it that scores more: refused, and nothing of it kept.
        Assert.Equal(0, (await ReportReplay(eve, Classic, 500, TablePlayer.Classic(42, 500))).code);
        // The edited line differs in its text, so looking for an identical replay would not catch
        // it; the start state is what the two have in common.
        Assert.Equal(0, (await ReportReplay(eve, Classic, 900, TablePlayer.Classic(42, 900))).code);
        Assert.Equal(["Ada"], (await Board(Classic)).Select(r => r.uName));
        // The player whose start it is may report it again; another start is anyone's.
        Assert.Equal(1, (await ReportReplay(ada, Classic, 650, TablePlayer.Classic(42, 650))).code);
        Assert.Equal(1, (await ReportReplay(eve, Classic, 600, TablePlayer.Classic(43, 600))).code);
        Assert.Equal([("Ada", 650), ("Eve", 600)], (await Board(Classic)).Select(r => (r.uName, r.sValue)));
    }

    [SkippableFact]
    public async Task The_daily_board_keeps_the_days_verified_best_per_player_and_starts_empty_at_utc_midnight()
    {
        var today = DailyChallenge.GameId(Day);
        var tomorrow = DailyChallenge.GameId(Day.AddDays(1));
        var ada = await Player("Ada");
        var bob = await Player("Bob");

        // Four refusals, each with one thing wrong: no replay, yesterday's start, the daily mode
        // on some other start, and today's start in another mode. Player, board and score match
        // the accepted report that follows, so nothing else can be the cause.
        Assert.Equal(0, (await Report(ada, today, 100)).code);
        Assert.Equal(0, (await ReportReplay(ada, today, 100, TablePlayer.Daily(Day.AddDays(-1), 100))).code);
        Assert.Equal(0, (await ReportReplay(ada, today, 100, TablePlayer.Line(VerifiedBoards.DailyMode, new RuleRandom(5).state, 100))).code);
        Assert.Equal(0, (await ReportReplay(ada, today, 100, TablePlayer.Line("Classic1010", DailyChallenge.StartState(Day), 100))).code);
        Assert.Equal(1, (await ReportReplay(ada, today, 100, TablePlayer.Daily(Day, 100))).code);
        // The lower score is accepted but does not replace the best: Ada is still listed with 100
        // below.
        Assert.Equal(1, (await ReportReplay(ada, today, 80, TablePlayer.Daily(Day, 80))).code);
        // Everyone plays the same start on the daily: it is nobody's.
        Assert.Equal(1, (await ReportReplay(bob, today, 90, TablePlayer.Daily(Day, 90))).code);
        // A board whose day has not begun is refused with 0, which differs from the empty list it
        // gives after midnight.
        Assert.Equal(0, (await Get($"{ScorePaths.ScoreBoard}?gId={tomorrow}")).code);

        // On the last tick of the day the board can be read, but its replays are still held back.
        // The end itself belongs to the next day: one tick later the same replay is served.
        _clock.now = DailyChallenge.End(Day).AddTicks(-1);
        var rows = await Board(today);
        Assert.Equal([("Ada", 100, 1), ("Bob", 90, 1)], rows.Select(r => (r.uName, r.sValue, r.sVerified)));
        Assert.Equal(0, (await Replay(rows[0].sId)).code);

        _clock.now = DailyChallenge.End(Day);
        Assert.Empty(await Board(tomorrow));
        Assert.Equal(1, (await Replay(rows[0].sId)).code);
        // A game of yesterday's seed that ends just past midnight still counts for yesterday, until ten past.
        _clock.now = DailyChallenge.End(Day).AddMinutes(10).AddTicks(-1);
        // Sent one tick before 00:10, this is still taken, and Bob's best rises from 90 to 120.
        Assert.Equal(1, (await ReportReplay(bob, today, 120, TablePlayer.Daily(Day, 120))).code);
        // Exactly ten minutes past is already too late, so the 130 is refused and the 120 stands.
        // Bob now leads Ada's 100, the reverse of the order before midnight.
        _clock.now = DailyChallenge.End(Day).AddMinutes(10);
        Assert.Equal(0, (await ReportReplay(bob, today, 130, TablePlayer.Daily(Day, 130))).code);
        Assert.Equal([("Bob", 120), ("Ada", 100)], (await Board(today)).Select(r => (r.uName, r.sValue)));
        Assert.Empty(await Board(tomorrow));
    }
}

public sealed class SqliteVerifiedScoresTests : VerifiedScoresBehaviour, IDisposable
{
    private readonly List<string> _dirs = [];

    protected override ScoreServerSettings NewSettings()
    {
        // The verified-only test asks for settings twice, so one test can own more than one
        // directory; hence the list.
        var dir = Directory.CreateTempSubdirectory("plankora-verified-").FullName;
        _dirs.Add(dir);
        return new ScoreServerSettings { Store = "sqlite", DataDir = dir, LogRequests = false };
    }

    /// <summary>
    /// xUnit calls this after DisposeAsync, when the servers no longer hold the database files.
    /// </summary>
    public void Dispose()
    {
        foreach (var d in _dirs)
        {
            try
            {
                Directory.Delete(d, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }
}

public sealed class RedisVerifiedScoresTests(RedisServer server) : VerifiedScoresBehaviour, IClassFixture<RedisServer>
{
    private readonly RedisServer redis = server.Running();

    /// <summary>
    /// The fixture shares one Redis server among the tests of this class, so the board is empty
    /// only because each call makes a new prefix, v and 12 random hex digits. A fixed prefix would
    /// let rows from one test show up in another.
    /// </summary>
    protected override ScoreServerSettings NewSettings() =>
        new() { Store = "redis", Redis = redis.address, RedisPrefix = "v" + Guid.NewGuid().ToString("N")[..12], LogRequests = false };
}
