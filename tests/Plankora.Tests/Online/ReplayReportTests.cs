/*
 * Checks what becomes of a score reported with its replay: which requests reach the server, when a
 * plain report follows and what stays pending. Each test stops DailyPlay.clock at a moment
 * relative to one fixed day, scripts the answers, starts a host already registered at the server,
 * and steps frames with the pump helpers of ServerMgrTests. The clock is static, so it is set
 * before the host starts and put back afterwards.
 */
using static Plankora.Tests.Online.ScriptedServer;

namespace Plankora.Tests.Online;

/// <summary>A finished game's score goes up with its replay; what the game does with each answer, against a scripted server.</summary>
public sealed class ReplayReportTests : IAsyncLifetime
{
    private const string KnownId = "00112233445566778899aabbccddeeff";
    private static readonly DateOnly Day = new(2027, 1, 5);
    private ScriptedServer _server = null!;
    private GameHost? _game;

    public Task InitializeAsync()
    {
        _server = ScriptedServer.Start();
        return Task.CompletedTask;
    }

    public async Task DisposeAsync()
    {
        _game?.Dispose();
        // Without this the stopped clock would stay in force for whatever test runs next.
        DailyPlay.clock = TimeProvider.System;
        await _server.DisposeAsync();
    }

    /// <summary>
    /// A clock that stands still, so no test can drift over a day's edge while it pumps.
    /// </summary>
    private sealed class SetClock(DateTimeOffset now) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => now;
    }

    /// <summary>
    /// A plain report follows only for a classic mode whose replay was not accepted; a daily score
    /// has no such second way, whatever the answer.
    /// </summary>
    public static TheoryData<GameModeType, int, string, int> Answers => new()
    {
        // mode, status, body, plain reports that follow
        { GameModeType.Classic1010, 200, """{"code":1,"msg":"new best, verified"}""", 0 },
        { GameModeType.Classic1010, 200, """{"code":0,"msg":"this server cannot check replays"}""", 1 },
        { GameModeType.Classic88, 404, "", 1 },
        { GameModeType.Daily, 200, """{"code":0,"msg":"the replay does not play"}""", 0 },
        { GameModeType.Daily, 404, "", 0 },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void A_score_goes_up_with_its_replay_and_a_classic_one_plainly_when_the_server_will_not_verify_it(GameModeType mode, int status, string body, int plain)
    {
        DailyPlay.clock = new SetClock(DailyChallenge.Start(Day).AddHours(12));
        _server.On("ReportReplay.php", new Answer(status, body)).On("ReportScore.php", """{"code":1}""");
        _game = new GameHost(seedPrefs: p =>
        {
            p.SetString(PrefsMgr.KeyPlayerId, KnownId);
            p.SetInt(PrefsMgr.RegisteredKey(_server.link.key), 1);
        }, scoreServer: _server.link);
        // Past the start's resend of what an earlier run left.
        ServerMgrTests.PumpFor(_game, 0.1);
        var done = false;
        _game.hub.serverMgr.SubmitReplay(mode, Day, 321, "plankora-replay 1\n", (_, _) => done = true);
        ServerMgrTests.Pump(_game, () => done, what: "the report's end");
        // A surplus request would need time to show up, so the counts below are taken a little
        // later.
        ServerMgrTests.PumpFor(_game, 0.2);

        var sent = Assert.Single(_server.To("ReportReplay.php"));
        // The daily board's id is 10 followed by the day, so 5 January 2027 gives 1020270105. The
        // classic board's id does not change.
        var board = mode == GameModeType.Daily ? "1020270105" : "2020081401";
        Assert.Equal([("uId", KnownId), ("gId", board), ("sValue", "321"), ("replay", "plankora-replay 1\n")], sent.form.Select(f => (f.Key, f.Value)));
        Assert.Equal(plain, _server.To("ReportScore.php").Count);
        // Answered: nothing is left for the next start.
        Assert.Null(_game.hub.prefsMgr.PendingDaily);
    }

    [Fact]
    public void A_daily_score_is_sent_again_while_its_day_takes_games_and_not_after()
    {
        // Eleven minutes past its end the day takes no more games, so the 503 has to end in one
        // Error after a single request.
        DailyPlay.clock = new SetClock(DailyChallenge.End(Day).AddMinutes(11));
        _server.On("ReportReplay.php", new Answer(503, ""));
        _game = new GameHost(seedPrefs: p =>
        {
            p.SetString(PrefsMgr.KeyPlayerId, KnownId);
            p.SetInt(PrefsMgr.RegisteredKey(_server.link.key), 1);
        }, scoreServer: _server.link);
        ServerMgrTests.PumpFor(_game, 0.1);
        var results = new List<HttpRequestCallback>();
        _game.hub.serverMgr.SubmitReplay(GameModeType.Daily, Day, 50, "plankora-replay 1\n", (r, _) => results.Add(r));
        ServerMgrTests.Pump(_game, () => results.Count > 0, what: "the report's end");
        Assert.Equal([HttpRequestCallback.Error], results);
        Assert.Single(_server.To("ReportReplay.php"));
    }

    [Theory]
    [InlineData(30, 1)]
    [InlineData(24 * 60 + 10, 0)]
    public void A_daily_score_left_over_by_an_earlier_run_goes_up_at_start_only_while_its_day_takes_games(int minutesIntoDay, int sent)
    {
        // 30 minutes is inside the day; 24 * 60 + 10 = 1450 is ten minutes into the next one, when
        // the score must not be sent.
        DailyPlay.clock = new SetClock(DailyChallenge.Start(Day).AddMinutes(minutesIntoDay));
        _server.On("ReportReplay.php", """{"code":1,"msg":"new best, verified"}""");
        _game = new GameHost(seedPrefs: p =>
        {
            p.SetString(PrefsMgr.KeyPlayerId, KnownId);
            p.SetInt(PrefsMgr.RegisteredKey(_server.link.key), 1);
            // The stored form is the day, a space and the score on the first line, with the
            // replay's text after it.
            p.SetString(PrefsMgr.KeyPendingDaily, "2027-01-05 77\nplankora-replay 1\n");
        }, scoreServer: _server.link);
        _game.Frame();
        // The pending entry goes away in both cases, through the server's answer or because its
        // day is over. Only the number of requests tells them apart.
        ServerMgrTests.Pump(_game, () => _game.hub.prefsMgr.PendingDaily is null, what: "the pending daily settled");
        ServerMgrTests.PumpFor(_game, 0.3);
        var reports = _server.To("ReportReplay.php");
        Assert.Equal(sent, reports.Count);
        if (sent == 1) Assert.Equal(("1020270105", "77", "plankora-replay 1\n"), (reports[0].Form("gId"), reports[0].Form("sValue"), reports[0].Form("replay")));
    }
}
