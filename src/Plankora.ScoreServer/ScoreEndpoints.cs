using System.Globalization;
using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.Http;
using Plankora.ScoreServer.Protocol;
using Plankora.ScoreServer.Storage;

namespace Plankora.ScoreServer;

/// <summary>
/// The six requests of the leaderboard protocol. A refused request answers <c>code</c> 0 with a reason in
/// <c>msg</c> and stores nothing; rows never carry another player's id, the only credential a player has.
/// </summary>
internal sealed class ScoreEndpoints
{
    private const string BadPlayerId = "uId must be 32 lower-case hexadecimal digits";
    private const string UnknownGame = "unknown gId";
    private readonly IScoreStore _store;
    private readonly HashSet<int> _games;
    private readonly WriteLimiter _writes;
    private readonly Dictionary<string, (string method, RequestDelegate handle)> _routes = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>Writes (register, rename, report) go through <paramref name="writes"/>; reads are never limited.</summary>
    public ScoreEndpoints(IScoreStore store, ScoreServerSettings settings, WriteLimiter writes)
    {
        _store = store;
        // Copied into a set, so a repeated id counts once and a later change to the settings array
        // has no effect here.
        _games = [.. settings.GameIds];
        _writes = writes;
        Route(HttpMethods.Get, ScorePaths.CheckId, c => Answer(c, CheckId(c.Request)));
        // The inner lambda delays Register until the limiter calls it, so the form is neither read
        // nor stored for a request the limiter does not run.
        Route(HttpMethods.Post, ScorePaths.Register, c => _writes.Run(c, c => Answer(c, Register(c.Request))));
        Route(HttpMethods.Post, ScorePaths.UpdateUser, c => _writes.Run(c, c => Answer(c, UpdateUser(c.Request))));
        Route(HttpMethods.Post, ScorePaths.ReportScore, c => _writes.Run(c, c => Answer(c, ReportScore(c.Request))));
        Route(HttpMethods.Get, ScorePaths.ScoreBoard, c => Answer(c, ScoreBoard(c.Request)));
        Route(HttpMethods.Get, ScorePaths.UserRank, c => Answer(c, UserRank(c.Request)));
        Route(HttpMethods.Get, "/healthz", Health);
    }

    /// <summary>
    /// Add throws on a path already present, whatever its case, so a second route for one path
    /// fails at construction instead of replacing the first.
    /// </summary>
    private void Route(string method, string path, RequestDelegate handle) => _routes.Add(path, (method, handle));

    /// <summary>
    /// Every request: one path, one method each. Paths match without regard to case or a trailing slash; a known
    /// path asked with another method gets 405 and the method it takes, an unknown one 404.
    /// </summary>
    public Task Handle(HttpContext context)
    {
        var path = context.Request.Path.Value ?? "";
        if (path.Length > 1 && path[^1] == '/') path = path[..^1];
        if (!_routes.TryGetValue(path, out var route))
        {
            context.Response.StatusCode = StatusCodes.Status404NotFound;
            return Task.CompletedTask;
        }
        if (!HttpMethods.Equals(context.Request.Method, route.method))
        {
            context.Response.StatusCode = StatusCodes.Status405MethodNotAllowed;
            context.Response.Headers.Allow = route.method;
            return Task.CompletedTask;
        }
        return Guarded(context, route.handle);
    }

    // A body over the cap, or one the client cut short, is the client's fault: it gets the status the server chose
    // for it (413, 400), and the log its one request line instead of an unhandled exception.
    private static async Task Guarded(HttpContext context, RequestDelegate handle)
    {
        try
        {
            await handle(context).ConfigureAwait(false);
        }
        catch (BadHttpRequestException e) when (!context.Response.HasStarted)
        {
            context.Response.StatusCode = e.StatusCode;
        }
    }

    private static async Task Answer(HttpContext context, Task<ResponseData> answer)
    {
        // Awaited before the response is touched, so a store failure surfaces while the status can
        // still be changed. A refusal leaves the status at 200 and shows only in the body.
        var body = await answer.ConfigureAwait(false);
        context.Response.ContentType = "application/json; charset=utf-8";
        await JsonSerializer.SerializeAsync(context.Response.BodyWriter, body, ProtocolJson.Default.ResponseData, context.RequestAborted).ConfigureAwait(false);
    }

    private static async Task Text(HttpContext context, string text, int status)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        context.Response.StatusCode = status;
        context.Response.ContentType = "text/plain; charset=utf-8";
        // Counted in encoded bytes, since a character outside ASCII takes more than one.
        context.Response.ContentLength = bytes.Length;
        await context.Response.Body.WriteAsync(bytes, context.RequestAborted).ConfigureAwait(false);
    }

    /// <summary>
    /// A repeated field counts as missing: "gId=1&amp;gId=2" gives null, not the first value or a
    /// joined "1,2".
    /// </summary>
    private static string? One(IQueryCollection q, string key) => q.TryGetValue(key, out var v) && v.Count == 1 ? v[0] : null;

    private static string? One(IFormCollection f, string key) => f.TryGetValue(key, out var v) && v.Count == 1 ? v[0] : null;

    /// <summary>The form of a POST, or null when the body is not a form.</summary>
    private static async Task<IFormCollection?> Form(HttpRequest request)
    {
        // ReadFormAsync throws InvalidOperationException for a content type that is no form, which
        // the catch below would not turn into a refusal.
        if (!request.HasFormContentType) return null;
        try
        {
            return await request.ReadFormAsync().ConfigureAwait(false);
        }
        catch (InvalidDataException)
        {
            // Too many fields, or a field longer than the body cap allows.
            return null;
        }
    }

    /// <summary>
    /// Code 0 is the answer for a free id and for a malformed one alike, so only msg tells them
    /// apart.
    /// </summary>
    private async Task<ResponseData> CheckId(HttpRequest request)
    {
        var uId = One(request.Query, "uId");
        if (!ScoreRules.IsPlayerId(uId)) return ResponseData.No(BadPlayerId);
        return await _store.PlayerExistsAsync(uId!).ConfigureAwait(false)
            ? new ResponseData { code = 1, msg = "uId exists" }
            : new ResponseData { code = 0, msg = "uId free" };
    }

    /// <summary>
    /// Registers without asking first whether the id exists: the store's single call decides,
    /// leaving no gap here between check and write.
    /// </summary>
    private Task<ResponseData> Register(HttpRequest request) => NameChange(request, async (uId, name) =>
        await _store.RegisterAsync(uId, name).ConfigureAwait(false) ? ResponseData.Ok("registered") : ResponseData.No("uId taken"));

    private Task<ResponseData> UpdateUser(HttpRequest request) => NameChange(request, async (uId, name) =>
        await _store.RenameAsync(uId, name).ConfigureAwait(false) ? ResponseData.Ok("updated") : ResponseData.No("unknown uId"));

    /// <summary>
    /// A score that does not beat the stored best still answers Ok, as "best kept". Whether the
    /// player exists is learned only from the store's outcome.
    /// </summary>
    private Task<ResponseData> ReportScore(HttpRequest request) => PlayerPost(request, async (form, uId) =>
    {
        if (!KnownGame(One(form, "gId"), out var gameId)) return ResponseData.No(UnknownGame);
        if (!ScoreRules.TryScore(One(form, "sValue"), out var score)) return ResponseData.No("sValue must be a whole number from 0 to 1000000000");
        return await _store.ReportAsync(uId, gameId, score).ConfigureAwait(false) switch
        {
            ReportOutcome.Stored => ResponseData.Ok("new best"),
            ReportOutcome.Kept => ResponseData.Ok("best kept"),
            _ => ResponseData.No("unknown uId"),
        };
    });

    /// <summary>Registering and renaming take the same form: a player id and a name, both checked before the store sees them.</summary>
    private static Task<ResponseData> NameChange(HttpRequest request, Func<string, string, Task<ResponseData>> change) =>
        PlayerPost(request, async (form, uId) =>
        {
            // The cleaned name is what goes on to the store, so " Ann " is passed as "Ann".
            var name = ScoreRules.CleanName(One(form, "uName"));
            if (name is null) return ResponseData.No("uName must be 1 to 32 characters without control characters");
            return await change(uId, name).ConfigureAwait(false);
        });

    /// <summary>Hands on a POST's form and its checked player id; a body that is no form, or a bad id, is refused here.</summary>
    private static async Task<ResponseData> PlayerPost(HttpRequest request, Func<IFormCollection, string, Task<ResponseData>> handle)
    {
        // Fixes the order of refusals: first the form, then the id, and only then the fields the
        // handler checks itself.
        var form = await Form(request).ConfigureAwait(false);
        if (form is null) return ResponseData.No("form body expected");
        var uId = One(form, "uId");
        if (!ScoreRules.IsPlayerId(uId)) return ResponseData.No(BadPlayerId);
        return await handle(form, uId!).ConfigureAwait(false);
    }

    /// <summary>
    /// A number that parses but is not in the set still lands in gameId, so use it only when the
    /// result is true.
    /// </summary>
    private bool KnownGame(string? text, out int gameId) => ScoreRules.TryGameId(text, out gameId) && _games.Contains(gameId);

    private async Task<ResponseData> ScoreBoard(HttpRequest request)
    {
        if (!KnownGame(One(request.Query, "gId"), out var gameId)) return ResponseData.No(UnknownGame);
        if (!ScoreRules.TryCount(One(request.Query, "offset"), 0, out var offset) || !ScoreRules.TryCount(One(request.Query, "limit"), 30, out var limit))
            return ResponseData.No("offset and limit must be whole numbers");
        // Out-of-range numbers are pulled in, not refused: offset=-5 with limit=500 reads 0 and
        // 100, and limit=0 reads 1.
        offset = Math.Max(0, offset);
        limit = Math.Clamp(limit, 1, ScoreRules.MaxLimit);
        var rows = await _store.TopAsync(gameId, offset, limit).ConfigureAwait(false);
        var data = new List<PlayerData>(rows.Count);
        foreach (var row in rows) data.Add(Row(gameId, row));
        return ResponseData.Ok("ok", data);
    }

    private async Task<ResponseData> UserRank(HttpRequest request)
    {
        if (!KnownGame(One(request.Query, "gId"), out var gameId)) return ResponseData.No(UnknownGame);
        var uId = One(request.Query, "uId");
        // A malformed id gets the same text as an unregistered one, unlike in CheckId.
        if (!ScoreRules.IsPlayerId(uId)) return ResponseData.No("unknown uId");
        var rank = await _store.RankAsync(gameId, uId!).ConfigureAwait(false);
        if (rank is not { } r) return ResponseData.No("no score");
        // The rank travels as text in msg and counts from 0, so the best player gets "0".
        return ResponseData.Ok(r.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// The result of the store call is dropped, as only its completion matters. On failure the
    /// answer names the exception's type but not its message, which could hold connection details.
    /// </summary>
    private async Task Health(HttpContext context)
    {
        string text;
        var status = StatusCodes.Status200OK;
        try
        {
            // Asks the store something real, so a probe sees a lost Redis.
            await _store.PlayerExistsAsync(new string('0', ScoreRules.IdLength)).ConfigureAwait(false);
            text = $"ok {_store.kind}";
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            text = $"store unavailable: {e.GetType().Name}";
            status = StatusCodes.Status503ServiceUnavailable;
        }
        await Text(context, text, status).ConfigureAwait(false);
    }

    /// <summary>
    /// Leaves out the row's uId and order; the game id comes from the request because a BoardRow
    /// has none.
    /// </summary>
    private static PlayerData Row(int gameId, BoardRow row) => new()
    {
        gId = gameId,
        sValue = row.score,
        uName = row.name,
    };
}
