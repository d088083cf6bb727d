/*
 * Starts a score server in two ways and sends both the same requests, so a difference in routing
 * or form limits fails a test. Start turns the kind from a theory row into a running host, and the
 * tests read its real address from baseUrl. One test walks a table of requests and expected
 * answers; the other posts forms just over and just at the field limit. xUnit builds a new
 * instance for each row, so every case has its own data directory.
 */
using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.Extensions.Logging;
using Plankora.Protocol;

namespace Plankora.ScoreServer.Tests;

/// <summary>
/// A server started with settings given whole and one started from a builder (the standalone program) answer every path and
/// method alike: the same endpoints, form limits and refusals, whichever way they were started.
/// </summary>
public sealed class HostRoutingTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("plankora-routes-").FullName;

    /// <summary>
    /// Runs after the test method has ended, when its await using has already stopped the host that
    /// worked in this directory.
    /// </summary>
    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Only "game" takes the settings path; any other string goes through the builder. Port 0 lets
    /// the system pick a free port.
    /// </summary>
    private Task<ScoreServerHost> Start(string kind)
    {
        var settings = new ScoreServerSettings { DataDir = _dir, LogRequests = false };
        if (kind == "game") return ScoreServerHost.StartAsync(settings, "http://127.0.0.1:0");
        // Empty arguments and a fresh content root keep the builder from picking up the test
        // runner's command line or a settings file in its working directory.
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { Args = [], ContentRootPath = _dir });
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        builder.Logging.ClearProviders();
        return ScoreServerHost.StartAsync(builder, settings);
    }

    [Theory]
    [InlineData("game")]
    [InlineData("standalone")]
    public async Task Paths_match_without_case_or_trailing_slash_and_other_methods_are_refused(string kind)
    {
        await using var host = await Start(kind);
        using var http = new HttpClient { BaseAddress = new Uri(host.baseUrl), Timeout = TimeSpan.FromSeconds(10) };
        // In the table a null allow or type means the header must be absent. Case and one trailing
        // slash are forgiven, so "/HealthZ/" is 200, but "/healthz//" with two is 404.
        var id = Guid.NewGuid().ToString("N");
        (string method, string path, HttpStatusCode status, string? allow, string? type)[] cases =
        [
            ("GET", "/healthz", HttpStatusCode.OK, null, "text/plain; charset=utf-8"),
            ("GET", "/HealthZ/", HttpStatusCode.OK, null, "text/plain; charset=utf-8"),
            ("GET", $"{ScorePaths.CheckId.ToLowerInvariant()}?uId={id}", HttpStatusCode.OK, null, "application/json; charset=utf-8"),
            ("POST", "/healthz", HttpStatusCode.MethodNotAllowed, "GET", null),
            ("HEAD", ScorePaths.ScoreBoard, HttpStatusCode.MethodNotAllowed, "GET", null),
            ("GET", ScorePaths.ReportScore, HttpStatusCode.MethodNotAllowed, "POST", null),
            ("PUT", ScorePaths.Register + "/", HttpStatusCode.MethodNotAllowed, "POST", null),
            ("GET", "/", HttpStatusCode.OK, null, "text/html; charset=utf-8"),
            ("HEAD", "/", HttpStatusCode.OK, null, "text/html; charset=utf-8"),
            ("POST", "/", HttpStatusCode.MethodNotAllowed, "GET,HEAD", null),
            ("GET", "/Metrics/", HttpStatusCode.OK, null, "text/plain; version=0.0.4; charset=utf-8"),
            ("GET", "/index.html", HttpStatusCode.NotFound, null, null),
            ("GET", ScorePaths.Root, HttpStatusCode.NotFound, null, null),
            ("GET", "/healthz//", HttpStatusCode.NotFound, null, null),
        ];
        foreach (var (method, path, status, allow, type) in cases)
        {
            using var r = await http.SendAsync(new HttpRequestMessage(new HttpMethod(method), path));
            // The message names the request, since one test covers the whole table and a bare
            // status would not tell which row failed.
            Assert.True(status == r.StatusCode, $"{method} {path}: {r.StatusCode}");
            // HttpClient files Allow under the content headers even when the body is empty.
            // Joining makes "GET,HEAD" sensitive to order as well as content.
            Assert.Equal(allow, r.Content.Headers.Allow.Count == 0 ? null : string.Join(",", r.Content.Headers.Allow));
            Assert.Equal(type, r.Content.Headers.ContentType?.ToString());
        }
    }

    [Theory]
    [InlineData("game")]
    [InlineData("standalone")]
    public async Task A_form_with_more_fields_than_the_limit_is_no_form(string kind)
    {
        await using var host = await Start(kind);
        using var http = new HttpClient { BaseAddress = new Uri(host.baseUrl), Timeout = TimeSpan.FromSeconds(10) };
        var id = Guid.NewGuid().ToString("N");
        // Two real fields and fifteen fillers make 17, one more than is accepted.
        KeyValuePair<string, string>[] fields = [new("uId", id), new("uName", "Many"), .. Enumerable.Range(0, 15).Select(i => KeyValuePair.Create($"x{i}", "1"))];
        var refused = await http.PostAsync(ScorePaths.Register, new FormUrlEncodedContent(fields));
        Assert.Equal(HttpStatusCode.BadRequest, refused.StatusCode);
        // The first 16 fields, uId, uName and x0 to x13, go through, so the limit lies exactly
        // between 16 and 17.
        var taken = await http.PostAsync(ScorePaths.Register, new FormUrlEncodedContent(fields[..16]));
        Assert.Equal(1, System.Text.Json.JsonSerializer.Deserialize(await taken.Content.ReadAsStringAsync(), ProtocolJson.Default.ResponseData)!.code);
    }
}
