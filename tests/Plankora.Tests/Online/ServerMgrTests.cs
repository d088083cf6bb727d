/*
 * Runs the game's score client against a scripted local server and checks both ends: the requests
 * that arrived, and the id, name and pending reports left in the prefs. A test scripts answers by
 * path, starts a host through Game and pumps frames until a condition holds, because answers are
 * handed over on the thread that steps the frames. Where a later run matters, a second host gets
 * the same prefs store, so only what was stored carries over. Pump and PumpFor also serve
 * ReplayReportTests.
 */
using Plankora.Engine;
using Plankora.Protocol;
using static Plankora.Tests.Online.ScriptedServer;

namespace Plankora.Tests.Online;

/// <summary>The game's leaderboard client against a scripted server over real loopback HTTP.</summary>
public sealed class ServerMgrTests : IAsyncLifetime
{
    /// <summary>
    /// The id check reads its code the other way round from the rest: 0 means the id is free and 1
    /// that it is taken, while for registrations and reports 1 is success.
    /// </summary>
    private const string Free = """{"code":0}""";
    private const string Taken = """{"code":1}""";
    private const string Ok = """{"code":1,"msg":"ok"}""";
    private const string KnownId = "00112233445566778899aabbccddeeff";
    private ScriptedServer _server = null!;
    /// <summary>
    /// Collects each host a test starts, since some tests run several one after another.
    /// </summary>
    private readonly List<GameHost> _games = [];

    public Task InitializeAsync()
    {
        _server = ScriptedServer.Start();
        return Task.CompletedTask;
    }

    public async Task DisposeAsync()
    {
        // The hosts go before the server they talk to. A test may have disposed one of them
        // already, so a host's Dispose has to bear a second call.
        foreach (var g in _games) g.Dispose();
        await _server.DisposeAsync();
    }

    /// <summary>
    /// Starts a host linked to the scripted server unless a link is given. Its first frame is
    /// stepped here, so settings made on the returned host, such as requestTimeout, take effect
    /// only after that frame.
    /// </summary>
    private GameHost Game(Action<IPrefsStore>? seed = null, ScoreServerLink? link = null, IPrefsStore? store = null)
    {
        var g = new GameHost(store, seedPrefs: seed, scoreServer: link ?? _server.link);
        _games.Add(g);
        g.Frame();
        return g;
    }

    /// <summary>A player registered on the scripted server already.</summary>
    private void WithId(IPrefsStore p)
    {
        p.SetString(PrefsMgr.KeyPlayerId, KnownId);
        // The mark is kept per server, under the link's key. Without it the game registers the id
        // and sends its bests again.
        p.SetInt(PrefsMgr.RegisteredKey(_server.link.key), 1);
    }

    /// <summary>Steps frames in real time until <paramref name="condition"/> holds: the answers come from real sockets.</summary>
    internal static void Pump(GameHost g, Func<bool> condition, double seconds = 5, string what = "condition")
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        // The condition is asked before the first frame, so one that holds already returns without
        // stepping. Running out of time throws, with the text in what to tell which wait failed.
        while (!condition())
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException($"not reached in {seconds} s: {what}");
            g.Frame();
            // Gives the server's threads room to answer between frames.
            Thread.Sleep(2);
        }
    }

    /// <summary>Steps frames for a while in real time, to show that nothing more arrives.</summary>
    internal static void PumpFor(GameHost g, double seconds)
    {
        // Unlike Pump this cannot fail by itself; the caller asserts on the counts afterwards.
        var end = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < end)
        {
            g.Frame();
            Thread.Sleep(2);
        }
    }

    /// <summary>Logs in with <paramref name="name"/> and waits for the answer, and a little longer for anything after it.</summary>
    private static List<HttpRequestCallback> QuickLogin(GameHost g, string name)
    {
        // A list and not a flag, so that a callback coming twice would show in the result.
        var results = new List<HttpRequestCallback>();
        g.hub.serverMgr.QuickLogin(name, results.Add);
        Pump(g, () => results.Count > 0);
        PumpFor(g, 0.2);
        return results;
    }

    [Fact]
    public void A_new_player_logs_in_at_start_and_uploads_a_lone_best_score()
    {
        _server.On("CheckUniqueId.php", Free).On("RegisterUser.php", Ok).On("ReportScore.php", Ok);
        // Only a best score is seeded. With no id in the prefs, the start has to go through check,
        // registration and report by itself.
        var g = Game(p => p.SetInt(PrefsMgr.BestScoreKey(GameModeType.BombMode), 150));
        Pump(g, () => _server.To("ReportScore.php").Count == 1, what: "one report");
        PumpFor(g, 0.2);

        var id = g.hub.prefsMgr.PlayerId!;
        Assert.Matches("^[0-9a-f]{32}$", id);
        // The default name is made from the first six digits of the new id, so id and name have to
        // be read from the same prefs.
        Assert.Equal($"Player {id[..6]}", g.hub.prefsMgr.PlayerName);
        Assert.Equal(id, _server.To("CheckUniqueId.php").Single().query["uId"]);
        var register = _server.To("RegisterUser.php").Single();
        Assert.Equal(["uId", "uName"], register.form.Select(f => f.Key));
        Assert.Equal($"Player {id[..6]}", register.Form("uName"));
        var report = Assert.Single(_server.To("ReportScore.php"));
        // Bomb mode reports to a board of its own, not to the one the classic modes share.
        Assert.Equal([("uId", id), ("gId", "2020040503"), ("sValue", "150")], report.form.Select(f => (f.Key, f.Value)));
        Assert.Equal("POST", report.method);
    }

    [Fact]
    public void Both_classic_bests_go_up_under_the_shared_game_id_ten_by_ten_first()
    {
        _server.On("CheckUniqueId.php", Free).On("RegisterUser.php", Ok).On("ReportScore.php", Ok);
        var g = Game(p =>
        {
            p.SetInt(PrefsMgr.BestScoreKey(GameModeType.Classic1010), 900);
            p.SetInt(PrefsMgr.BestScoreKey(GameModeType.Classic88), 300);
        });
        Pump(g, () => _server.To("ReportScore.php").Count == 2, what: "two reports");
        var reports = _server.To("ReportScore.php");
        // Both modes share one board, so the order of the two scores is all that tells them apart
        // here.
        Assert.All(reports, r => Assert.Equal("2020081401", r.Form("gId")));
        Assert.Equal(["900", "300"], reports.Select(r => r.Form("sValue")));
    }

    [Fact]
    public void Taken_ids_are_replaced_and_the_fourth_is_registered_under_the_callers_name()
    {
        // The answers are used up in order: three ids are refused and the fourth check finds a
        // free one.
        _server.On("CheckUniqueId.php", Taken, Taken, Taken, Free).On("RegisterUser.php", Ok);
        // The player is registered already, so the start makes no checks of its own and all four
        // belong to QuickLogin.
        var g = Game(WithId);
        var results = QuickLogin(g, "Ilse");

        Assert.Equal([HttpRequestCallback.Success], results);
        var checks = _server.To("CheckUniqueId.php");
        // Four distinct ids show that a new one is made after each refusal instead of the same one
        // being asked again.
        Assert.Equal(4, checks.Select(c => c.query["uId"]).Distinct().Count());
        var register = Assert.Single(_server.To("RegisterUser.php"));
        Assert.Equal(checks[3].query["uId"], register.Form("uId"));
        Assert.Equal("Ilse", register.Form("uName"));
        // The stored id is replaced by the one that was registered, not by one of the three
        // refused.
        Assert.Equal(checks[3].query["uId"], g.hub.prefsMgr.PlayerId);
        Assert.Equal("Ilse", g.hub.prefsMgr.PlayerName);
    }

    [Fact]
    public void Login_gives_up_after_five_taken_ids()
    {
        // The last scripted answer repeats, so this single one refuses every check.
        _server.On("CheckUniqueId.php", Taken);
        var g = Game(WithId);
        var results = QuickLogin(g, "Max");
        Assert.Equal([HttpRequestCallback.Error], results);
        Assert.Equal(ServerMgr.MaxTakenIds, _server.To("CheckUniqueId.php").Count);
        Assert.Empty(_server.To("RegisterUser.php"));
        // A login that fails must leave the old id in place, or the player would lose the entry it
        // stands for.
        Assert.Equal(KnownId, g.hub.prefsMgr.PlayerId);
    }

    [Fact]
    public void A_refused_registration_still_reports_success_and_stores_nothing()
    {
        _server.On("CheckUniqueId.php", Free).On("RegisterUser.php", """{"code":0,"msg":"no"}""");
        var g = Game(p => p.SetInt(PrefsMgr.BestScoreKey(GameModeType.Classic88), 40));
        // Lets the login made at the start reach its registration first, so that QuickLogin is a
        // second attempt.
        Pump(g, () => _server.To("RegisterUser.php").Count == 1);
        var results = QuickLogin(g, "");
        // Success says that the exchange ran to its end, not that the player was registered; the
        // prefs checked below tell that.
        Assert.Equal([HttpRequestCallback.Success], results);
        Assert.False(g.hub.prefsMgr.isHasPlayerID);
        Assert.Equal(PrefsMgr.DefaultPlayerName, g.hub.prefsMgr.PlayerName);
        // The seeded best of 40 stays at home, since there is no id to report it under.
        Assert.Empty(_server.To("ReportScore.php"));
    }

    [Fact]
    public void Without_an_id_and_no_server_a_score_is_not_sent_and_no_callback_comes()
    {
        // Nothing is expected to listen on port 1, so the login fails and no id is ever stored.
        var g = Game(link: ScoreServerLink.Remote("http://127.0.0.1:1"));
        var calls = 0;
        g.hub.serverMgr.SubmitScore(GameModeType.Classic1010, 77, (_, _) => calls++);
        // That no callback comes can only be shown by waiting for a while.
        PumpFor(g, 0.5);
        Assert.Equal(0, calls);
        Assert.False(g.hub.prefsMgr.isHasPlayerID);
    }

    [Fact]
    public void Own_rank_without_an_id_is_still_asked_with_an_empty_id()
    {
        // The failing check keeps the game without an id while the rank is asked.
        _server.On("CheckUniqueId.php", new Answer(500, "")).On("UserRank.php", """{"code":0}""");
        var g = Game();
        var got = new List<(HttpRequestCallback, string)>();
        g.hub.serverMgr.GetMyRank(GameModeType.Classic88, (r, t) => got.Add((r, t)));
        Pump(g, () => got.Count > 0);
        var rank = Assert.Single(_server.To("UserRank.php"));
        Assert.Equal("2020081401", rank.query["gId"]);
        // The field is sent empty.
        Assert.Equal("", rank.query["uId"]);
        Assert.Equal((HttpRequestCallback.Success, """{"code":0}"""), got[0]);
    }

    /// <summary>
    /// Columns: status, body, delay in ms, expected result, parsed code. The result follows the
    /// transport only: a 200 is Success even when its body is no JSON, and Parse then gives -1. The
    /// same goes for valid JSON behind 2 &lt;&lt; 20 = 2,097,152 spaces. The delay of 3000 outlasts
    /// the timeout the test sets.
    /// </summary>
    public static TheoryData<int, string, int, HttpRequestCallback, int> Answers => new()
    {
        { 200, """{"code":1,"msg":"3","data":[{"uName":"A","sValue":5}]}""", 0, HttpRequestCallback.Success, 1 },
        { 200, """{"msg":"no code"}""", 0, HttpRequestCallback.Success, -1 },
        { 200, "<html>not json</html>", 0, HttpRequestCallback.Success, -1 },
        { 200, "[1,2,3]", 0, HttpRequestCallback.Success, -1 },
        { 200, new string(' ', 2 << 20) + "{\"code\":1}", 0, HttpRequestCallback.Success, -1 },
        { 500, """{"code":1}""", 0, HttpRequestCallback.Error, -1 },
        { 404, "", 0, HttpRequestCallback.Error, -1 },
        { 200, """{"code":1}""", 3000, HttpRequestCallback.Error, -1 },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void Every_answer_reaches_the_caller_once_on_the_main_thread(int status, string body, int delayMs, HttpRequestCallback expected, int code)
    {
        _server.On("ScoreBoard.php", new Answer(status, body, TimeSpan.FromMilliseconds(delayMs)));
        var g = Game(WithId);
        // Cut short so that the row delayed by 3000 ms ends as a timeout, well inside Pump's five
        // seconds.
        g.hub.serverMgr.requestTimeout = TimeSpan.FromMilliseconds(400);
        // The thread that steps the frames; the callback has to come back on it although the
        // answer arrives from a socket.
        var main = Environment.CurrentManagedThreadId;
        var got = new List<(HttpRequestCallback result, string text, int thread)>();
        var lines = new List<string>();
        Mylog.Logged += lines.Add;
        try
        {
            g.hub.serverMgr.GetLeaderBoard(GameModeType.Classic1010, 0, 30, (r, t) => got.Add((r, t, Environment.CurrentManagedThreadId)));
            Pump(g, () => got.Count > 0);
            PumpFor(g, 0.1);
        }
        finally
        {
            // The event is static, so a handler left behind would go on collecting lines from
            // later tests. Removing works because both delegates have the same target and method.
            Mylog.Logged -= lines.Add;
        }
        var (result, text, thread) = Assert.Single(got);
        Assert.Equal(expected, result);
        Assert.Equal(main, thread);
        // A failed request hands over an empty text, which Parse also turns into -1.
        Assert.Equal(code, ServerMgr.Parse(text).code);
        if (expected == HttpRequestCallback.Error) Assert.Equal("", text);
        Assert.Contains("download", lines);
        var q = _server.To("ScoreBoard.php").Single().query;
        Assert.Equal(("2020081401", "0", "30"), (q["gId"], q["offset"], q["limit"]));
    }

    [Fact]
    public void A_rename_posts_the_id_and_name_and_logs_upload()
    {
        _server.On("UpdateUser.php", Ok);
        var g = Game(WithId);
        var lines = new List<string>();
        var got = new List<HttpRequestCallback>();
        Mylog.Logged += lines.Add;
        try
        {
            // The & and = in the name would split the form if they were not escaped. The score of
            // 5 must not be among the fields sent.
            g.hub.serverMgr.UpdateUser(new PlayerData { uId = KnownId, uName = "Zoë & co=1", sValue = 5 }, (r, _) => got.Add(r));
            Pump(g, () => got.Count > 0);
            PumpFor(g, 0.05);
        }
        finally
        {
            Mylog.Logged -= lines.Add;
        }
        Assert.Equal([HttpRequestCallback.Success], got);
        Assert.Contains("upload", lines);
        Assert.Equal([("uId", KnownId), ("uName", "Zoë & co=1")], _server.To("UpdateUser.php").Single().form.Select(f => (f.Key, f.Value)));
    }

    [Fact]
    public void A_new_record_whose_report_was_lost_goes_out_at_the_next_start_until_taken()
    {
        // Outlives the three hosts below and stands for the player's prefs between runs.
        var store = new MemoryPrefsStore();
        WithId(store);
        _server.On("ReportScore.php", new Answer(503, ""));
        var g = Game(store: store);
        var gv = g.hub.generalVariables;
        // What a played game would have left behind is set by hand before the event is raised, so
        // its handlers find a finished game with a new record.
        gv.gameModeSelected = GameModeType.Classic88;
        gv.ScoreGame = 321;
        gv.isNewRecord = true;
        g.hub.gameEvents.RaiseEndGame(false, EndGameType.Nomove);
        // The mark is there before any frame has run, so quitting right after the game does not
        // lose the record.
        Assert.Equal(321, g.hub.prefsMgr.GetPendingReport(GameModeType.Classic88));

        // The end of the game reports the record a moment later, and the report fails: still pending.
        Pump(g, () => _server.To("ReportScore.php").Count == 1, what: "first report");
        PumpFor(g, 0.3);
        Assert.Equal(321, g.hub.prefsMgr.GetPendingReport(GameModeType.Classic88));
        // The first run is stopped before the script changes, so that only the next one can
        // receive the Ok.
        g.Dispose();
        _server.On("ReportScore.php", Ok);

        // The next run sends it by itself, and the answer settles it.
        var again = Game(store: store);
        // The server's list spans both runs: one failed report from the first and one from this.
        Pump(again, () => _server.To("ReportScore.php").Count == 2, what: "report sent again");
        Pump(again, () => again.hub.prefsMgr.GetPendingReport(GameModeType.Classic88) == 0, what: "pending cleared");
        Assert.Equal([("uId", KnownId), ("gId", "2020081401"), ("sValue", "321")], _server.To("ReportScore.php")[1].form.Select(f => (f.Key, f.Value)));

        var third = Game(store: store);
        PumpFor(third, 0.3);
        // With the mark cleared, a third start adds nothing to the two reports.
        Assert.Equal(2, _server.To("ReportScore.php").Count);
    }

    [Fact]
    public void A_record_cut_short_goes_out_with_the_final_score_the_best_score_holds()
    {
        // The drop that ends a game adds its points after the end was marked pending; a quit inside the report's
        // delay leaves the pending mark a drop short of the best score.
        var store = new MemoryPrefsStore();
        WithId(store);
        store.SetInt(PrefsMgr.BestScoreKey(GameModeType.Classic88), 8871);
        // One point below the best score of 8871, which is the number that has to be sent.
        store.SetInt(PrefsMgr.ModeKey("pendingreport_{0}", GameModeType.Classic88), 8870);
        _server.On("ReportScore.php", Ok);

        var again = Game(store: store);
        Pump(again, () => again.hub.prefsMgr.GetPendingReport(GameModeType.Classic88) == 0, what: "pending cleared");
        Assert.Equal("8871", _server.To("ReportScore.php").Single().form.Single(f => f.Key == "sValue").Value);
    }

    [Fact]
    public void A_profile_meeting_a_server_for_the_first_time_registers_its_id_and_sends_its_bests()
    {
        // No answer is scripted for the id check: the profile keeps the id it has and goes
        // straight to registering it.
        _server.On("RegisterUser.php", Ok).On("ReportScore.php", Ok);
        var store = new MemoryPrefsStore();
        // An id and a name, but no mark of registration at this server, which is what sets off the
        // upload.
        store.SetString(PrefsMgr.KeyPlayerId, KnownId);
        store.SetString(PrefsMgr.KeyPlayerName, "Vera");
        store.SetInt(PrefsMgr.BestScoreKey(GameModeType.Classic1010), 4100);
        store.SetInt(PrefsMgr.BestScoreKey(GameModeType.BombMode), 90);
        var g = Game(store: store);
        Pump(g, () => _server.To("ReportScore.php").Count == 2, what: "both bests sent");
        var register = Assert.Single(_server.To("RegisterUser.php"));
        Assert.Equal([("uId", KnownId), ("uName", "Vera")], register.form.Select(f => (f.Key, f.Value)));
        Assert.Equal(["4100", "90"], _server.To("ReportScore.php").Select(r => r.Form("sValue")));
        // This mark, written to the store, is what keeps the next start silent.
        Assert.True(g.hub.prefsMgr.IsRegisteredAt(_server.link.key));
        Assert.Equal(KnownId, g.hub.prefsMgr.PlayerId);
        g.Dispose();

        // Registered there now: the next start sends nothing.
        var again = Game(store: store);
        PumpFor(again, 0.3);
        Assert.Single(_server.To("RegisterUser.php"));
        Assert.Equal(2, _server.To("ReportScore.php").Count);
    }

    [Fact]
    public void An_id_the_server_has_forgotten_is_registered_again_and_the_report_sent_once_more()
    {
        // Code 2 is told apart from a refusal with 0: it leads to a registration and one more try,
        // where a 0 drops the report.
        const string Unknown = """{"code":2,"msg":"unknown uId"}""";
        _server.On("ReportScore.php", Unknown, Ok).On("RegisterUser.php", Ok);
        var store = new MemoryPrefsStore();
        WithId(store);
        store.SetString(PrefsMgr.KeyPlayerName, "Olek");
        store.SetInt(PrefsMgr.ModeKey("pendingreport_{0}", GameModeType.Classic88), 640);
        var g = Game(store: store);
        Pump(g, () => g.hub.prefsMgr.GetPendingReport(GameModeType.Classic88) == 0, what: "pending cleared");
        Assert.Equal([("uId", KnownId), ("uName", "Olek")], Assert.Single(_server.To("RegisterUser.php")).form.Select(f => (f.Key, f.Value)));
        // The same score appears twice: once answered as unknown, once after the registration.
        Assert.Equal(["640", "640"], _server.To("ReportScore.php").Select(r => r.Form("sValue")));

        // Forgotten again right after: sent once more only, and kept for the next start.
        _server.On("ReportScore.php", Unknown, Unknown);
        // Written straight into the store the running host uses, because the first report has
        // cleared the mark.
        store.SetInt(PrefsMgr.ModeKey("pendingreport_{0}", GameModeType.Classic88), 700);
        g.hub.serverMgr.ResendPendingReports();
        // Two reports from the first round and two from this make four; a fifth would mean that
        // the game goes on trying.
        Pump(g, () => _server.To("ReportScore.php").Count == 4, what: "two more reports");
        PumpFor(g, 0.3);
        Assert.Equal(4, _server.To("ReportScore.php").Count);
        // After the second unknown the score stays marked, so it is not lost.
        Assert.Equal(700, g.hub.prefsMgr.GetPendingReport(GameModeType.Classic88));
    }

    [Fact]
    public void A_busy_server_gets_the_report_again_after_a_wait_and_a_refusal_drops_it()
    {
        // 429 and 503 both count as busy and lead to another try; the third answer takes the
        // report.
        _server.On("ReportScore.php", new Answer(429, ""), new Answer(503, ""), new Answer(200, Ok));
        var store = new MemoryPrefsStore();
        WithId(store);
        store.SetInt(PrefsMgr.ModeKey("pendingreport_{0}", GameModeType.BombMode), 55);
        var g = Game(store: store);
        // The wait between tries is shortened so that three of them fit into Pump's five seconds.
        g.hub.serverMgr.retryBase = TimeSpan.FromMilliseconds(50);
        Pump(g, () => g.hub.prefsMgr.GetPendingReport(GameModeType.BombMode) == 0, what: "taken on the third try");
        Assert.Equal(3, _server.To("ReportScore.php").Count);

        var lines = new List<string>();
        Mylog.Logged += lines.Add;
        try
        {
            // A 200 with code 0 is a final no: sending the same score again would not change it,
            // so the mark is cleared without a retry.
            _server.On("ReportScore.php", """{"code":0,"msg":"sValue must be a whole number"}""");
            store.SetInt(PrefsMgr.ModeKey("pendingreport_{0}", GameModeType.BombMode), 66);
            g.hub.serverMgr.ResendPendingReports();
            Pump(g, () => g.hub.prefsMgr.GetPendingReport(GameModeType.BombMode) == 0, what: "refused and dropped");
            PumpFor(g, 0.3);
        }
        finally
        {
            Mylog.Logged -= lines.Add;
        }
        // Three tries for the 55 and a single one for the 66.
        Assert.Equal(4, _server.To("ReportScore.php").Count);
        // The log line is the trace a dropped report leaves, so it has to name the score.
        Assert.Contains(lines, l => l.Contains("refused the report of 66", StringComparison.Ordinal));
    }
}
