using System.Globalization;
using System.Net.Http;
using System.Text.Json;
using Plankora.Engine;
using Plankora.ScoreServer.Protocol;

namespace Plankora;

/// <summary>
/// The game's leaderboard client. Every request runs on the HTTP client's threads and its outcome comes back
/// through <see cref="World.Post"/>, so callbacks run on the main thread at the start of a frame and never
/// hold one up. A request that gets no answer in <see cref="requestTimeout"/> reports <see cref="HttpRequestCallback.Error"/>.
/// </summary>
public sealed class ServerMgr
{
    public const int MaxBodyBytes = 1 << 20;
    public const int MaxTakenIds = 5;

    public readonly GameMgr gameMgr;
    public readonly string URL_CHECKID;
    public readonly string URL_REGISTER;
    public readonly string URL_UPDATEUSER;
    public readonly string URL_REPORTSCORE;
    public readonly string URL_GET_TOPSCORE;
    public readonly string URL_GET_RANK;

    // Made by the first request: a run that sends none never loads the HTTP stack.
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
        // Records a quit cut short in an earlier run go out once the first frame has begun.
        _world.Post(ResendPendingReports);
    }

    private PrefsMgr prefs => gameMgr.prefsMgr;

    /// <summary>The score server's game id for each mode on its leaderboard, in table order.</summary>
    private static readonly (GameModeType mode, int gameId)[] GameIds =
    [
        (GameModeType.Classic1010, 2020081401),
        (GameModeType.Classic88, 2020081401),
        (GameModeType.BombMode, 2020040503),
        (GameModeType.TimeMode, 2020040504),
        (GameModeType.IceMode, 2020060501),
    ];

    private static bool TryGameId(GameModeType mode, out int gameId)
    {
        foreach (var entry in GameIds)
            if (entry.mode == mode) { gameId = entry.gameId; return true; }
        gameId = 0;
        return false;
    }

    public void CheckIdUnique(string id, Action<HttpRequestCallback, string>? callback) =>
        Get(Format(URL_CHECKID, id), callback);

    public void RegisterUser(string uid, string u_name, Action<HttpRequestCallback, string>? callback) =>
        Post(URL_REGISTER, [new("uId", uid), new("uName", u_name)], callback);

    public void UpdateUser(PlayerData playerData, Action<HttpRequestCallback, string>? callback) =>
        Post(URL_UPDATEUSER, [new("uId", playerData.uId), new("uName", playerData.uName)], callback);

    public void GetLeaderBoard(GameModeType mode, int offset, int limit, Action<HttpRequestCallback, string>? callback)
    {
        if (!TryGameId(mode, out var gameId))
        {
            Fail(callback, "download");
            return;
        }
        Get(Format(URL_GET_TOPSCORE, Number(gameId), Number(offset), Number(limit)), callback);
    }

    public void GetMyRank(GameModeType mode, Action<HttpRequestCallback, string>? callback)
    {
        if (!TryGameId(mode, out var gameId))
        {
            Fail(callback, "download");
            return;
        }
        Get(Format(URL_GET_RANK, Number(gameId), prefs.PlayerId ?? ""), callback);
    }

    /// <summary>Reports a score, logging in first when no id is stored; the record stays pending until the server answers it.</summary>
    public void SubmitScore(GameModeType mode, int score, Action<HttpRequestCallback, string>? callback)
    {
        if (!TryGameId(mode, out _)) return;
        if (prefs.isHasPlayerID)
        {
            Report(mode, score, callback);
            return;
        }
        QuickLogin(null, result =>
        {
            if (result == HttpRequestCallback.Success && prefs.isHasPlayerID) Report(mode, score, callback);
        });
    }

    private void Report(GameModeType mode, int score, Action<HttpRequestCallback, string>? callback)
    {
        if (!TryGameId(mode, out var gameId)) return;
        Post(URL_REPORTSCORE, [new("uId", prefs.PlayerId!), new("gId", Number(gameId)), new("sValue", Number(score))], (result, text) =>
        {
            // Any answer the server made (taken or refused) settles it; only a lost request is tried again.
            if (result == HttpRequestCallback.Success && Parse(text).code >= 0 && prefs.GetPendingReport(mode) <= score)
                prefs.ClearPendingReport(mode);
            callback?.Invoke(result, text);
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
            var bests = new List<(GameModeType mode, int score)>();
            foreach (var (mode, _) in GameIds)
            {
                var best = prefs.GetBestScore(mode);
                if (best > 0) bests.Add((mode, best));
            }
            UploadInTurn(bests, 0);
        }
        callback?.Invoke(result);
    }

    /// <summary>
    /// The best scores go up one after the other, in table order, so they also arrive in that order (two
    /// requests in flight at once may overtake each other).
    /// </summary>
    private void UploadInTurn(List<(GameModeType mode, int score)> bests, int next)
    {
        if (next >= bests.Count) return;
        SubmitScore(bests[next].mode, bests[next].score, (_, _) => UploadInTurn(bests, next + 1));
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
            if (pending > 0) Report(mode, Math.Max(pending, prefs.GetBestScore(mode)), null);
        }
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

    // Values are escaped although ids are hexadecimal and the rest are numbers: a stored id is outside input too.
    private static string Format(string pattern, params string[] values)
    {
        var escaped = new object[values.Length];
        for (var i = 0; i < values.Length; i++) escaped[i] = Uri.EscapeDataString(values[i]);
        return string.Format(CultureInfo.InvariantCulture, pattern, escaped);
    }

    private void Get(string pathAndQuery, Action<HttpRequestCallback, string>? callback) =>
        Send(() => new HttpRequestMessage(HttpMethod.Get, pathAndQuery), callback, "download");

    private void Post(string path, KeyValuePair<string, string>[] fields, Action<HttpRequestCallback, string>? callback) =>
        Send(() => new HttpRequestMessage(HttpMethod.Post, path) { Content = new FormUrlEncodedContent(fields) }, callback, "upload");

    private void Fail(Action<HttpRequestCallback, string>? callback, string logLine) =>
        _world.Post(() =>
        {
            callback?.Invoke(HttpRequestCallback.Error, "");
            Mylog.Log(logLine);
        });

    private void Send(Func<HttpRequestMessage> make, Action<HttpRequestCallback, string>? callback, string logLine)
    {
        var timeout = requestTimeout;
        _ = Task.Run(() => Exchange(make, timeout)).ContinueWith(exchange =>
        {
            var text = exchange.Result;
            _world.Post(() =>
            {
                callback?.Invoke(text is null ? HttpRequestCallback.Error : HttpRequestCallback.Success, text ?? "");
                Mylog.Log(logLine);
            });
        }, TaskScheduler.Default);
    }

    /// <summary>The answer's body, or null when there is none: no server, a failed request or an error status.</summary>
    private async Task<string?> Exchange(Func<HttpRequestMessage> make, TimeSpan timeout)
    {
        using var cts = new CancellationTokenSource(timeout);
        try
        {
            // The first request starts a local server; the wait for it counts against the same time limit.
            var baseUrl = _server is null ? null : await _server.BaseUrlAsync().WaitAsync(cts.Token).ConfigureAwait(false);
            if (baseUrl is null) return null;
            using var request = make();
            request.RequestUri = new Uri(new Uri(baseUrl + "/"), request.RequestUri!.OriginalString.TrimStart('/'));
            using var response = await Client.Http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, cts.Token).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode) return null;
            return await ReadCapped(response, cts.Token).ConfigureAwait(false);
        }
        catch (Exception e) when (e is HttpRequestException or OperationCanceledException or IOException or UriFormatException or InvalidOperationException)
        {
            return null;
        }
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
        return System.Text.Encoding.UTF8.GetString(body.GetBuffer(), 0, (int)body.Length);
    }
}
