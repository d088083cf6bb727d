/*
 * Starts a score server inside the bench, loads it through its own HTTP address and prints latency
 * figures. Run reads the options and calls RunStore for one store after the other. RunStore seeds
 * the board, has StoreAlone time direct calls, then calls Drive twice, first as a discarded
 * warm-up and then for the figures that Report prints. Seeding and requests both derive a player's
 * id from an index through Id, so lookups name seeded players. The share of reports is a static
 * field that has to be set before Drive starts.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using Plankora.ScoreServer;
using Plankora.ScoreServer.Protocol;
using Plankora.ScoreServer.Storage;

namespace Plankora.Bench;

/// <summary>
/// The score server under load over loopback HTTP: seeds a board of many players, then many concurrent
/// clients send 90 % reads (a 30-row page, at the top or deep in the board, and own ranks) and 10 % score
/// reports for a fixed time. Prints throughput and p50/p99 per kind of request, for SQLite and for Redis.
/// The server runs in this process beside the clients, with its write limit raised for the run.
/// </summary>
public static class ServerScenario
{
    private const int GameId = 2020081401;
    private enum Kind { TopPage, DeepPage, Rank, Report }
    private static int _reportShare = 10;

    public static int Run(string[] args)
    {
        var players = Option(args, "--players", 1_000_000);
        var seconds = Option(args, "--seconds", 10);
        var clients = Option(args, "--clients", 64);
        var store = OptionText(args, "--store", "both");
        // Zero is a legal share and gives a run of reads alone; 100 leaves only reports.
        _reportShare = Math.Clamp(Option(args, "--reports", 10, allowZero: true), 0, 100);
        Console.WriteLine($"score server: {players:N0} players, {clients} clients, {seconds} s per store, {Environment.ProcessorCount} cores");
        var rc = 0;
        if (store is "both" or "sqlite") rc |= RunStore("sqlite", players, seconds, clients).GetAwaiter().GetResult();
        if (store is "both" or "redis") rc |= RunStore("redis", players, seconds, clients).GetAwaiter().GetResult();
        return rc;
    }

    /// <summary>
    /// Returns 0 for a skipped run or one without errors, and 1 if any timed request failed. The
    /// host is declared inside the try, so it is disposed before the finally block stops
    /// redis-server and deletes the data folder.
    /// </summary>
    private static async Task<int> RunStore(string kind, int players, int seconds, int clients)
    {
        var dir = Directory.CreateTempSubdirectory("plankora-bench-scores-").FullName;
        Process? redis = null;
        try
        {
            var settings = new ScoreServerSettings
            {
                Store = kind,
                DataDir = dir,
                LogRequests = false,
                WritesPerSecond = 10_000_000,
                WriteBurst = 10_000_000,
            };
            if (kind == "redis")
            {
                redis = StartRedis(dir, out var port);
                if (redis is null)
                {
                    Console.WriteLine("redis: redis-server is not installed, skipped");
                    return 0;
                }
                settings.Redis = $"127.0.0.1:{port}";
            }

            await using var host = await ScoreServerHost.StartAsync(settings, "http://127.0.0.1:0");
            var seed = Stopwatch.StartNew();
            await host.store.ImportAsync(Enumerable.Range(0, players).Select(i => new ImportRow(Id(i), $"Player {i:x6}", GameId, ScoreOf(i))));
            Console.WriteLine($"{kind}: seeded {players:N0} players in {seed.Elapsed.TotalSeconds:F1} s");
            if (host.store is SqliteScoreStore)
            {
                // The positions are rebuilt from the table at every start: time it at this size.
                var rebuild = Stopwatch.StartNew();
                await using (SqliteScoreStore.Open(dir)) { }
                Console.WriteLine($"{kind}: reopening the file and rebuilding the positions took {rebuild.Elapsed.TotalMilliseconds:F0} ms");
            }

            await StoreAlone(kind, host.store, players);

            // Allows as many connections as there are clients, so no request has to queue for a
            // connection another client holds.
            using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = clients, PooledConnectionLifetime = TimeSpan.FromMinutes(10) })
            {
                BaseAddress = new Uri(host.baseUrl),
                Timeout = TimeSpan.FromSeconds(30),
            };
            // Two seconds of load with throwaway lists and a throwaway error counter: neither its
            // times nor its errors reach the result.
            await Drive(http, players, 2, clients, new List<(Kind, double)>[clients], new int[1]);
            var samples = new List<(Kind kind, double ms)>[clients];
            var errors = new int[1];
            // Clients finish the request in hand after the deadline, so throughput is divided by
            // the measured time and not by the requested seconds.
            var clock = Stopwatch.StartNew();
            await Drive(http, players, seconds, clients, samples, errors);
            var elapsed = clock.Elapsed.TotalSeconds;
            Report(kind, samples, errors[0], elapsed);
            return errors[0] == 0 ? 0 : 1;
        }
        finally
        {
            if (redis is not null)
            {
                redis.Kill();
                redis.WaitForExit(5000);
                redis.Dispose();
            }
            try
            {
                Directory.Delete(dir, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    /// <summary>The store's own cost per call, without HTTP: what the positions index buys.</summary>
    private static async Task StoreAlone(string kind, IScoreStore store, int players)
    {
        var random = new Random(5);
        var rank = new double[4000];
        var top = new double[4000];
        var deep = new double[4000];
        for (var i = 0; i < rank.Length; i++)
        {
            var t = Stopwatch.GetTimestamp();
            await store.RankAsync(GameId, Id(random.Next(players)));
            rank[i] = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
            t = Stopwatch.GetTimestamp();
            await store.TopAsync(GameId, 0, 30);
            top[i] = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
            t = Stopwatch.GetTimestamp();
            // With 1,000,000 players the offset runs from 0 to 999,969, so a full page of 30
            // remains; with 30 players or fewer it is 0.
            await store.TopAsync(GameId, random.Next(Math.Max(1, players - 30)), 30);
            deep[i] = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
        }
        foreach (var (name, ms) in new[] { ("own rank", rank), ("top page", top), ("deep page", deep) })
        {
            // The first 500 calls are dropped as warm-up, which has to happen before sorting,
            // while the array is still in call order. The median of the 3500 left is at index
            // 1749, and the factor 1000 turns ms into µs.
            var sorted = ms.Skip(500).Order().ToArray();
            Console.WriteLine($"{kind}: store alone, one caller: {name,-9} p50 {Percentile(sorted, 0.5) * 1000,7:F0} µs  p99 {Percentile(sorted, 0.99) * 1000,7:F0} µs");
        }
    }

    /// <summary>
    /// Each client is a closed loop that sends its next request only after the last one has ended.
    /// It writes only to its own slot of samples, which therefore needs at least as many slots as
    /// clients and no lock; the error counter is shared and goes through Interlocked.
    /// </summary>
    private static Task Drive(HttpClient http, int players, int seconds, int clients, List<(Kind, double)>[] samples, int[] errors)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        return Task.WhenAll(Enumerable.Range(0, clients).Select(c => Task.Run(async () =>
        {
            var random = new Random(c * 7919 + 1);
            var mine = samples[c] = new List<(Kind, double)>(1 << 16);
            while (DateTime.UtcNow < until)
            {
                // Reads split a third top pages, a sixth deep pages, half own ranks; the rest are reports.
                var roll = random.Next(100);
                var reads = 100 - _reportShare;
                // At the default share reads is 90: rolls 0 to 29 are top pages, 30 to 44 deep
                // pages, 45 to 89 own ranks and 90 to 99 reports.
                var kind = roll >= reads ? Kind.Report : roll < reads / 3 ? Kind.TopPage : roll < reads / 2 ? Kind.DeepPage : Kind.Rank;
                var player = random.Next(players);
                var start = Stopwatch.GetTimestamp();
                HttpResponseMessage response;
                try
                {
                    response = kind switch
                    {
                        Kind.TopPage => await http.GetAsync($"{ScorePaths.ScoreBoard}?gId={GameId}&offset=0&limit=30"),
                        Kind.DeepPage => await http.GetAsync($"{ScorePaths.ScoreBoard}?gId={GameId}&offset={random.Next(Math.Max(1, players - 30))}&limit=30"),
                        Kind.Rank => await http.GetAsync($"{ScorePaths.UserRank}?gId={GameId}&uId={Id(player)}"),
                        _ => await http.PostAsync(ScorePaths.ReportScore, new FormUrlEncodedContent(
                        [
                            KeyValuePair.Create("uId", Id(player)),
                            KeyValuePair.Create("gId", GameId.ToString(CultureInfo.InvariantCulture)),
                            KeyValuePair.Create("sValue", random.Next(1_000_000).ToString(CultureInfo.InvariantCulture)),
                        ])),
                    };
                    // The body is read before the time is taken, so its transfer counts. A wrong
                    // answer raises the error count but still leaves a sample.
                    var body = await response.Content.ReadAsStringAsync();
                    if (response.StatusCode != HttpStatusCode.OK || !body.Contains("\"code\":1", StringComparison.Ordinal)) Interlocked.Increment(ref errors[0]);
                }
                catch (HttpRequestException)
                {
                    // A request that failed in transport counts as an error and leaves no sample.
                    Interlocked.Increment(ref errors[0]);
                    continue;
                }
                mine.Add((kind, Stopwatch.GetElapsedTime(start).TotalMilliseconds));
            }
        })));
    }

    private static void Report(string store, List<(Kind kind, double ms)>[] samples, int errors, double seconds)
    {
        var all = samples.SelectMany(s => s).ToList();
        Console.WriteLine($"{store}: {all.Count:N0} requests in {seconds:F1} s = {all.Count / seconds:N0} requests/s, {errors} errors");
        Console.WriteLine($"  {"kind",-10} {"count",10} {"p50 ms",8} {"p99 ms",8} {"max ms",8}");
        foreach (var kind in Enum.GetValues<Kind>())
        {
            var ms = all.Where(s => s.kind == kind).Select(s => s.ms).Order().ToArray();
            // Percentile and the last-element index would throw on an empty array, which is what
            // reports have under --reports 0.
            if (ms.Length == 0) continue;
            Console.WriteLine($"  {Name(kind),-10} {ms.Length,10:N0} {Percentile(ms, 0.50),8:F2} {Percentile(ms, 0.99),8:F2} {ms[^1],8:F2}");
        }
    }

    private static string Name(Kind k) => k switch
    {
        Kind.TopPage => "top page",
        Kind.DeepPage => "deep page",
        Kind.Rank => "own rank",
        _ => "report",
    };

    /// <summary>
    /// Nearest-rank percentile of an ascending array that must not be empty. With 10 values, 0.5
    /// gives rank 5, index 4, and 0.99 rounds 9.9 up to rank 10, index 9.
    /// </summary>
    private static double Percentile(double[] sorted, double p) => sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(p * sorted.Length) - 1)];

    private static string Id(int i) => i.ToString("x32", CultureInfo.InvariantCulture);

    // Spread over 0..10^6 with many ties, as real boards have.
    private static int ScoreOf(int i) => (int)((uint)(i * 2654435761u) % 1_000_000u);

    /// <summary>
    /// Gives null when the program cannot be launched, which the caller treats as a skip, and
    /// throws when it launches but never accepts a connection.
    /// </summary>
    private static Process? StartRedis(string dir, out int port)
    {
        // Binding to port 0 finds a free port; the listener has to let go of it before
        // redis-server can bind it.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        var psi = new ProcessStartInfo("redis-server") { UseShellExecute = false, RedirectStandardOutput = true, WorkingDirectory = dir };
        foreach (var a in new[] { "--port", port.ToString(CultureInfo.InvariantCulture), "--bind", "127.0.0.1", "--save", "", "--appendonly", "no" })
            psi.ArgumentList.Add(a);
        Process p;
        try
        {
            p = Process.Start(psi)!;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return null;
        }
        p.OutputDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        // Connecting is the readiness test: 200 tries with 25 ms after each failure allow at least
        // 5 s. The probe connection is closed on return.
        for (var i = 0; i < 200; i++)
        {
            try
            {
                using var c = new TcpClient();
                c.Connect(IPAddress.Loopback, port);
                return p;
            }
            catch (SocketException)
            {
                Thread.Sleep(25);
            }
        }
        // The caller has not received the process yet, so its finally block could not stop it.
        p.Kill();
        throw new InvalidOperationException("redis-server did not start");
    }

    /// <summary>
    /// A missing, unparsable or non-positive value gives the fallback, so --clients 0 means 64;
    /// allowZero lets an exact 0 through.
    /// </summary>
    private static int Option(string[] args, string name, int fallback, bool allowZero = false)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], CultureInfo.InvariantCulture, out var v) && (v > 0 || (allowZero && v == 0)) ? v : fallback;
    }

    /// <summary>
    /// Takes the next argument as it stands, without checking it; a name in last place gives the
    /// fallback.
    /// </summary>
    private static string OptionText(string[] args, string name, string fallback)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : fallback;
    }
}
