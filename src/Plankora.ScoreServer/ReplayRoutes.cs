using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.AspNetCore.Mvc;
using Microsoft.AspNetCore.Routing;
using Plankora.Protocol;
using Plankora.ScoreStore;

namespace Plankora.ScoreServer;

/// <summary>
/// The two requests of verified scores: a report that carries its replay (a write, through the write limit, with
/// room for the file the other requests do not get) and a kept replay by its id.
/// </summary>
public static class ReplayRoutes
{
    // The form's other fields and their encoding around the file.
    private const int FormOverhead = 1024;

    public static void Map(IEndpointRouteBuilder app)
    {
        var group = app.MapGroup(ScorePaths.Root.TrimEnd('/'))
            .DisableAntiforgery();
        group.MapGet(File(ScorePaths.Replay), ([FromQuery] string? sId, ScoreHandler h) => h.Replay(sId));
        group.MapPost(File(ScorePaths.ReportReplay), ReportReplay).RequireRateLimiting(ProtocolRoutes.WritePolicy);
    }

    private static async Task<IResult> ReportReplay(HttpContext context, ScoreHandler h)
    {
        // A replay (url-encoded, up to three bytes a byte) is larger than any other request's body.
        var limit = VerifiedBoards.MaxReplayBytes * 3L + FormOverhead;
        if (context.Features.Get<IHttpMaxRequestBodySizeFeature>() is { IsReadOnly: false } size) size.MaxRequestBodySize = limit;
        context.Features.Set<IFormFeature>(new FormFeature(context.Request, new FormOptions
        {
            ValueCountLimit = 8,
            KeyLengthLimit = 64,
            ValueLengthLimit = (int)limit,
            MultipartBodyLengthLimit = limit,
        }));
        IFormCollection form;
        try
        {
            form = await context.Request.ReadFormAsync(context.RequestAborted).ConfigureAwait(false);
        }
        catch (Exception e) when (e is InvalidDataException or IOException or BadHttpRequestException or InvalidOperationException)
        {
            return TypedResults.Json(ResponseData.No("the form could not be read: " + e.Message), ProtocolJson.Default.ResponseData, statusCode: StatusCodes.Status400BadRequest);
        }
        var answer = await h.ReportReplay(form["uId"], form["gId"], form["sValue"], form["replay"]).ConfigureAwait(false);
        return TypedResults.Json(answer, ProtocolJson.Default.ResponseData);
    }

    private static string File(string path) => path[ScorePaths.Root.Length..];
}
