using System.Globalization;
using System.Net.Http;
using System.Text;
using System.Text.Json;
using Plankora.Engine;
using Plankora.Protocol;

namespace Plankora;

/// <summary>
/// The game's leaderboard client. Every request runs off the main thread (over HTTP, or in-process against the
/// board in the data folder) and its outcome comes back through <see cref="World.Post"/>, so callbacks run on the
/// main thread at the start of a frame and never hold one up. A request that gets no answer in
/// <see cref="requestTimeout"/> reports <see cref="HttpRequestCallback.Error"/>.
/// </summary>
public sealed class ServerMgr
{
    public const int MaxBodyBytes = 1 << 20;
    public const int MaxTakenIds = 5;
    /// <summary>Tries of one report that meets a busy or unreachable server, before it waits for the next start.</summary>
    public const int MaxReportTries = 6;

    public readonly GameMgr gameMgr;
    public readonly string URL_CHECKID;
    public readonly string URL_REGISTER;
    public readonly string URL_UPDATEUSER;
    public readonly string URL_REPORTSCORE;
    public readonly string URL_GET_TOPSCORE;
    public readonly string URL_GET_RANK;

    // Made by the first request to a remote server: a run that sends none never loads the HTTP stack.
    private static class Client
    {
        public static readonly HttpClient Http = new(new SocketsHttpHandler { PooledConnectionLifetime = TimeSpan.FromMinutes(2) })
        {
            Timeout = Timeout.InfiniteTimeSpan,
        };
    }

    private readonly World _world;
    private readonly ScoreServerLink? _server;

    /// <summary>How long a request may wait for its answer.</summary>
    public TimeSpan requestTimeout { get; set; } = TimeSpan.FromSeconds(10);

    /// <summary>The first wait before a report is sent again after a busy answer (429, 503) or none; doubled each time.</summary>
    public TimeSpan retryBase { get; set; } = TimeSpan.FromSeconds(2);

    public ServerMgr(GameMgr gameMgr)
    {
        this.gameMgr = gameMgr;
        _world = gameMgr.world;
        _server = gameMgr.context.scoreServer;
        URL_CHECKID = ScorePaths.CheckId + "?uId={0}";
        URL_REGISTER = ScorePaths.Register;
        URL_UPDATEUSER = ScorePaths.UpdateUser;
        URL_REPORTSCORE = ScorePaths.ReportScore;
        URL_GET_TOPSCORE = ScorePaths.ScoreBoard + "?gId={0}&offset={1}&limit={2}";
        URL_GET_RANK = ScorePaths.UserRank + "?gId={0}&uId={1}";
        gameMgr.gameEvents.onEndGame += OnEndGame;
        // Once the first frame has begun: records a quit cut short in an earlier run go out, and a profile that
        // meets this server for the first time registers there and sends its bests.
        _world.Post(() =>
        {
            ResendPendingReports();
            if (prefs.isHasPlayerID && !prefs.IsRegisteredAt(serverKey)) RegisterAgain(prefs.PlayerName, (ok, _) => { if (ok) UploadBests(skipPending: true); });
        });
    }

    private PrefsMgr prefs => gameMgr.prefsMgr;

    /// <summary>Names the server this client talks to, for the registration kept per server.</summary>
    private string serverKey => _server?.key ?? "";

    /// <summary>The score server's game id for each mode on its leaderboard, in table order.</summary>
    private static readonly (GameModeType mode, int gameId)[] GameIds =
    [
        (GameModeType.Classic1010, ScoreGames.Classic),
        (GameModeType.Classic88, ScoreGames.Classic),
        (GameModeType.BombMode, ScoreGames.Bomb),
        (GameModeType.TimeMode, ScoreGames.Time),
        (GameModeType.IceMode, ScoreGames.Ice),
    ];

    private static bool TryGameId(GameModeType mode, out int gameId)
    {
        foreach (var entry in GameIds)
            if (entry.mode == mode) { gameId = entry.gameId; return true; }
        gameId = 0;
        return false;
    }

    /// <summary>The board listed for <paramref name="mode"/>: the daily's is today's. A daily score is sent only with
    /// its replay, so the daily is read here and never reported through the plain report.</summary>
    private static bool TryBoardId(GameModeType mode, out int gameId)
    {
        if (mode != GameModeType.Daily) return TryGameId(mode, out gameId);
        gameId = DailyChallenge.GameId(DailyChallenge.Today(DailyPlay.clock));
        return true;
    }

    public void CheckIdUnique(string id, Action<HttpRequestCallback, string>? callback) =>
        Send(HttpMethod.Get, ScorePaths.CheckId, [new("uId", id)], Plain(callback));

    public void RegisterUser(string uid, string u_name, Action<HttpRequestCallback, string>? callback) =>
        Send(HttpMethod.Post, ScorePaths.Register, [new("uId", uid), new("uName", u_name)], Plain(callback));

    public void UpdateUser(PlayerData playerData, Action<HttpRequestCallback, string>? callback) =>
        Send(HttpMethod.Post, ScorePaths.UpdateUser, [new("uId", playerData.uId), new("uName", playerData.uName)], Plain(callback));

    public void GetLeaderBoard(GameModeType mode, int offset, int limit, Action<HttpRequestCallback, string>? callback)
    {
        if (!TryBoardId(mode, out var gameId))
        {
            Fail(callback, "download");
            return;
        }
        Send(HttpMethod.Get, ScorePaths.ScoreBoard, [new("gId", Number(gameId)), new("offset", Number(offset)), new("limit", Number(limit))], Plain(callback));
    }

    public void GetMyRank(GameModeType mode, Action<HttpRequestCallback, string>? callback)
    {
        if (!TryBoardId(mode, out var gameId))
        {
            Fail(callback, "download");
            return;
        }
        Send(HttpMethod.Get, ScorePaths.UserRank, [new("gId", Number(gameId)), new("uId", prefs.PlayerId ?? "")], Plain(callback));
    }

    /// <summary>Reports a score, logging in first when no id is stored; the record stays pending until the server answers it.</summary>
    public void SubmitScore(GameModeType mode, int score, Action<HttpRequestCallback, string>? callback)
    {
        if (!TryGameId(mode, out _)) return;
        if (prefs.isHasPlayerID)
        {
            Report(mode, score, callback, 0, registeredAgain: false);
            return;
        }
        QuickLogin(null, result =>
        {
            if (result == HttpRequestCallback.Success && prefs.isHasPlayerID) Report(mode, score, callback, 0, registeredAgain: false);
        });
    }

    /// <summary>
    /// One report and what its answer means: 1 taken (the pending mark goes); 0 refused (dropped, with a log line);
    /// 2 the server does not know the id (registered again with the stored id and name, then sent once more); a busy
    /// server (429, 503) or none sent again after a growing wait. The callback hears the last answer.
    /// </summary>
    private void Report(GameModeType mode, int score, Action<HttpRequestCallback, string>? callback, int tries, bool registeredAgain)
    {
        if (!TryGameId(mode, out var gameId) || prefs.PlayerId is not { } id) return;
        Send(HttpMethod.Post, ScorePaths.ReportScore, [new("uId", id), new("gId", Number(gameId)), new("sValue", Number(score))], reply =>
        {
            if (reply.answered)
            {
                var answer = Parse(reply.text);
                switch (answer.code)
                {
                    case ResponseCode.Ok:
                        Settled(mode, score);
                        break;
                    case ResponseCode.No:
                        Mylog.Log($"score server refused the report of {score} in {mode}: {answer.msg}");
                        Settled(mode, score);
                        break;
                    case ResponseCode.UnknownPlayer when !registeredAgain:
                        prefs.ClearRegisteredAt(serverKey);
                        RegisterAgain(prefs.PlayerName, (ok, text) =>
                        {
                            if (ok) Report(mode, score, callback, tries, registeredAgain: true);
                            else callback?.Invoke(HttpRequestCallback.Success, text);
                        });
                        return;
                    default:
                        Mylog.Log($"score server answered the report of {score} in {mode} with code {answer.code}; kept for the next start");
                        break;
                }
                callback?.Invoke(HttpRequestCallback.Success, reply.text!);
                return;
            }
            if (reply.busy && tries + 1 < MaxReportTries)
            {
                var wait = retryBase * (1 << tries);
                if (reply.retryAfter > wait) wait = reply.retryAfter;
                if (wait > TimeSpan.FromMinutes(1)) wait = TimeSpan.FromMinutes(1);
                Later(wait, () => Report(mode, score, callback, tries + 1, registeredAgain));
                return;
            }
            callback?.Invoke(HttpRequestCallback.Error, "");
        });
    }

    /// <summary>
    /// Reports a score with the replay that reached it, logging in first when no id is stored. The server keeps it as
    /// verified when the replay plays to it. A classic score the server will not verify (an older server, one that
    /// cannot check replays) goes up as a plain report instead; a daily score counts only verified, for its seed's
    /// day, and is tried again while that day's games are taken.
    /// </summary>
    public void SubmitReplay(GameModeType mode, DateOnly day, int score, string replay, Action<HttpRequestCallback, string>? callback)
    {
        if (!TryReplayBoard(mode, day, out var gameId)) return;
        // A daily score waits in the preferences until the server has answered it, for a next start that day.
        if (mode == GameModeType.Daily) prefs.PendingDaily = string.Create(CultureInfo.InvariantCulture, $"{DailyChallenge.DateText(day)} {score}\n{replay}");
        if (prefs.isHasPlayerID)
        {
            ReportReplay(mode, day, gameId, score, replay, callback, 0, registeredAgain: false);
            return;
        }
        QuickLogin(null, result =>
        {
            if (result == HttpRequestCallback.Success && prefs.isHasPlayerID) ReportReplay(mode, day, gameId, score, replay, callback, 0, registeredAgain: false);
        });
    }

    private static bool TryReplayBoard(GameModeType mode, DateOnly day, out int gameId)
    {
        if (mode != GameModeType.Daily) return TryGameId(mode, out gameId);
        gameId = DailyChallenge.GameId(day);
        return true;
    }

    private void ReportReplay(GameModeType mode, DateOnly day, int gameId, int score, string replay, Action<HttpRequestCallback, string>? callback, int tries, bool registeredAgain)
    {
        if (prefs.PlayerId is not { } id) return;
        var daily = mode == GameModeType.Daily;
        KeyValuePair<string, string>[] fields = [new("uId", id), new("gId", Number(gameId)), new("sValue", Number(score)), new("replay", replay)];
        Send(HttpMethod.Post, ScorePaths.ReportReplay, fields, reply =>
        {
            var answer = reply.answered ? Parse(reply.text) : null;
            if (daily && (answer is not null || reply.status == 404)) prefs.PendingDaily = null;
            switch (answer?.code)
            {
                case ResponseCode.Ok:
                    if (!daily) Settled(mode, score);
                    callback?.Invoke(HttpRequestCallback.Success, reply.text!);
                    return;
                case ResponseCode.UnknownPlayer when !registeredAgain:
                    prefs.ClearRegisteredAt(serverKey);
                    RegisterAgain(prefs.PlayerName, (ok, text) =>
                    {
                        if (ok) ReportReplay(mode, day, gameId, score, replay, callback, tries, registeredAgain: true);
                        else callback?.Invoke(HttpRequestCallback.Success, text);
                    });
                    return;
            }
            if (answer is not null || reply.status == 404)
            {
                Mylog.Log($"score server did not verify the replay of {score} in {mode}: {answer?.msg ?? "no such request"}");
                if (!daily) Report(mode, score, callback, 0, registeredAgain);
                else callback?.Invoke(HttpRequestCallback.Success, reply.text ?? "");
                return;
            }
            var stillTaken = !daily || DailyChallenge.IsTaken(day, DailyPlay.clock.GetUtcNow());
            if (reply.busy && tries + 1 < MaxReportTries && stillTaken)
            {
                var wait = retryBase * (1 << tries);
                if (reply.retryAfter > wait) wait = reply.retryAfter;
                if (wait > TimeSpan.FromMinutes(1)) wait = TimeSpan.FromMinutes(1);
                Later(wait, () => ReportReplay(mode, day, gameId, score, replay, callback, tries + 1, registeredAgain));
                return;
            }
            callback?.Invoke(HttpRequestCallback.Error, "");
        });
    }

    /// <summary>The replay a board row names in <c>sId</c>, as the server answers it.</summary>
    public void GetReplay(string sId, Action<HttpRequestCallback, string>? callback) =>
        Send(HttpMethod.Get, ScorePaths.Replay, [new("sId", sId)], Plain(callback));

    private void Settled(GameModeType mode, int score)
    {
        if (prefs.GetPendingReport(mode) <= score) prefs.ClearPendingReport(mode);
    }

    /// <summary>
    /// Registers the stored id under <paramref name="name"/> on this server (its board was reset, or it is another
    /// server). An id the server already holds counts as registered: ids are random, so it is this player's. The
    /// callback hears whether the id is now known there, with the register answer's text.
    /// </summary>
    public void RegisterAgain(string name, Action<bool, string> done)
    {
        if (prefs.PlayerId is not { } id)
        {
            done(false, "");
            return;
        }
        RegisterUser(id, name, (result, text) =>
        {
            if (result == HttpRequestCallback.Success && Parse(text).code == ResponseCode.Ok)
            {
                prefs.SetRegisteredAt(serverKey);
                done(true, text);
                return;
            }
            if (result == HttpRequestCallback.Error)
            {
                done(false, "");
                return;
            }
            CheckIdUnique(id, (r, check) =>
            {
                var known = r == HttpRequestCallback.Success && Parse(check).code == ResponseCode.Ok;
                if (known) prefs.SetRegisteredAt(serverKey);
                else Mylog.Log($"score server: the stored id could not be registered again ({Parse(text).msg})");
                done(known, text);
            });
        });
    }

    /// <summary>Makes and registers a new identity; gives up with <see cref="HttpRequestCallback.Error"/> after <see cref="MaxTakenIds"/> taken ids.</summary>
    public void QuickLogin(string? playername, Action<HttpRequestCallback>? callback) => QuickLogin(playername, callback, 0);

    private void QuickLogin(string? playername, Action<HttpRequestCallback>? callback, int taken)
    {
        var id = Guid.NewGuid().ToString("N");
        var name = string.IsNullOrEmpty(playername) ? $"Player {id[..6]}" : playername;
        CheckIdUnique(id, (result, text) =>
        {
            if (result == HttpRequestCallback.Error)
            {
                callback?.Invoke(HttpRequestCallback.Error);
                return;
            }
            switch (Parse(text).code)
            {
                case 0:
                    RegisterUser(id, name, (r, body) => OnRegistered(id, name, r, body, callback));
                    break;
                case 1 when taken + 1 < MaxTakenIds:
                    QuickLogin(playername, callback, taken + 1);
                    break;
                default:
                    // Too many taken ids, or an answer that says neither free nor taken: the caller hears it failed.
                    Mylog.Log($"score server: login gave up ({(Parse(text).code == 1 ? $"{MaxTakenIds} ids taken" : "unexpected answer")})");
                    callback?.Invoke(HttpRequestCallback.Error);
                    break;
            }
        });
    }

    private void OnRegistered(string id, string name, HttpRequestCallback result, string text, Action<HttpRequestCallback>? callback)
    {
        if (result == HttpRequestCallback.Success && Parse(text).code == 1)
        {
            prefs.PlayerId = id;
            prefs.PlayerName = name;
            prefs.SetRegisteredAt(serverKey);
            UploadBests(skipPending: false);
        }
        callback?.Invoke(result);
    }

    /// <summary>
    /// The best scores go up one after the other, in table order, so they also arrive in that order (two
    /// requests in flight at once may overtake each other). Modes with a pending record are left to the resend.
    /// </summary>
    private void UploadBests(bool skipPending)
    {
        var bests = new List<(GameModeType mode, int score)>();
        foreach (var (mode, _) in GameIds)
        {
            var best = prefs.GetBestScore(mode);
            if (best > 0 && !(skipPending && prefs.GetPendingReport(mode) > 0)) bests.Add((mode, best));
        }
        UploadInTurn(bests, 0);
    }

    private void UploadInTurn(List<(GameModeType mode, int score)> bests, int next)
    {
        if (next >= bests.Count) return;
        SubmitScore(bests[next].mode, bests[next].score, (_, _) => UploadInTurn(bests, next + 1));
    }

    /// <summary>
    /// The stored best was raised during a game: the record is pending from then on. A game killed or closed after
    /// that is resumed with the best already stored, never passes it again and so never reports it at its end; the
    /// next start's resend delivers it instead.
    /// </summary>
    public void BestRaised(GameModeType mode, int score)
    {
        if (TryGameId(mode, out _) && score > prefs.GetPendingReport(mode)) prefs.SetPendingReport(mode, score);
    }

    /// <summary>A game that ends on a new record marks it pending before its report goes out 0.3 s later.</summary>
    private void OnEndGame(bool isVictory, EndGameType endType)
    {
        var gv = gameMgr.generalVariables;
        if (isVictory || !gv.isNewRecord || !TryGameId(gv.gameModeSelected, out _)) return;
        if (gv.ScoreGame > prefs.GetPendingReport(gv.gameModeSelected)) prefs.SetPendingReport(gv.gameModeSelected, gv.ScoreGame);
    }

    /// <summary>
    /// Sends the records an earlier run could not deliver. Without an id the start-up login uploads every
    /// best score, which covers them.
    /// </summary>
    public void ResendPendingReports()
    {
        if (!prefs.isHasPlayerID) return;
        foreach (var (mode, _) in GameIds)
        {
            // The mark is made as the game ends, before the last drop's points: the best score holds the record.
            var pending = prefs.GetPendingReport(mode);
            if (pending > 0) Report(mode, Math.Max(pending, prefs.GetBestScore(mode)), null, 0, registeredAgain: false);
        }
        ResendPendingDaily();
    }

    /// <summary>A daily score an earlier run could not deliver goes up while its day's games are taken, else it goes.</summary>
    private void ResendPendingDaily()
    {
        if (prefs.PendingDaily is not { } pending) return;
        var head = pending.IndexOf('\n');
        var words = head < 0 ? [] : pending[..head].Split(' ');
        if (words.Length != 2 || !DateOnly.TryParseExact(words[0], "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var day)
            || !int.TryParse(words[1], NumberStyles.None, CultureInfo.InvariantCulture, out var score))
        {
            prefs.PendingDaily = null;
            return;
        }
        if (!DailyChallenge.IsTaken(day, DailyPlay.clock.GetUtcNow()))
        {
            Mylog.Log($"score server: the daily of {words[0]} ({score}) was not delivered in its day; dropped");
            prefs.PendingDaily = null;
            return;
        }
        ReportReplay(GameModeType.Daily, day, DailyChallenge.GameId(day), score, pending[(head + 1)..], null, 0, registeredAgain: false);
    }

    /// <summary>Reads an answer; anything that is not a JSON object of the protocol reads as <c>code</c> −1.</summary>
    public static ResponseData Parse(string? text)
    {
        if (string.IsNullOrEmpty(text)) return new ResponseData();
        try
        {
            var r = JsonSerializer.Deserialize(text, ProtocolJson.Default.ResponseData) ?? new ResponseData();
            r.data ??= [];
            return r;
        }
        catch (JsonException)
        {
            return new ResponseData();
        }
    }

    private static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>What came back: a body (status 200), an HTTP error status, or nothing (status 0).</summary>
    private readonly record struct Reply(int status, string? text, TimeSpan retryAfter)
    {
        public bool answered => status == 200 && text is not null;

        /// <summary>Worth sending again later: no answer, too many requests, or a server that is down for now.</summary>
        public bool busy => status is 0 or 429 or 502 or 503 or 504;
    }

    private static Action<Reply> Plain(Action<HttpRequestCallback, string>? callback) => reply =>
        callback?.Invoke(reply.answered ? HttpRequestCallback.Success : HttpRequestCallback.Error, reply.answered ? reply.text! : "");

    private void Fail(Action<HttpRequestCallback, string>? callback, string logLine) =>
        _world.Post(() =>
        {
            callback?.Invoke(HttpRequestCallback.Error, "");
            Mylog.Log(logLine);
        });

    private void Later(TimeSpan wait, Action action) =>
        _ = Task.Delay(wait).ContinueWith(_ => _world.Post(action), TaskScheduler.Default);

    private void Send(HttpMethod method, string path, KeyValuePair<string, string>[] fields, Action<Reply> done)
    {
        var timeout = requestTimeout;
        var logLine = method == HttpMethod.Get ? "download" : "upload";
        _ = Task.Run(() => Exchange(method, path, fields, timeout)).ContinueWith(exchange =>
        {
            var reply = exchange.Result;
            _world.Post(() =>
            {
                done(reply);
                Mylog.Log(logLine);
            });
        }, TaskScheduler.Default);
    }

    private async Task<Reply> Exchange(HttpMethod method, string path, KeyValuePair<string, string>[] fields, TimeSpan timeout)
    {
        using var cts = new CancellationTokenSource(timeout);
        try
        {
            if (_server is null) return default;
            if (_server.baseUrl is null) return await Local(path, fields, cts.Token).ConfigureAwait(false);
            using var request = new HttpRequestMessage(method, new Uri(_server.baseUrl + (method == HttpMethod.Get ? path + Query(fields) : path)));
            if (method != HttpMethod.Get) request.Content = new FormUrlEncodedContent(fields);
            using var response = await Client.Http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, cts.Token).ConfigureAwait(false);
            var after = response.Headers.RetryAfter?.Delta ?? TimeSpan.Zero;
            if (!response.IsSuccessStatusCode) return new Reply((int)response.StatusCode, null, after);
            return new Reply(200, await ReadCapped(response, cts.Token).ConfigureAwait(false), after);
        }
        catch (Exception e) when (e is HttpRequestException or OperationCanceledException or IOException or UriFormatException or InvalidOperationException)
        {
            return default;
        }
    }

    /// <summary>The board in the data folder, asked through the server's own handler; a board that cannot be
    /// written answers like a server that is down.</summary>
    private async Task<Reply> Local(string path, KeyValuePair<string, string>[] fields, CancellationToken cancel)
    {
        // The first request opens the board; the wait for it counts against the same time limit.
        var handler = await _server!.LocalAsync().WaitAsync(cancel).ConfigureAwait(false);
        if (handler is null) return default;
        string? Field(string name)
        {
            foreach (var f in fields)
                if (f.Key == name) return f.Value;
            return null;
        }
        try
        {
            if (handler.Answer(path, Field) is not { } answer) return new Reply(404, null, TimeSpan.Zero);
            var body = await answer.WaitAsync(cancel).ConfigureAwait(false);
            return new Reply(200, JsonSerializer.Serialize(body, ProtocolJson.Default.ResponseData), TimeSpan.Zero);
        }
        catch (ScoreStore.StoreUnavailableException e)
        {
            Mylog.Log($"leaderboard in the game: {e.Message}");
            return new Reply(503, null, TimeSpan.Zero);
        }
    }

    // Values are escaped although ids are hexadecimal and the rest are numbers: a stored id is outside input too.
    private static string Query(KeyValuePair<string, string>[] fields)
    {
        var q = new StringBuilder();
        foreach (var (key, value) in fields) q.Append(q.Length == 0 ? '?' : '&').Append(key).Append('=').Append(Uri.EscapeDataString(value));
        return q.ToString();
    }

    /// <summary>The body as text, or empty text (which reads as <c>code</c> −1) when it is larger than <see cref="MaxBodyBytes"/>.</summary>
    private static async Task<string> ReadCapped(HttpResponseMessage response, CancellationToken cancel)
    {
        if (response.Content.Headers.ContentLength > MaxBodyBytes) return "";
        await using var stream = await response.Content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
        var buffer = new byte[16 * 1024];
        using var body = new MemoryStream();
        int n;
        while ((n = await stream.ReadAsync(buffer, cancel).ConfigureAwait(false)) > 0)
        {
            if (body.Length + n > MaxBodyBytes) return "";
            body.Write(buffer, 0, n);
        }
        return Encoding.UTF8.GetString(body.GetBuffer(), 0, (int)body.Length);
    }
}
