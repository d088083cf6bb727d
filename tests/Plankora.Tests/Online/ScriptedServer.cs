/*
 * Plays the score server for the tests over real HTTP, with answers they write beforehand. Start
 * brings the server up on a free port, On queues answers by file name, and link gives the game its
 * address. Handle records each request in seen, then sends the next answer, and To picks the
 * recorded requests for one file. Requests are handled on server threads while the test reads and
 * scripts, so the shared collections are concurrent ones.
 */
using System.Collections.Concurrent;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Plankora.Tests.Online;

/// <summary>One request as the scripted server saw it.</summary>
internal sealed record Seen(string method, string path, Dictionary<string, string> query, List<KeyValuePair<string, string>> form)
{
    /// <summary>
    /// Throws when the field was not sent; of several with the same key the first counts.
    /// </summary>
    public string Form(string key) => form.First(f => f.Key == key).Value;
}

/// <summary>
/// A real HTTP server on a loopback port that answers each protocol path from a script: a queue of answers per
/// path (the last one repeats), and records every request it saw.
/// </summary>
internal sealed class ScriptedServer : IAsyncDisposable
{
    private readonly WebApplication _app;
    private readonly ConcurrentDictionary<string, ConcurrentQueue<Answer>> _script = new();
    /// <summary>
    /// The answer last taken from each queue, given again once that queue is empty.
    /// </summary>
    private readonly ConcurrentDictionary<string, Answer> _last = new();
    public readonly ConcurrentQueue<Seen> seen = new();

    public string baseUrl { get; }

    /// <summary>What one request gets: status, body and a delay before the answer.</summary>
    public sealed record Answer(int status, string body, TimeSpan delay = default);

    private ScriptedServer(WebApplication app, string baseUrl)
    {
        _app = app;
        this.baseUrl = baseUrl;
    }

    public static ScriptedServer Start()
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        builder.Logging.ClearProviders();
        var app = builder.Build();
        ScriptedServer? self = null;
        // self is still null here and is set by the return below, before the caller learns the
        // address.
        app.Run(async context => await self!.Handle(context));
        app.StartAsync().GetAwaiter().GetResult();
        // The real port is known only once the server has started, so it is read after StartAsync.
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        return self = new ScriptedServer(app, address);
    }

    public ScoreServerLink link => ScoreServerLink.Remote(baseUrl);

    /// <summary>Queues answers for requests whose path ends with <paramref name="file"/> ("CheckUniqueId.php", ...).</summary>
    public ScriptedServer On(string file, params Answer[] answers)
    {
        // A later call for the same file adds to its queue instead of replacing it.
        var q = _script.GetOrAdd(file, _ => new ConcurrentQueue<Answer>());
        foreach (var a in answers) q.Enqueue(a);
        return this;
    }

    public ScriptedServer On(string file, params string[] bodies) => On(file, bodies.Select(b => new Answer(200, b)).ToArray());

    /// <summary>
    /// A copy in order of arrival, so index 0 is the first request; later ones do not appear in it.
    /// </summary>
    public List<Seen> To(string file) => seen.Where(s => s.path.EndsWith(file, StringComparison.Ordinal)).ToList();

    private async Task Handle(HttpContext context)
    {
        var path = context.Request.Path.Value ?? "";
        var form = new List<KeyValuePair<string, string>>();
        // Reading a form from a request without one would throw, so such requests keep an empty
        // list.
        if (context.Request.HasFormContentType)
            foreach (var (k, v) in await context.Request.ReadFormAsync()) form.Add(KeyValuePair.Create(k, v.ToString()));
        // Recorded before any delay or answer, so a test can see a request whose answer is still
        // on its way.
        seen.Enqueue(new Seen(context.Request.Method, path, context.Request.Query.ToDictionary(q => q.Key, q => q.Value.ToString()), form));

        var file = path[(path.LastIndexOf('/') + 1)..];
        Answer answer;
        // Two queued answers A and B serve requests as A, B, B, B. A file with no script gets 404.
        if (_script.TryGetValue(file, out var q) && q.TryDequeue(out var next)) _last[file] = answer = next;
        else if (!_last.TryGetValue(file, out answer!)) answer = new Answer(404, "");
        if (answer.delay > TimeSpan.Zero)
        {
            try
            {
                await Task.Delay(answer.delay, context.RequestAborted);
            }
            catch (OperationCanceledException)
            {
                // The client has gone during the delay, so nothing is written.
                return;
            }
        }
        context.Response.StatusCode = answer.status;
        context.Response.ContentType = "application/json";
        await context.Response.WriteAsync(answer.body);
    }

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync();
        await _app.DisposeAsync();
    }
}
