/*
 * Sends recorded games over HTTP to a score server started by the test and checks its answers and
 * its board. xUnit makes a new instance for each test, so each gets its own server and data
 * directory, while the good replays are static and shared. A test registers a player, reports a
 * replay with a claimed score, and reads code 1 as accepted or code 0 with a message as refused.
 * The board is then read back to see what was kept.
 */
using System.Globalization;
using Plankora.Protocol;
using Plankora.ScoreStore;

namespace Plankora.ScoreServer.Tests;

/// <summary>
/// Reports with a replay against the real server and the rules library on loopback: a real game is verified and
/// listed as such; every forgery is refused with its reason and leaves the board as it was.
/// </summary>
public sealed class ForgeryTests : IAsyncLifetime
{
    private const int Classic = ScoreGames.Classic;
    private static readonly DateOnly Day = new(2027, 1, 5);
    private static readonly int Daily = DailyChallenge.GameId(Day);
    /// <summary>
    /// Static fields are set in the order they are written, so Day and Start must stay above the
    /// replays that are played from them.
    /// </summary>
    private static readonly RuleRandomState Start = new RuleRandom(20270105).state;
    private static readonly Replay Good = ReplayMaker.Play("Classic1010", Start);
    private static readonly Replay GoodDaily = ReplayMaker.Play(DailyChallenge.Mode, DailyChallenge.StartState(Day));
    private readonly string _dir = Directory.CreateTempSubdirectory("plankora-forgery-").FullName;
    private ScoreServerHost _host = null!;
    private HttpClient _http = null!;

    public async Task InitializeAsync()
    {
        // The high write limits keep a test's reports from being turned away for their rate, which
        // would hide the answer under test.
        var settings = new ScoreServerSettings { DataDir = _dir, LogRequests = false, WriteBurst = 1000, WritesPerSecond = 1000 };
        // Port 0 lets the system pick a free port, so the client has to take its address from the
        // running host. The clock stands nine hours into Day, while that day's games are being
        // taken.
        _host = await ScoreServerHost.StartAsync(settings, "http://127.0.0.1:0", clock: new SetClock(DailyChallenge.Start(Day).AddHours(9)));
        _http = new HttpClient { BaseAddress = new Uri(_host.baseUrl), Timeout = TimeSpan.FromSeconds(10) };
    }

    public async Task DisposeAsync()
    {
        // Client first, then server, then directory, so that nothing is still using the files when
        // they are deleted.
        _http.Dispose();
        await _host.DisposeAsync();
        Directory.Delete(_dir, recursive: true);
    }

    private async Task<ResponseData> Post(string path, params (string key, string value)[] fields)
    {
        // The HTTP status is not checked; the tests judge by the code and message in the body.
        var r = await _http.PostAsync(path, new FormUrlEncodedContent(fields.Select(f => KeyValuePair.Create(f.key, f.value))));
        return System.Text.Json.JsonSerializer.Deserialize(await r.Content.ReadAsStringAsync(), ProtocolJson.Default.ResponseData)!;
    }

    private async Task<string> Player(string name)
    {
        var id = Guid.NewGuid().ToString("N");
        Assert.Equal(1, (await Post(ScorePaths.Register, ("uId", id), ("uName", name))).code);
        return id;
    }

    /// <summary>
    /// The score is claimed apart from the replay, so a test can make the two disagree.
    /// </summary>
    private Task<ResponseData> Report(string id, int game, int score, string replay) =>
        Post(ScorePaths.ReportReplay, ("uId", id), ("gId", game.ToString(CultureInfo.InvariantCulture)), ("sValue", score.ToString(CultureInfo.InvariantCulture)), ("replay", replay));

    private async Task<List<PlayerData>> Board(int game) =>
        System.Text.Json.JsonSerializer.Deserialize(await _http.GetStringAsync($"{ScorePaths.ScoreBoard}?gId={game}"), ProtocolJson.Default.ResponseData)!.data;

    /// <summary>The good game's text with one line changed by <paramref name="edit"/> (line index, old line → new lines).</summary>
    private static string Edited(Replay r, Func<string[], string[]> edit) => string.Join('\n', edit(r.ToText().Split('\n')));

    private static int FirstStep(string[] lines) => Array.FindIndex(lines, l => l.StartsWith("m ", StringComparison.Ordinal));

    private static string[] Replace(string[] lines, int at, params string[] with) => [.. lines[..at], .. with, .. lines[(at + 1)..]];

    public static TheoryData<string, string, string> Forgeries()
    {
        var text = Good.ToText();
        var data = new TheoryData<string, string, string>();
        void Add(string name, string replay, string reason) => data.Add(name, replay, reason);
        Add("moved placement", Edited(Good, l =>
        {
            // The line four after the first drop moves one column to the right and wraps at ten,
            // so x = 9 becomes 0 and stays on the board. Where the game then goes wrong depends on
            // the deals, so only the general reason is expected.
            var i = FirstStep(l) + 4;
            var p = l[i].Split(' ');
            return Replace(l, i, $"m {p[1]} {(int.Parse(p[2], CultureInfo.InvariantCulture) + 1) % 10} {p[3]} {p[4]}");
        }), "the replay does not play");
        // Column 12 lies outside the ten-wide board, so this very drop is refused and the precise
        // reason is known.
        Add("impossible placement", Edited(Good, l => Replace(l, FirstStep(l) + 2, $"m {l[FirstStep(l) + 2].Split(' ')[1]} 12 3 0")), "does not fit");
        Add("swapped slots", Edited(Good, l =>
        {
            var i = FirstStep(l);
            var a = l[i].Split(' ');
            var b = l[i + 1].Split(' ');
            // The first two drops trade slots but keep their cells, so each piece is sent where
            // the other one went.
            return [.. l[..i], $"m {b[1]} {a[2]} {a[3]} {a[4]}", $"m {a[1]} {b[2]} {b[3]} {b[4]}", .. l[(i + 2)..]];
        }), "the replay does not play");
        Add("changed score", text.Replace($"score {Good.finalScore}\n", $"score {Good.finalScore + 40}\n", StringComparison.Ordinal), "the steps play to a score of");
        Add("a revive where moves remained", Edited(Good, l => [.. l[..(FirstStep(l) + 1)], "r ThreeSingles -1 -1 0", .. l[(FirstStep(l) + 1)..]]), "a revive where moves remained");
        Add("a second revive", Edited(Good, l =>
        {
            // The score line follows the last step, so the added revive comes after the game has
            // ended.
            var i = Array.FindIndex(l, s => s.StartsWith("score ", StringComparison.Ordinal));
            return [.. l[..i], "r ThreeSingles -1 -1 0", .. l[i..]];
        }), "a revive where the game was over");
        // The game's own revive is rewritten in place: its moment is right and only its kind is
        // wrong.
        Add("a revive of the kind this game does not give", text.Replace("r ThreeSingles -1 -1", "r ClearArea 0 0", StringComparison.Ordinal), "revive");
        // Cuts after the line break that follows the middle, so only whole lines remain and the
        // missing end is noticed. The next case cuts at the middle itself, which leaves a broken
        // line that cannot be read.
        Add("truncated file", text[..(text.IndexOf('\n', text.Length / 2) + 1)], "truncated");
        Add("truncated in a line", text[..(text.Length / 2)], "not a replay");
        Add("another rules version", text.Replace("rules 1\n", "rules 2\n", StringComparison.Ordinal), "rules version 2");
        Add("another format", text.Replace("plankora-replay 1\n", "plankora-replay 7\n", StringComparison.Ordinal), "format version");
        Add("empty", "", "empty");
        return data;
    }

    [Theory]
    [MemberData(nameof(Forgeries))]
    public async Task A_forged_replay_is_refused_with_its_reason_and_nothing_is_kept(string name, string replay, string reason)
    {
        var eve = await Player("Eve");
        // The claim follows the file's own score line where there is one, so claim and file agree
        // and the refusal has to come from the replay. A file cut before that line claims the good
        // game's score.
        var claimed = replay.Contains("score ") ? int.Parse(replay.Split("score ")[1].Split('\n')[0], CultureInfo.InvariantCulture) : Good.finalScore;
        var answer = await Report(eve, Classic, claimed, replay);
        Assert.True(answer.code == 0, $"{name}: {answer.msg}");
        Assert.Contains(reason, answer.msg);
        Assert.Empty(await Board(Classic));
        // The good game, reported after the refusal, is still Eve's to keep.
        Assert.Equal(1, (await Report(eve, Classic, Good.finalScore, Good.ToText())).code);
    }

    [Fact]
    public async Task A_campaign_level_game_plays_on_the_servers_own_levels_and_counts_on_no_board()
    {
        // Level 48: untimed, with a bomb, bricks and a rocket on its board.
        var level = ReplayMaker.PlayLevel(48, Start);
        var eve = await Player("Eve");
        var played = await Report(eve, Classic, level.finalScore, level.ToText());
        Assert.Equal(0, played.code);
        Assert.Contains("a game of mode 'LevelMode' does not count on board", played.msg);
        // Played on another level's board, the same steps do not reach the file's end.
        var moved = await Report(eve, Classic, level.finalScore, level.ToText().Replace("level 48\n", "level 58\n", StringComparison.Ordinal));
        Assert.Equal(0, moved.code);
        // The mode is still wrong for this board, yet the answer is about the play: the steps are
        // judged before the board is.
        Assert.Contains("the replay does not play", moved.msg);
        Assert.Empty(await Board(Classic));
    }

    [Fact]
    public async Task A_replay_larger_than_other_bodies_reaches_the_check_and_one_past_the_cap_is_refused()
    {
        var eve = await Player("Eve");
        // Twice the body cap of the other requests: read, and refused by the rules for what it says.
        var big = await Report(eve, Classic, 1, Good.ToText().Replace("end\n", new string('x', 9000) + "\n", StringComparison.Ordinal));
        Assert.Equal(0, big.code);
        Assert.Contains("not a replay", big.msg);
        // One byte past the cap, since m is a single byte in UTF-8 and form encoding leaves it as
        // it is.
        var huge = await Report(eve, Classic, 1, new string('m', VerifiedBoards.MaxReplayBytes + 1));
        Assert.Equal(0, huge.code);
        Assert.Contains("over", huge.msg);
    }

    [Fact]
    public async Task A_real_game_is_verified_and_only_at_its_own_score()
    {
        // Guards the shared game: without a revive in it, the forgery that changes the kind of
        // revive would change nothing.
        Assert.Contains(Good.steps, s => s.isRevive);
        var ada = await Player("Ada");
        var lower = await Report(ada, Classic, Good.finalScore - 1, Good.ToText());
        Assert.Equal(0, lower.code);
        Assert.Contains("not to the reported", lower.msg);
        var higher = await Report(ada, Classic, Good.finalScore + 1, Good.ToText());
        Assert.Equal(0, higher.code);

        Assert.Equal(1, (await Report(ada, Classic, Good.finalScore, Good.ToText())).code);
        var row = Assert.Single(await Board(Classic));
        // The row's id is computed from the bytes of the replay, so the test can work it out
        // without asking the server.
        Assert.Equal((Good.finalScore, 1, VerifiedBoards.IdOf(System.Text.Encoding.UTF8.GetBytes(Good.ToText()))), (row.sValue, row.sVerified, row.sId));
        // The kept replay is the file, which plays again to the row's score.
        var served = System.Text.Json.JsonSerializer.Deserialize(await _http.GetStringAsync($"{ScorePaths.Replay}?sId={row.sId}"), ProtocolJson.Default.ResponseData)!;
        Assert.Equal(row.sValue, ReplayVerifier.Verify(served.replay!, new ReplaySettings()).score);
    }

    [Fact]
    public async Task A_copy_of_another_players_game_is_refused_on_the_classic_board()
    {
        var ada = await Player("Ada");
        var eve = await Player("Eve");
        // The first accepted report ties the game's start to Ada, so the order of these reports
        // decides whose it is.
        Assert.Equal(1, (await Report(ada, Classic, Good.finalScore, Good.ToText())).code);
        var copy = await Report(eve, Classic, Good.finalScore, Good.ToText());
        Assert.Equal(0, copy.code);
        Assert.Contains("another player's", copy.msg);
        // Played on from the same start without the revive: another file, the same start, still Ada's.
        var edited = ReplayMaker.Play("Classic1010", Start, revive: false);
        Assert.Equal(0, (await Report(eve, Classic, edited.finalScore, edited.ToText())).code);
        Assert.Equal(["Ada"], (await Board(Classic)).Select(r => r.uName));
    }

    [Fact]
    public async Task The_daily_takes_only_games_from_the_days_start()
    {
        var ada = await Player("Ada");
        // A game that plays correctly but from the deals of the day before, so it must be refused
        // for its start and not for its steps.
        var yesterday = ReplayMaker.Play(DailyChallenge.Mode, DailyChallenge.StartState(Day.AddDays(-1)));
        var wrong = await Report(ada, Daily, yesterday.finalScore, yesterday.ToText());
        Assert.Equal(0, wrong.code);
        Assert.Contains("does not start from the deals of 2027-01-05", wrong.msg);
        // A classic game is no daily, even from the day's start.
        var classic = ReplayMaker.Play("Classic1010", DailyChallenge.StartState(Day));
        Assert.Equal(0, (await Report(ada, Daily, classic.finalScore, classic.ToText())).code);
        Assert.Empty(await Board(Daily));

        Assert.Equal(1, (await Report(ada, Daily, GoodDaily.finalScore, GoodDaily.ToText())).code);
        var bob = await Player("Bob");
        // The very same file is taken from a second player: a daily deals the same pieces to
        // everyone, so equal games are no sign of a copy as they are on the classic board.
        Assert.Equal(1, (await Report(bob, Daily, GoodDaily.finalScore, GoodDaily.ToText())).code);
        Assert.Equal([("Ada", 1), ("Bob", 1)], (await Board(Daily)).Select(r => (r.uName, r.sVerified)));
    }
}
