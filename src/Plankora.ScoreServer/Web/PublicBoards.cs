using System.Globalization;
using System.Text;
using Microsoft.AspNetCore.Http;
using Plankora.ScoreStore;

namespace Plankora.ScoreServer.Web;

/// <summary>The page at <c>/</c>: each configured board's top rows, read from the store at each request and rendered on the server.</summary>
public sealed class PublicBoards(IScoreStore store, ScoreServerSettings settings, TimeProvider? clock = null)
{
    public const string Path = "/";
    public const int Rows = 100;

    private readonly int[] _games = [.. settings.GameIds.Distinct()];
    private readonly TimeProvider _clock = clock ?? TimeProvider.System;

    /// <summary>
    /// The boards in the configured order. A row carries the date the store kept and, once the store keeps one, its
    /// verified mark (<see cref="PageEntry.verified"/>); a board of the day the store offers goes in this list as one
    /// more <see cref="PageBoard"/>, and the page shows it with no change of its own.
    /// </summary>
    public async Task<IReadOnlyList<PageBoard>> LoadAsync()
    {
        var boards = new List<PageBoard>(_games.Length);
        foreach (var game in _games)
        {
            var rows = await store.TopAsync(game, 0, Rows).ConfigureAwait(false);
            var entries = new PageEntry[rows.Count];
            for (var i = 0; i < rows.Count; i++) entries[i] = new PageEntry(i + 1, rows[i].name, rows[i].score, rows[i].reached);
            var id = game.ToString(CultureInfo.InvariantCulture);
            boards.Add(new PageBoard("board-" + id, settings.BoardTitles.TryGetValue(game, out var title) ? title : "Board " + id, entries));
        }
        return boards;
    }

    /// <summary>The page; while the store is down, 503 at once with a page that says so (as the protocol's routes answer).</summary>
    public async Task Serve(HttpContext context)
    {
        var now = _clock.GetUtcNow().UtcDateTime;
        string html;
        var response = context.Response;
        try
        {
            html = BoardPage.Render(await LoadAsync().ConfigureAwait(false), now);
        }
        catch (StoreUnavailableException e)
        {
            context.RequestServices.GetService<RequestLog>()?.StoreDown(e);
            html = BoardPage.Unavailable(now);
            response.StatusCode = StatusCodes.Status503ServiceUnavailable;
            response.Headers.RetryAfter = "5";
        }
        var bytes = Encoding.UTF8.GetBytes(html);
        response.ContentType = BoardPage.ContentType;
        response.ContentLength = bytes.Length;
        response.Headers.ContentSecurityPolicy = BoardPage.ContentSecurityPolicy;
        response.Headers.XContentTypeOptions = "nosniff";
        response.Headers.CacheControl = "no-cache";
        if (HttpMethods.IsHead(context.Request.Method)) return;
        await response.Body.WriteAsync(bytes, context.RequestAborted).ConfigureAwait(false);
    }
}
