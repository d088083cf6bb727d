using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Plankora.Protocol;

namespace Plankora.ScoreServer.Tests;

/// <summary>The write limit per client address, the trusted proxies that name it, and the cap on connections.
/// Loopback only, bounded in count and time.</summary>
public sealed class ServerLimitsTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("plankora-limits-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private ScoreServerSettings Settings(Action<ScoreServerSettings>? change = null)
    {
        var s = new ScoreServerSettings { DataDir = Path.Combine(_dir, Guid.NewGuid().ToString("N")), LogRequests = false };
        change?.Invoke(s);
        return s;
    }

    private static HttpClient Client(ScoreServerHost host) => new() { BaseAddress = new Uri(host.baseUrl), Timeout = TimeSpan.FromSeconds(10) };

    private static Task<HttpResponseMessage> Write(HttpClient http, string? forwardedFor = null)
    {
        var request = new HttpRequestMessage(HttpMethod.Post, ScorePaths.Register)
        {
            Content = new FormUrlEncodedContent([KeyValuePair.Create("uId", Guid.NewGuid().ToString("N")), KeyValuePair.Create("uName", "W")]),
        };
        if (forwardedFor is not null) request.Headers.Add("X-Forwarded-For", forwardedFor);
        return http.SendAsync(request);
    }

    [Fact]
    public async Task A_rested_address_gets_its_burst_and_the_rate_and_no_more()
    {
        await using var host = await ScoreServerHost.StartAsync(Settings(s => (s.WriteBurst, s.WritesPerSecond) = (40, 20)), "http://127.0.0.1:0");
        using var http = Client(host);
        Assert.Equal(HttpStatusCode.OK, (await Write(http)).StatusCode);
        await Task.Delay(3000);

        // Eight writers for one second from one address: 40 at once and 20 over the second, give or take one.
        var clock = Stopwatch.StartNew();
        var taken = 0;
        var refused = 0;
        await Task.WhenAll(Enumerable.Range(0, 8).Select(_ => Task.Run(async () =>
        {
            while (clock.Elapsed < TimeSpan.FromSeconds(1))
            {
                using var r = await Write(http);
                Interlocked.Increment(ref r.StatusCode == HttpStatusCode.OK ? ref taken : ref refused);
            }
        })));
        Assert.InRange(taken, 55, 61);
        Assert.True(refused > 0);
    }

    [Fact]
    public async Task Forwarded_addresses_count_only_from_trusted_proxies()
    {
        async Task<int> Taken(ScoreServerHost host, params string[] clients)
        {
            using var http = Client(host);
            var ok = 0;
            foreach (var client in clients)
                for (var i = 0; i < 4; i++)
                    if ((await Write(http, client)).StatusCode == HttpStatusCode.OK) ok++;
            return ok;
        }
        void Small(ScoreServerSettings s) => (s.WriteBurst, s.WritesPerSecond) = (2, 1);

        // Behind a trusted proxy each client has its own bucket, and a client cannot name itself past the proxy.
        await using (var proxied = await ScoreServerHost.StartAsync(Settings(s => { Small(s); s.TrustedProxies = ["127.0.0.1"]; }), "http://127.0.0.1:0"))
        {
            Assert.Equal(2 * 3, await Taken(proxied, "203.0.113.1", "203.0.113.2", "203.0.113.3"));
            Assert.Equal(0, await Taken(proxied, "198.51.100.7, 203.0.113.1"));
        }
        // From anyone else the header is ignored: one bucket for the socket's peer.
        foreach (var trusted in new[] { Array.Empty<string>(), ["10.9.9.9"], ["10.0.0.0/8"] })
        {
            await using var direct = await ScoreServerHost.StartAsync(Settings(s => { Small(s); s.TrustedProxies = trusted; }), "http://127.0.0.1:0");
            Assert.Equal(2, await Taken(direct, "203.0.113.1", "203.0.113.2", "203.0.113.3"));
        }
    }

    [Fact]
    public async Task Connections_past_the_cap_are_closed_and_idle_ones_time_out()
    {
        await using var host = await ScoreServerHost.StartAsync(Settings(s => (s.MaxConnections, s.IdleSeconds) = (32, 1)), "http://127.0.0.1:0");
        var port = new Uri(host.baseUrl).Port;
        var sockets = new List<Socket>();
        try
        {
            for (var i = 0; i < 200; i++)
            {
                var s = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
                await s.ConnectAsync(IPAddress.Loopback, port);
                sockets.Add(s);
            }
            await Task.Delay(500);
            Assert.InRange(sockets.Count(Closed), 200 - 32, 200);

            // Idle past the limit: the server lets go of the rest, and answers a real request again.
            await Task.Delay(3000);
            Assert.Equal(200, sockets.Count(Closed));
            using var http = Client(host);
            Assert.Equal(HttpStatusCode.OK, (await http.GetAsync("/healthz")).StatusCode);
        }
        finally
        {
            foreach (var s in sockets) s.Dispose();
        }
    }

    /// <summary>The server has closed its side: a read returns at once with nothing.</summary>
    private static bool Closed(Socket s)
    {
        try
        {
            return s.Poll(0, SelectMode.SelectRead) && s.Receive(new byte[1], SocketFlags.Peek) == 0;
        }
        catch (SocketException)
        {
            return true;
        }
    }
}
