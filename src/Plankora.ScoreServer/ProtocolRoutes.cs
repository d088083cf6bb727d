using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Mvc;
using Microsoft.AspNetCore.Routing;
using Plankora.Protocol;
using Plankora.ScoreServer.Web;
using Plankora.ScoreStore;

namespace Plankora.ScoreServer;

/// <summary>
/// The six requests of the leaderboard protocol under <see cref="ScorePaths.Root"/>: the fields are bound by the
/// framework from the query or the form and handed to the <see cref="ScoreHandler"/> as text, which checks them.
/// Writes go through the per-address write limit; a store that is down answers 503 at once (see <see cref="RequestLog"/>).
/// </summary>
public static class ProtocolRoutes
{
    public const string WritePolicy = "writes";

    public static void Map(IEndpointRouteBuilder app)
    {
        var group = app.MapGroup(ScorePaths.Root.TrimEnd('/'))
            .AddEndpointFilter(ServerMetrics.NoteAnswer)
            // No cookies, no sessions: a form here carries everything it needs, and nothing to forge.
            .DisableAntiforgery();
        group.MapGet(File(ScorePaths.CheckId), ([FromQuery] string? uId, ScoreHandler h) => h.CheckId(uId));
        group.MapGet(File(ScorePaths.ScoreBoard), ([FromQuery] string? gId, [FromQuery] string? offset, [FromQuery] string? limit, ScoreHandler h) =>
            h.ScoreBoard(gId, offset, limit));
        group.MapGet(File(ScorePaths.UserRank), ([FromQuery] string? gId, [FromQuery] string? uId, ScoreHandler h) => h.UserRank(gId, uId));

        var writes = group.MapGroup("").RequireRateLimiting(WritePolicy);
        writes.MapPost(File(ScorePaths.Register), ([FromForm] string? uId, [FromForm] string? uName, ScoreHandler h) => h.Register(uId, uName));
        writes.MapPost(File(ScorePaths.UpdateUser), ([FromForm] string? uId, [FromForm] string? uName, ScoreHandler h) => h.UpdateUser(uId, uName));
        writes.MapPost(File(ScorePaths.ReportScore), ([FromForm] string? uId, [FromForm] string? gId, [FromForm] string? sValue, ScoreHandler h) =>
            h.ReportScore(uId, gId, sValue));
    }

    private static string File(string path) => path[ScorePaths.Root.Length..];
}
