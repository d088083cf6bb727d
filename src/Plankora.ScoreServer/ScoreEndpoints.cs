using System.Globalization;
using Microsoft.AspNetCore.Http;
using Plankora.ScoreServer.Protocol;
using Plankora.ScoreServer.Storage;

namespace Plankora.ScoreServer;

/// <summary>
/// The six requests of the leaderboard protocol. A refused request answers <c>code</c> 0 with a reason in
/// <c>msg</c> and stores nothing; rows never carry another player's id, the only credential a player has.
/// </summary>
internal sealed class ScoreEndpoints(IScoreStore store, ScoreServerSettings settings)
{
    public const string WritePolicy = "writes";
    private const string BadPlayerId = "uId must be 32 lower-case hexadecimal digits";
    private const string UnknownGame = "unknown gId";
    private readonly HashSet<int> _games = [.. settings.GameIds];

    public void Map(IEndpointRouteBuilder app)
    {
        app.MapGet(ScorePaths.CheckId, CheckId);
        app.MapPost(ScorePaths.Register, Register).RequireRateLimiting(WritePolicy);
        app.MapPost(ScorePaths.UpdateUser, UpdateUser).RequireRateLimiting(WritePolicy);
        app.MapPost(ScorePaths.ReportScore, ReportScore).RequireRateLimiting(WritePolicy);
        app.MapGet(ScorePaths.ScoreBoard, ScoreBoard);
        app.MapGet(ScorePaths.UserRank, UserRank);
        app.MapGet("/healthz", Health);
    }

    private static IResult Answer(ResponseData body) => Results.Json(body, ProtocolJson.Default.ResponseData);

    private static string? One(IQueryCollection q, string key) => q.TryGetValue(key, out var v) && v.Count == 1 ? v[0] : null;

    private static string? One(IFormCollection f, string key) => f.TryGetValue(key, out var v) && v.Count == 1 ? v[0] : null;

    /// <summary>The form of a POST, or null when the body is not a form.</summary>
    private static async Task<IFormCollection?> Form(HttpRequest request)
    {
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

    private async Task<IResult> CheckId(HttpRequest request)
    {
        var uId = One(request.Query, "uId");
        if (!ScoreRules.IsPlayerId(uId)) return Answer(ResponseData.No(BadPlayerId));
        return Answer(await store.PlayerExistsAsync(uId!).ConfigureAwait(false)
            ? new ResponseData { code = 1, msg = "uId exists" }
            : new ResponseData { code = 0, msg = "uId free" });
    }

    private Task<IResult> Register(HttpRequest request) => NameChange(request, async (uId, name) =>
        await store.RegisterAsync(uId, name).ConfigureAwait(false) ? ResponseData.Ok("registered") : ResponseData.No("uId taken"));

    private Task<IResult> UpdateUser(HttpRequest request) => NameChange(request, async (uId, name) =>
        await store.RenameAsync(uId, name).ConfigureAwait(false) ? ResponseData.Ok("updated") : ResponseData.No("unknown uId"));

    private Task<IResult> ReportScore(HttpRequest request) => PlayerPost(request, async (form, uId) =>
    {
        if (!KnownGame(One(form, "gId"), out var gameId)) return ResponseData.No(UnknownGame);
        if (!ScoreRules.TryScore(One(form, "sValue"), out var score)) return ResponseData.No("sValue must be a whole number from 0 to 1000000000");
        return await store.ReportAsync(uId, gameId, score).ConfigureAwait(false) switch
        {
            ReportOutcome.Stored => ResponseData.Ok("new best"),
            ReportOutcome.Kept => ResponseData.Ok("best kept"),
            _ => ResponseData.No("unknown uId"),
        };
    });

    /// <summary>Registering and renaming take the same form: a player id and a name, both checked before the store sees them.</summary>
    private static Task<IResult> NameChange(HttpRequest request, Func<string, string, Task<ResponseData>> change) =>
        PlayerPost(request, async (form, uId) =>
        {
            var name = ScoreRules.CleanName(One(form, "uName"));
            if (name is null) return ResponseData.No("uName must be 1 to 32 characters without control characters");
            return await change(uId, name).ConfigureAwait(false);
        });

    /// <summary>Hands on a POST's form and its checked player id; a body that is no form, or a bad id, is refused here.</summary>
    private static async Task<IResult> PlayerPost(HttpRequest request, Func<IFormCollection, string, Task<ResponseData>> handle)
    {
        var form = await Form(request).ConfigureAwait(false);
        if (form is null) return Answer(ResponseData.No("form body expected"));
        var uId = One(form, "uId");
        if (!ScoreRules.IsPlayerId(uId)) return Answer(ResponseData.No(BadPlayerId));
        return Answer(await handle(form, uId!).ConfigureAwait(false));
    }

    private bool KnownGame(string? text, out int gameId) => ScoreRules.TryGameId(text, out gameId) && _games.Contains(gameId);

    private async Task<IResult> ScoreBoard(HttpRequest request)
    {
        if (!KnownGame(One(request.Query, "gId"), out var gameId)) return Answer(ResponseData.No(UnknownGame));
        if (!ScoreRules.TryCount(One(request.Query, "offset"), 0, out var offset) || !ScoreRules.TryCount(One(request.Query, "limit"), 30, out var limit))
            return Answer(ResponseData.No("offset and limit must be whole numbers"));
        offset = Math.Max(0, offset);
        limit = Math.Clamp(limit, 1, ScoreRules.MaxLimit);
        var rows = await store.TopAsync(gameId, offset, limit).ConfigureAwait(false);
        var data = new List<PlayerData>(rows.Count);
        foreach (var row in rows) data.Add(Row(gameId, row));
        return Answer(ResponseData.Ok("ok", data));
    }

    private async Task<IResult> UserRank(HttpRequest request)
    {
        if (!KnownGame(One(request.Query, "gId"), out var gameId)) return Answer(ResponseData.No(UnknownGame));
        var uId = One(request.Query, "uId");
        if (!ScoreRules.IsPlayerId(uId)) return Answer(ResponseData.No("unknown uId"));
        var rank = await store.RankAsync(gameId, uId!).ConfigureAwait(false);
        if (rank is not { } r) return Answer(ResponseData.No("no score"));
        return Answer(ResponseData.Ok(r.ToString(CultureInfo.InvariantCulture)));
    }

    private async Task<IResult> Health()
    {
        try
        {
            // Asks the store something real, so a probe sees a lost Redis.
            await store.PlayerExistsAsync(new string('0', ScoreRules.IdLength)).ConfigureAwait(false);
            return Results.Text($"ok {store.kind}");
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            return Results.Text($"store unavailable: {e.GetType().Name}", statusCode: StatusCodes.Status503ServiceUnavailable);
        }
    }

    private static PlayerData Row(int gameId, BoardRow row) => new()
    {
        gId = gameId,
        sValue = row.score,
        uName = row.name,
    };
}
