/*
 * Runs one set of HTTP tests against whichever store a derived class picks in NewSettings.
 * InitializeAsync starts a server and a client through Start, which records both so that
 * DisposeAsync can release them, along with further servers a test starts itself. Register, Rename
 * and Report go through Post, Board and Rank through Get, and both end in Read. Read insists on
 * status 200, so these helpers show a refusal as a code in the body. Tests that expect another
 * status use the client directly or go through Refused.
 */
using System.Net;
using System.Text.Json;
using Plankora.Protocol;
using Plankora.ScoreStore;

namespace Plankora.ScoreServer.Tests;

/// <summary>
/// What every store must do, over real HTTP on loopback. Each test gets a fresh server and board; the
/// derived classes choose the store.
/// </summary>
public abstract class ServerBehaviour : IAsyncLifetime
{
    protected const int Classic = 2020081401;
    protected const int Bomb = 2020040503;
    private readonly List<ScoreServerHost> _hosts = [];
    private readonly List<HttpClient> _clients = [];
    /// <summary>
    /// Both are set by InitializeAsync before the test body runs, which is why null! is enough
    /// here; a constructor must not use them.
    /// </summary>
    protected ScoreServerHost host = null!;
    protected HttpClient http = null!;

    /// <summary>Settings of a fresh, empty board for this store.</summary>
    protected abstract ScoreServerSettings NewSettings();

    public async Task InitializeAsync() => (host, http) = await Start();

    public async Task DisposeAsync()
    {
        // Clients go first, so that their kept-alive connections are closed before the servers are
        // asked to stop.
        foreach (var c in _clients) c.Dispose();
        foreach (var h in _hosts) await h.DisposeAsync();
    }

    protected async Task<(ScoreServerHost, HttpClient)> Start(ScoreServerSettings? settings = null)
    {
        // Port 0 lets the system choose a free port, so several servers can run side by side. The
        // address is therefore read from the started host and not built here.
        var h = await ScoreServerHost.StartAsync(settings ?? NewSettings(), "http://127.0.0.1:0");
        _hosts.Add(h);
        var c = new HttpClient { BaseAddress = new Uri(h.baseUrl), Timeout = TimeSpan.FromSeconds(10) };
        _clients.Add(c);
        return (h, c);
    }

    /// <summary>
    /// The N format gives 32 lowercase hex digits without dashes, the shape that the entries of
    /// BadIds break.
    /// </summary>
    protected static string NewId() => Guid.NewGuid().ToString("N");

    protected static async Task<ResponseData> Read(HttpResponseMessage r)
    {
        Assert.Equal(HttpStatusCode.OK, r.StatusCode);
        return JsonSerializer.Deserialize(await r.Content.ReadAsStringAsync(), ProtocolJson.Default.ResponseData)!;
    }

    protected static async Task<ResponseData> Get(HttpClient c, string pathAndQuery) => await Read(await c.GetAsync(pathAndQuery));

    protected static async Task<ResponseData> Post(HttpClient c, string path, params (string key, string value)[] fields) =>
        await Read(await c.PostAsync(path, new FormUrlEncodedContent(fields.Select(f => KeyValuePair.Create(f.key, f.value)))));

    protected Task<ResponseData> Get(string pathAndQuery) => Get(http, pathAndQuery);

    /// <summary>A refused POST: <c>code</c> 0, or 0 also for a body the framework's form reader turns down with 400.</summary>
    protected async Task<int> Refused(string path, params (string key, string value)[] fields)
    {
        var r = await http.PostAsync(path, new FormUrlEncodedContent(fields.Select(f => KeyValuePair.Create(f.key, f.value))));
        // Read fails on any status but 200, so of the error statuses only 400 counts as a refusal;
        // a 500 still fails the test.
        return r.StatusCode == HttpStatusCode.BadRequest ? 0 : (await Read(r)).code;
    }

    protected Task<ResponseData> Post(string path, params (string, string)[] fields) => Post(http, path, fields);

    protected Task<ResponseData> Register(string id, string name) => Post(ScorePaths.Register, ("uId", id), ("uName", name));

    protected Task<ResponseData> Rename(string id, string name) => Post(ScorePaths.UpdateUser, ("uId", id), ("uName", name));

    /// <summary>
    /// The score is text so that tests can send what no int could express, such as "1e3", "+5" or
    /// an empty string.
    /// </summary>
    protected Task<ResponseData> Report(string id, int game, string score) =>
        Post(ScorePaths.ReportScore, ("uId", id), ("gId", game.ToString(System.Globalization.CultureInfo.InvariantCulture)), ("sValue", score));

    /// <summary>
    /// Offset and limit are text for the same reason, and are escaped so that a value with blanks
    /// or a semicolon arrives whole as one parameter.
    /// </summary>
    protected Task<ResponseData> Board(int game, string offset = "0", string limit = "30") =>
        Get($"{ScorePaths.ScoreBoard}?gId={game}&offset={Uri.EscapeDataString(offset)}&limit={Uri.EscapeDataString(limit)}");

    protected Task<ResponseData> Rank(int game, string id) => Get($"{ScorePaths.UserRank}?gId={game}&uId={Uri.EscapeDataString(id)}");

    /// <summary>
    /// Registers a fresh id and reports the score if there is one. Both steps must be accepted, so
    /// a failed setup stops the test here and not at a later check. A score of 0 is reported too;
    /// only null skips the step.
    /// </summary>
    protected async Task<string> Player(string name, int? score = null, int game = Classic)
    {
        var id = NewId();
        Assert.Equal(1, (await Register(id, name)).code);
        if (score is { } s) Assert.Equal(1, (await Report(id, game, s.ToString(System.Globalization.CultureInfo.InvariantCulture))).code);
        return id;
    }

    [SkippableFact]
    public async Task A_new_player_registers_once_and_renames()
    {
        var id = NewId();
        // A check answers 0 for an id nobody has registered and 1 once it is taken.
        Assert.Equal(0, (await Get($"{ScorePaths.CheckId}?uId={id}")).code);
        Assert.Equal(1, (await Register(id, "  Anna  ")).code);
        Assert.Equal(1, (await Get($"{ScorePaths.CheckId}?uId={id}")).code);

        // The second registration must not only be refused but also leave the name alone: the
        // board below still shows Anna, trimmed from the first one.
        var again = await Register(id, "Mallory");
        Assert.Equal(0, again.code);

        // The board lists scores, so a report is needed before the stored name can be read back.
        Assert.Equal(1, (await Report(id, Classic, "10")).code);
        Assert.Equal("Anna", Assert.Single((await Board(Classic)).data).uName);

        Assert.Equal(1, (await Rename(id, "Anna B.")).code);
        Assert.Equal("Anna B.", Assert.Single((await Board(Classic)).data).uName);
        // An id this server does not know (its board was reset, or another server's) is told apart from a refusal.
        Assert.Equal(ResponseCode.UnknownPlayer, (await Rename(NewId(), "ghost")).code);
    }

    /// <summary>
    /// Besides the empty id: upper case, 31 digits, 33 digits, a letter past f, a dashed form, SQL
    /// text, and 31 digits followed by an accented letter. That last one has 32 characters but 33
    /// bytes in UTF-8, so a check of length alone could let it through.
    /// </summary>
    public static TheoryData<string> BadIds => new()
    {
        "",
        "0123456789ABCDEF0123456789ABCDEF",
        "0123456789abcdef0123456789abcde",
        "0123456789abcdef0123456789abcdef0",
        "0123456789abcdeg0123456789abcdef",
        "01234567-89ab-cdef-0123-456789abcdef",
        "' OR '1'='1' --                 ",
        "0123456789abcdef0123456789abcde\u00e9",
    };

    [SkippableTheory]
    [MemberData(nameof(BadIds))]
    public async Task Ids_of_a_wrong_shape_are_refused_everywhere(string id)
    {
        Assert.Equal(0, (await Register(id, "Eve")).code);
        Assert.Equal(0, (await Rename(id, "Eve")).code);
        Assert.Equal(0, (await Report(id, Classic, "5")).code);
        Assert.Equal(0, (await Rank(Classic, id)).code);
        // 0 would say "free" to a check.
        Assert.Equal(ResponseCode.Failed, (await Get($"{ScorePaths.CheckId}?uId={Uri.EscapeDataString(id)}")).code);
        Assert.Empty((await Board(Classic)).data);
    }

    /// <summary>
    /// Blank names, names that are too long, control characters, a line separator, and characters
    /// that override or isolate text direction. The emoji name is 33 code points but 66 UTF-16
    /// units, so it is too long by either count.
    /// </summary>
    public static TheoryData<string> BadNames => new()
    {
        "",
        "    ",
        new string('x', 33),
        string.Concat(Enumerable.Repeat("\U0001F600", 33)),
        "a\0b",
        "tab\there",
        "two\nlines",
        "bell\u0007",
        "line\u2028separator",
        "evil\u202Egnp.exe",
        "\u202Dforced",
        "iso\u2066late\u2069",
    };

    [SkippableTheory]
    [MemberData(nameof(BadNames))]
    public async Task Names_of_a_wrong_shape_are_refused_and_nothing_is_stored(string name)
    {
        var id = NewId();
        Assert.Equal(0, await Refused(ScorePaths.Register, ("uId", id), ("uName", name)));
        Assert.Equal(0, (await Get($"{ScorePaths.CheckId}?uId={id}")).code);
        // A second, properly registered player shows that a refused rename leaves the old name in
        // place. The report further down only serves to bring that name onto the board.
        var known = await Player("Kept");
        Assert.Equal(0, await Refused(ScorePaths.UpdateUser, ("uId", known), ("uName", name)));
        await Report(known, Classic, "1");
        Assert.Equal("Kept", Assert.Single((await Board(Classic)).data).uName);
    }

    /// <summary>
    /// These mark how far the name rules may go. The joiner U+200D is a format character just as
    /// the refused direction controls are, so a filter that drops the whole category would break
    /// the coder name. The full-width name takes three UTF-8 bytes per character, so a length limit
    /// counted in bytes would refuse it.
    /// </summary>
    [SkippableTheory]
    [InlineData("x")]
    [InlineData("  padded  ")]
    [InlineData("Zoë Ångström")]
    [InlineData("שלום עולם")]
    [InlineData("مرحبا")]
    [InlineData("\U0001F600\U0001F680\U0001F9E9")]
    [InlineData("\U0001F469\u200D\U0001F4BB coder")]
    [InlineData("全角全角全角全角全角全角全角全角全角全角全角全角全角全角全角全角")]
    [InlineData("Robert'); DROP TABLE players;--")]
    [InlineData("\" OR 1=1; --")]
    [InlineData("<script>alert(1)</script>")]
    public async Task Unusual_names_are_stored_as_typed_after_trimming(string name)
    {
        var id = await Player(name, 42);
        var row = Assert.Single((await Board(Classic)).data);
        // Only the outer blanks may go: "  padded  " comes back as "padded", while quotes, markup
        // and SQL come back exactly as sent, neither escaped nor removed.
        Assert.Equal(name.Trim(), row.uName);
        Assert.Equal(42, row.sValue);
        Assert.Equal(1, (await Get($"{ScorePaths.CheckId}?uId={id}")).code);
    }

    [SkippableFact]
    public async Task A_report_keeps_the_best_per_game_id()
    {
        var id = await Player("Best");
        Assert.Equal(1, (await Report(id, Classic, "100")).code);
        // A lower score is answered with 1 like any other valid report, yet changes nothing: 100
        // followed by 50 leaves 100.
        Assert.Equal(1, (await Report(id, Classic, "50")).code);
        Assert.Equal(100, Assert.Single((await Board(Classic)).data).sValue);
        Assert.Equal(1, (await Report(id, Classic, "200")).code);
        // The 7 goes to another game id, so it must neither disturb the 200 nor be measured
        // against it.
        Assert.Equal(1, (await Report(id, Bomb, "7")).code);
        Assert.Equal(200, Assert.Single((await Board(Classic)).data).sValue);
        Assert.Equal(7, Assert.Single((await Board(Bomb)).data).sValue);
    }

    [SkippableTheory]
    [InlineData("-1")]
    [InlineData("1000000001")]
    [InlineData("99999999999999999999999")]
    [InlineData("12.5")]
    [InlineData("1e3")]
    [InlineData("+5")]
    [InlineData(" 5")]
    [InlineData("")]
    [InlineData("5; DROP TABLE scores")]
    [InlineData("0x10")]
    public async Task Scores_outside_the_range_or_not_whole_numbers_are_refused(string score)
    {
        // The 3 stored beforehand shows that a refused report is dropped whole. If "1000000001"
        // were clamped or "12.5" rounded, the row would no longer read 3.
        var id = await Player("Range", 3);
        Assert.Equal(0, (await Report(id, Classic, score)).code);
        Assert.Equal(3, Assert.Single((await Board(Classic)).data).sValue);
    }

    [SkippableFact]
    public async Task The_ends_of_the_range_are_taken_and_unknown_games_and_players_are_refused()
    {
        // Both ends are inclusive, while -1 and 1000000001 are refused in the test above. A score
        // of 0 makes a real row and is not taken as having no score.
        var low = await Player("Zero", 0);
        var high = await Player("Max", 1_000_000_000);
        var rows = (await Board(Classic)).data;
        Assert.Equal([1_000_000_000, 0], rows.Select(r => r.sValue));

        // The game id is well formed but one past Classic, so it is refused for being unknown and
        // not for its shape.
        Assert.Equal(0, (await Report(low, 2020081402, "5")).code);
        Assert.Equal(0, (await Post(ScorePaths.ReportScore, ("uId", low), ("gId", "2020081401 OR 1=1"), ("sValue", "5"))).code);
        // A well-formed id that is not registered gets a code of its own, whereas a malformed id
        // gets 0.
        Assert.Equal(ResponseCode.UnknownPlayer, (await Report(NewId(), Classic, "5")).code);
        Assert.Equal(0, (await Board(2020081402)).code);
        Assert.Equal(0, (await Rank(2020081402, high)).code);
        Assert.Equal(2, (await Board(Classic)).data.Count);
    }

    [SkippableFact]
    public async Task Rows_come_best_first_ties_in_the_order_reached_and_never_carry_an_id()
    {
        var a = await Player("A", 100);
        var b = await Player("B", 200);
        var c = await Player("C", 100);
        var d = await Player("D", 50);
        // D climbs from 50 to 100 after A and C already stand there, so it goes behind both. The
        // order becomes B with 200, then A, C and D with 100 each.
        Assert.Equal(1, (await Report(d, Classic, "100")).code);

        var board = await Board(Classic);
        Assert.Equal(1, board.code);
        Assert.Equal(["B", "A", "C", "D"], board.data.Select(r => r.uName));
        Assert.All(board.data, r => Assert.Equal("", r.uId));
        Assert.All(board.data, r => Assert.Equal(Classic, r.gId));

        string[] order = [b, a, c, d];
        for (var i = 0; i < order.Length; i++)
        {
            var rank = await Rank(Classic, order[i]);
            Assert.Equal(1, rank.code);
            // The rank comes as text in msg and counts from zero: B is "0" and D is "3".
            Assert.Equal(i.ToString(System.Globalization.CultureInfo.InvariantCulture), rank.msg);
        }
        // Offset 2 with room for 5 rows on a board of four gives the last two; a short page is no
        // error.
        Assert.Equal(["C", "D"], (await Board(Classic, "2", "5")).data.Select(r => r.uName));
    }

    [SkippableFact]
    public async Task The_row_count_is_clamped_and_pages_past_the_end_are_empty()
    {
        // Importing straight into the store avoids 260 HTTP writes, which the write limit could
        // refuse. Scores fall from 1000 to 871, so the row at offset i is the one named P followed
        // by i.
        await host.store.ImportAsync(Enumerable.Range(0, 130).Select(i => new ImportRow(NewId(), $"P{i}", Classic, 1000 - i)));
        // The limit is brought into 1 to 100: 1000 gives 100 rows, and 0 or -7 gives one. A
        // negative offset counts as 0.
        Assert.Equal(100, (await Board(Classic, "0", "1000")).data.Count);
        Assert.Equal("P0", Assert.Single((await Board(Classic, "0", "0")).data).uName);
        Assert.Equal("P0", Assert.Single((await Board(Classic, "0", "-7")).data).uName);
        Assert.Equal("P0", (await Board(Classic, "-5", "2")).data[0].uName);
        Assert.Equal(["P128", "P129"], (await Board(Classic, "128", "30")).data.Select(r => r.uName));
        Assert.Empty((await Board(Classic, "130", "30")).data);
        // This offset is too large for an int, yet it is still a number past the end and gives an
        // empty page. Only text that is not a number gets code 0, as the next two lines show.
        Assert.Empty((await Board(Classic, "99999999999", "30")).data);
        Assert.Equal(0, (await Board(Classic, "0; DROP TABLE scores", "30")).code);
        Assert.Equal(0, (await Board(Classic, "0", "thirty")).code);
        // The 30 is sent by the default argument of Board, so this says nothing about what the
        // server does when the limit is absent.
        Assert.Equal(30, (await Board(Classic)).data.Count);
    }

    [SkippableFact]
    public async Task Own_rank_needs_a_known_player_with_a_score()
    {
        var noScore = await Player("Idle");
        Assert.Equal(0, (await Rank(Classic, noScore)).code);
        Assert.Equal(0, (await Rank(Classic, NewId())).code);
        Assert.Equal(0, (await Get($"{ScorePaths.UserRank}?gId={Classic}&uId=")).code);
        // A score on one game gives no rank on another: the same player stays unranked on Classic
        // and is at place 0 on Bomb.
        await Report(noScore, Bomb, "4");
        Assert.Equal(0, (await Rank(Classic, noScore)).code);
        Assert.Equal("0", (await Rank(Bomb, noScore)).msg);
    }

    [SkippableFact]
    public async Task Two_reports_of_one_player_at_once_leave_one_row_with_the_better_score()
    {
        var id = await Player("Racer");
        var other = await Player("Other", 500);
        // As 37 and 24 share no factor, i * 37 % 24 takes each value from 0 to 23 once, so the
        // scores are 10 to 240 in mixed order: 140 first, then 30, and the best, 240, at i = 11.
        // The best is thus neither the first nor the last sent, and stays below the other player's
        // 500.
        var scores = Enumerable.Range(1, 24).Select(i => (i * 37 % 24 + 1) * 10).ToArray();
        var answers = await Task.WhenAll(scores.Select(s => Report(id, Classic, s.ToString(System.Globalization.CultureInfo.InvariantCulture))));
        Assert.All(answers, a => Assert.Equal(1, a.code));
        var rows = (await Board(Classic)).data;
        Assert.Equal(2, rows.Count);
        Assert.Equal(("Other", 500), (rows[0].uName, rows[0].sValue));
        Assert.Equal(("Racer", scores.Max()), (rows[1].uName, rows[1].sValue));
        Assert.Equal("1", (await Rank(Classic, id)).msg);
    }

    [SkippableFact]
    public async Task Writes_past_the_burst_from_one_address_get_429_with_retry_after_and_reads_stay_open()
    {
        var s = NewSettings();
        s.WritesPerSecond = 1;
        s.WriteBurst = 5;
        var (_, c) = await Start(s);
        var id = NewId();
        // All 25 go out at once. Five are paid for by the burst, and a sixth passes only if a
        // second's refill arrives while they run, which leaves 20 or 19 refused.
        var responses = await Task.WhenAll(Enumerable.Range(0, 25).Select(i =>
            c.PostAsync(ScorePaths.Register, new FormUrlEncodedContent([KeyValuePair.Create("uId", i == 0 ? id : NewId()), KeyValuePair.Create("uName", "Burst")]))));
        var limited = responses.Where(r => r.StatusCode == HttpStatusCode.TooManyRequests).ToList();
        Assert.InRange(responses.Count(r => r.StatusCode == HttpStatusCode.OK), 5, 6);
        Assert.InRange(limited.Count, 19, 20);
        // If the header is missing, the comparison with null is false, so this checks that it is
        // present as well as its size.
        Assert.All(limited, r => Assert.True(r.Headers.RetryAfter?.Delta >= TimeSpan.FromSeconds(1)));
        // Thirty reads are far more than the burst of 5, so they would fail if reads were counted
        // against the same limit.
        for (var i = 0; i < 30; i++) Assert.Equal(1, (await Get(c, $"{ScorePaths.ScoreBoard}?gId={Classic}&offset=0&limit=30")).code);
    }

    [SkippableFact]
    public async Task Bodies_over_the_cap_and_bodies_that_are_not_forms_are_refused()
    {
        var id = NewId();
        // The cap on the body answers with 413, so an oversized request never gets as far as an
        // ordinary refusal with code 0.
        var big = await http.PostAsync(ScorePaths.Register, new FormUrlEncodedContent([KeyValuePair.Create("uId", id), KeyValuePair.Create("uName", new string('a', 5000))]));
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, big.StatusCode);
        var json = await http.PostAsync(ScorePaths.Register, new StringContent($"{{\"uId\":\"{id}\",\"uName\":\"J\"}}", System.Text.Encoding.UTF8, "application/json"));
        Assert.Equal(HttpStatusCode.UnsupportedMediaType, json.StatusCode);
        // A repeated field is refused outright; neither the first nor the last uId wins.
        var doubled = await http.PostAsync(ScorePaths.Register, new StringContent($"uId={id}&uId={NewId()}&uName=Twice", System.Text.Encoding.UTF8, "application/x-www-form-urlencoded"));
        Assert.Equal(0, (await Read(doubled)).code);
        // The same id went into all three bodies above, so one check shows that none of them
        // registered it.
        Assert.Equal(0, (await Get($"{ScorePaths.CheckId}?uId={id}")).code);
        Assert.Equal(HttpStatusCode.MethodNotAllowed, (await http.GetAsync($"{ScorePaths.Register}?uId={id}&uName=G")).StatusCode);
    }

    [SkippableFact]
    public async Task Health_answers_for_probes()
    {
        var r = await http.GetAsync("/healthz");
        Assert.Equal(HttpStatusCode.OK, r.StatusCode);
        Assert.StartsWith("ok", await r.Content.ReadAsStringAsync());
    }
}
