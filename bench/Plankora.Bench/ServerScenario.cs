/*
 * Seeds a fresh store, runs the score server on it as a child process and measures it with many
 * HTTP clients. Run picks the store and the loads; each load starts its own server on the same
 * store, drives it through Timed, and prints sorted latencies and, for reads and plain reports,
 * the /metrics difference. Player ids and seeded scores are computed from the player's index, so
 * clients can name existing players without a lookup. Client tasks write only to their own array
 * slot, while counters shared between them are one-element arrays changed with Interlocked.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using Microsoft.Data.Sqlite;
using Plankora.Protocol;
using Plankora.ScoreStore;

namespace Plankora.Bench;

/// <summary>
/// The standalone score server, started as its own process on a board seeded here, under clients in this process,
/// each from its own loopback address (127.0.0.2, 127.0.0.3, ...) so the server's per-address write limit stays on
/// as it is shipped. Two loads: "reads" (what the rank screen sends: a top-30 page and an own rank, back to back,
/// as fast as each client can) and "reports" (score reports at the allowed 20 a second per address; afterwards the
/// server is killed and every acknowledged report is looked for in the file).
/// </summary>
public static class ServerScenario
{
    /// <summary>
    /// The board that is seeded, read and reported to; the replay load uses the day's own id
    /// instead.
    /// </summary>
    private const int GameId = 2020081401;
    /// <summary>
    /// Sends of one client are 1000 / 20 = 50 ms apart. The sample lists' capacity and each
    /// client's stretch of players in ReplayReports follow from it too.
    /// </summary>
    private const int ReportsPerSecond = 20;

    public static int Run(string[] args)
    {
        var players = Option(args, "--players", 1_000_000);
        var seconds = Option(args, "--seconds", 10);
        var clients = Math.Clamp(Option(args, "--clients", 64), 1, 250);
        var load = OptionText(args, "--load", "both");
        var kind = OptionText(args, "--store", "sqlite");
        var server = OptionText(args, "--server", "") is { Length: > 0 } s ? Path.GetFullPath(s) : DefaultServer();
        var root = OptionText(args, "--dir", "") is { Length: > 0 } d ? d : Path.Combine(RepoRoot() ?? Path.GetTempPath(), "bench", "obj", "server-runs");
        Directory.CreateDirectory(root);
        // Process id and clock ticks give each run a folder of its own, which matters because the
        // finally block deletes it with all its contents.
        var dir = Path.Combine(root, $"run-{Environment.ProcessId}-{DateTime.UtcNow.Ticks}");
        Directory.CreateDirectory(dir);
        Console.WriteLine($"score server {server}");
        Console.WriteLine($"{players:N0} players, {clients} clients (one loopback address each), {seconds} s a load, {Environment.ProcessorCount} cores");
        Console.WriteLine($"board file in {dir} on {FileSystem(dir)}");
        Process? redis = null;
        try
        {
            var seed = Stopwatch.StartNew();
            // Staying empty means SQLite: Reports goes by its length to decide whether there is a
            // file to look the scores up in.
            string[] storeArgs = [];
            if (kind == "redis")
            {
                redis = StartRedis(dir, out var port);
                if (redis is null)
                {
                    Console.WriteLine("redis: redis-server is not installed, skipped");
                    return 0;
                }
                storeArgs = ["--store", "redis", "--redis", $"127.0.0.1:{port}"];
                SeedRedisAsync($"127.0.0.1:{port}", players).GetAwaiter().GetResult();
            }
            else
            {
                SeedAsync(dir, players).GetAwaiter().GetResult();
            }
            Console.WriteLine($"{kind}: seeded in {seed.Elapsed.TotalSeconds:F1} s");
            var rc = 0;
            // Reads go first under "both", so they meet the board as seeded, before reports raise
            // scores. The replay load runs only when named.
            if (load is "both" or "reads") rc |= Reads(server, dir, storeArgs, players, clients, seconds).GetAwaiter().GetResult();
            if (load is "both" or "reports") rc |= Reports(server, dir, storeArgs, players, clients, seconds).GetAwaiter().GetResult();
            if (load is "replays") rc |= ReplayReports(server, dir, storeArgs, players, clients, seconds).GetAwaiter().GetResult();
            return rc;
        }
        finally
        {
            // Redis has the run folder as its working directory, so it is ended before the folder
            // is deleted.
            if (redis is not null)
            {
                redis.Kill();
                redis.WaitForExit(5000);
                redis.Dispose();
            }
            // Clearing up is best effort: a folder that cannot be deleted with an IOException
            // stays behind and does not change the run's result.
            try
            {
                Directory.Delete(dir, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    private static async Task SeedAsync(string dir, int players)
    {
        // The store is disposed before the server starts, so the server process opens a file this
        // process has finished with. The rows are generated as the import consumes them: player
        // 255 is "Player 0000ff".
        var store = SqliteScoreStore.Open(dir);
        await store.ImportAsync(Enumerable.Range(0, players).Select(i => new ImportRow(Id(i), $"Player {i:x6}", GameId, ScoreOf(i))));
        await store.DisposeAsync();
    }

    private static async Task SeedRedisAsync(string address, int players)
    {
        await using var store = await Plankora.ScoreServer.RedisScoreStore.ConnectAsync(address);
        await store.ImportAsync(Enumerable.Range(0, players).Select(i => new ImportRow(Id(i), $"Player {i:x6}", GameId, ScoreOf(i))));
    }

    private static async Task<int> Reads(string exe, string dir, string[] storeArgs, int players, int clients, int seconds)
    {
        using var server = ServerProcess.Start(exe, dir, storeArgs);
        var http = Clients(server.baseUrl, clients);
        try
        {
            // A two-second warm-up. Its samples and errors go to throwaway arrays, and it ends
            // before the first scrape and the clock, so it shows in none of the figures.
            await ReadLoop(http, players, 2, new List<double>[clients], new List<double>[clients], new int[1]);
            var top = new List<double>[clients];
            var rank = new List<double>[clients];
            var errors = new int[1];
            var scraped = await MetricsScrape.TakeAsync(server.baseUrl);
            var clock = Stopwatch.StartNew();
            await ReadLoop(http, players, seconds, top, rank, errors);
            var elapsed = clock.Elapsed.TotalSeconds;
            // Taken after the elapsed time is read, so the scrape does not lower the request rate.
            var moved = await MetricsScrape.TakeAsync(server.baseUrl);
            var t = Sorted(top);
            var r = Sorted(rank);
            // Requests are counted by their samples. One that failed with HttpRequestException has
            // left no sample and appears only among the errors.
            Console.WriteLine($"reads: {t.Length + r.Length:N0} requests in {elapsed:F1} s = {(t.Length + r.Length) / elapsed:N0} requests/s, {errors[0]} errors");
            Line("top 30", t);
            Line("own rank", r);
            MetricsScrape.PrintMoves(scraped, moved);
            return errors[0] == 0 ? 0 : 1;
        }
        finally
        {
            foreach (var h in http) h.Dispose();
        }
    }

    private static Task ReadLoop(HttpClient[] http, int players, int seconds, List<double>[] top, List<double>[] rank, int[] errors)
    {
        // The deadline is checked only between pairs of requests, so a pair begun in time is
        // finished and the loop runs slightly over; callers therefore divide by measured time.
        var until = DateTime.UtcNow.AddSeconds(seconds);
        return Task.WhenAll(Enumerable.Range(0, http.Length).Select(c => Task.Run(async () =>
        {
            // Seeding by client number makes each client ask for the same sequence of players in
            // every run.
            var random = new Random(c * 7919 + 1);
            var tops = top[c] = new List<double>(1 << 16);
            var ranks = rank[c] = new List<double>(1 << 16);
            while (DateTime.UtcNow < until)
            {
                // Each answer is awaited before the next request goes out, so a slower server also
                // gets fewer requests. Anything but code 1 is an error here, HTTP statuses
                // included.
                if (await Timed(http[c], $"{ScorePaths.ScoreBoard}?gId={GameId}&offset=0&limit=30", null, tops) != 1) Interlocked.Increment(ref errors[0]);
                if (await Timed(http[c], $"{ScorePaths.UserRank}?gId={GameId}&uId={Id(random.Next(players))}", null, ranks) != 1) Interlocked.Increment(ref errors[0]);
            }
        })));
    }

    private static async Task<int> Reports(string exe, string dir, string[] storeArgs, int players, int clients, int seconds)
    {
        // Not a using declaration, because the server is killed midway; the finally block still
        // covers a load that throws before that point.
        var server = ServerProcess.Start(exe, dir, storeArgs);
        var http = Clients(server.baseUrl, clients);
        var acked = new Dictionary<string, int>[clients];
        var times = new List<double>[clients];
        var refused = new int[1];
        var errors = new int[1];
        try
        {
            var scraped = await MetricsScrape.TakeAsync(server.baseUrl);
            var randoms = new Random[clients];
            // Each slot is filled before the tasks start. A Random is not thread-safe, but Paced
            // awaits one send before the client's next, so each instance has one user at a time.
            for (var c = 0; c < clients; c++)
            {
                randoms[c] = new Random(c * 31 + 7);
                acked[c] = [];
                times[c] = new List<double>(seconds * ReportsPerSecond + 8);
            }
            var started = DateTime.UtcNow;
            // Scores start 100,000 apart per client and grow by one per send: client 3's fifth
            // report (n = 4) carries 2,300,004.
            await Paced(clients, seconds, async (c, n) =>
            {
                var uId = Id(randoms[c].Next(players));
                // Above every seeded score, rising: each report is a new best and a real write.
                var score = 2_000_000 + c * 100_000 + n;
                var code = await Timed(http[c], ScorePaths.ReportScore, [KeyValuePair.Create("uId", uId), KeyValuePair.Create("gId", GameId.ToString(CultureInfo.InvariantCulture)), KeyValuePair.Create("sValue", score.ToString(CultureInfo.InvariantCulture))], times[c]);
                var mine = acked[c];
                // Only acknowledged scores are remembered, since only those must survive the kill.
                // The same player can be drawn again, so the highest one is kept. A 429 is counted
                // apart and does not fail the run.
                if (code == 1) mine[uId] = Math.Max(score, mine.GetValueOrDefault(uId));
                else if (code == 429) Interlocked.Increment(ref refused[0]);
                else Interlocked.Increment(ref errors[0]);
            });
            var elapsed = (DateTime.UtcNow - started).TotalSeconds;
            // Has to come before the kill, while the server can still answer.
            var moved = await MetricsScrape.TakeAsync(server.baseUrl);
            // Killed, not stopped: what the server acknowledged must already be in the file.
            server.Kill();
            var all = Sorted(times);
            var count = acked.Sum(a => a.Count);
            Console.WriteLine($"reports: {all.Length:N0} sent in {elapsed:F1} s ({all.Length / elapsed:N0}/s, {ReportsPerSecond}/s per address), {refused[0]} refused with 429, {errors[0]} errors");
            Line("report", all);
            MetricsScrape.PrintMoves(scraped, moved);
            if (storeArgs.Length > 0)
            {
                // On Redis what is on disk is Redis's own persistence (see docs/score-server.md).
                Console.WriteLine($"{count:N0} players' bests acknowledged; their durability is Redis's, not looked up");
                return errors[0] == 0 ? 0 : 1;
            }
            // Opens the database only once the server process is gone, so what it finds is what
            // the killed server left behind.
            var missing = Missing(dir, acked);
            Console.WriteLine($"after SIGKILL: {count:N0} players' acknowledged bests looked up in the file, {missing} missing");
            return errors[0] == 0 && missing == 0 ? 0 : 1;
        }
        finally
        {
            foreach (var h in http) h.Dispose();
            server.Dispose();
        }
    }

    /// <summary>
    /// Every client sends for <paramref name="seconds"/>, each at the allowed rate per address, their starts spread
    /// over the first period; <paramref name="send"/> is given the client and how many it has sent before.
    /// </summary>
    private static Task Paced(int clients, int seconds, Func<int, int, Task> send) =>
        Task.WhenAll(Enumerable.Range(0, clients).Select(c => Task.Run(async () =>
        {
            var clock = Stopwatch.StartNew();
            // Client 32 of 64 starts at 50 * 32 / 64 = 25 ms, so the clients' sends interleave
            // instead of arriving in bursts.
            var offset = TimeSpan.FromMilliseconds(1000.0 / ReportsPerSecond * c / clients);
            for (var n = 0; ; n++)
            {
                // Due times count from the start, not from the previous send, so a client held up
                // by a slow answer sends at once until it has caught up. The end is tested on the
                // due time as well: 10 s gives 200 sends per client, and a slow server stretches
                // the run rather than cutting that number.
                var due = offset + TimeSpan.FromSeconds((double)n / ReportsPerSecond);
                if (due.TotalSeconds >= seconds) break;
                var wait = due - clock.Elapsed;
                if (wait > TimeSpan.Zero) await Task.Delay(wait);
                await send(c, n);
            }
        })));

    /// <summary>
    /// Reports with their replay at the allowed rate per address, on today's daily board: everyone plays the day's
    /// start, so one real game's replay (verified in full by the server each time) is every player's, and each report
    /// is a new player's first score there, a real write.
    /// </summary>
    private static async Task<int> ReplayReports(string exe, string dir, string[] storeArgs, int players, int clients, int seconds)
    {
        // Read once, so that the start state, the game id and the printed date all belong to the
        // same day.
        var day = DailyChallenge.Today(TimeProvider.System);
        var replay = Plankora.ScoreServer.Tests.ReplayMaker.Play(DailyChallenge.Mode, DailyChallenge.StartState(day));
        var text = replay.ToText();
        var gameId = DailyChallenge.GameId(day).ToString(CultureInfo.InvariantCulture);
        var score = replay.finalScore.ToString(CultureInfo.InvariantCulture);
        Console.WriteLine($"replay: {replay.moveCount} drops, {text.Length} bytes, score {score}, on the daily of {DailyChallenge.DateText(day)}");
        using var server = ServerProcess.Start(exe, dir, storeArgs);
        var http = Clients(server.baseUrl, clients);
        var times = new List<double>[clients];
        var refused = new int[1];
        var errors = new int[1];
        try
        {
            for (var c = 0; c < clients; c++) times[c] = new List<double>(seconds * ReportsPerSecond + 8);
            var started = DateTime.UtcNow;
            // With 10 s at 20/s a stretch is 200 players, so client 2's sixth send (n = 5) is
            // player 405. Players stay distinct while clients * seconds * 20 does not exceed the
            // seeded number; beyond that the modulo wraps round to the first ones.
            await Paced(clients, seconds, async (c, n) =>
            {
                // Seeded players, each client its own stretch of them, each once.
                var uId = Id((c * seconds * ReportsPerSecond + n) % players);
                var code = await Timed(http[c], ScorePaths.ReportReplay, [KeyValuePair.Create("uId", uId), KeyValuePair.Create("gId", gameId), KeyValuePair.Create("sValue", score), KeyValuePair.Create("replay", text)], times[c]);
                if (code == 429) Interlocked.Increment(ref refused[0]);
                else if (code != 1) Interlocked.Increment(ref errors[0]);
            });
            var elapsed = (DateTime.UtcNow - started).TotalSeconds;
            var all = Sorted(times);
            Console.WriteLine($"reports with replays: {all.Length:N0} sent in {elapsed:F1} s ({all.Length / elapsed:N0}/s, {ReportsPerSecond}/s per address), {refused[0]} refused with 429, {errors[0]} not taken");
            Line("replay", all);
            return errors[0] == 0 ? 0 : 1;
        }
        finally
        {
            foreach (var h in http) h.Dispose();
        }
    }

    private static int Missing(string dir, Dictionary<string, int>[] acked)
    {
        // Pooling is off so that disposing closes the file handle, rather than keeping it in a
        // pool while Run deletes the folder.
        using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = Path.Combine(dir, SqliteScoreStore.FileName), Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT score FROM scores WHERE gid = $g AND uid = $u";
        cmd.Parameters.AddWithValue("$g", GameId);
        // The command is built once and only this parameter changes from one lookup to the next.
        var u = cmd.Parameters.AddWithValue("$u", "");
        var missing = 0;
        foreach (var client in acked)
            foreach (var (uId, best) in client)
            {
                u.Value = uId;
                // No row gives null, which is not a long and so counts as missing. A stored score
                // above the client's best is fine, as another client may have reported higher for
                // the same player.
                if (cmd.ExecuteScalar() is not long stored || stored < best) missing++;
            }
        return missing;
    }

    /// <summary>Sends one request; the answer's code (1 taken, 0 refused, -1 unreadable), or the HTTP status when not 200.</summary>
    private static async Task<int> Timed(HttpClient http, string path, KeyValuePair<string, string>[]? form, List<double> ms)
    {
        var start = Stopwatch.GetTimestamp();
        try
        {
            using var response = form is null ? await http.GetAsync(path) : await http.PostAsync(path, new FormUrlEncodedContent(form));
            var body = await response.Content.ReadAsStringAsync();
            // Taken after the body is read, so the sample covers the whole answer, and before the
            // status is checked, so refusals and HTTP errors are timed too.
            ms.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            if (response.StatusCode != HttpStatusCode.OK) return (int)response.StatusCode;
            return body.Contains("\"code\":1", StringComparison.Ordinal) ? 1 : 0;
        }
        catch (HttpRequestException)
        {
            return -1;
        }
    }

    /// <summary>One client per loopback address, each on one kept-alive connection.</summary>
    private static HttpClient[] Clients(string baseUrl, int clients) => Enumerable.Range(0, clients).Select(c =>
    {
        // Port 0 lets the system choose the local port; only the address is fixed.
        var source = new IPEndPoint(IPAddress.Parse($"127.0.0.{c + 2}"), 0);
        return new HttpClient(new SocketsHttpHandler
        {
            MaxConnectionsPerServer = 1,
            PooledConnectionLifetime = TimeSpan.FromMinutes(10),
            ConnectCallback = async (context, cancel) =>
            {
                // NoDelay sends small requests at once instead of letting Nagle's algorithm hold
                // them back, which would show up as latency.
                var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
                try
                {
                    // Binding must come before connecting, or the system would choose the source
                    // address and the clients would share one.
                    socket.Bind(source);
                    await socket.ConnectAsync(context.DnsEndPoint, cancel);
                    // From here the stream owns the socket and closes it; only a failure before
                    // this point needs the catch to dispose of it.
                    return new NetworkStream(socket, ownsSocket: true);
                }
                catch
                {
                    socket.Dispose();
                    throw;
                }
            },
        })
        {
            BaseAddress = new Uri(baseUrl),
            Timeout = TimeSpan.FromSeconds(30),
        };
    }).ToArray();

    /// <summary>
    /// Slots still null, whose client never set up its list, are skipped. Percentile and the
    /// maximum in Line rely on the ascending order.
    /// </summary>
    private static double[] Sorted(List<double>[] samples) => samples.Where(s => s is not null).SelectMany(s => s).Order().ToArray();

    private static void Line(string name, double[] ms)
    {
        // Without samples there is neither a last element nor a percentile to index.
        if (ms.Length == 0) return;
        Console.WriteLine($"  {name,-9} {ms.Length,10:N0}  p50 {Percentile(ms, 0.50),6:F2} ms  p99 {Percentile(ms, 0.99),6:F2} ms  max {ms[^1],7:F2} ms");
    }

    /// <summary>
    /// Nearest rank, without interpolation: for 150 samples and p 0.99, Ceiling(148.5) - 1 = 148,
    /// the 149th value. p must be above 0, or the index would be -1.
    /// </summary>
    private static double Percentile(double[] sorted, double p) => sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(p * sorted.Length) - 1)];

    /// <summary>
    /// Always 32 lower-case hex digits, padded with zeros: 255 ends in "ff" after thirty zeros.
    /// Seeding and all loads must share this form to hit the same rows.
    /// </summary>
    private static string Id(int i) => i.ToString("x32", CultureInfo.InvariantCulture);

    // Spread over 0..10^6 with many ties, as real boards have.
    private static int ScoreOf(int i) => (int)((uint)(i * 2654435761u) % 1_000_000u);

    /// <summary>The mount the folder lives on, with its file system type, from the kernel's mount table.</summary>
    private static string FileSystem(string dir)
    {
        var best = ("?", "?", "?");
        var bestLength = -1;
        try
        {
            foreach (var line in File.ReadLines("/proc/self/mounts"))
            {
                var f = line.Split(' ');
                // Several mount points can be a prefix of the folder, and the longest wins: for
                // /home/x, "/home" replaces "/". If the table cannot be read, the question marks
                // remain.
                if (f.Length < 3 || !dir.StartsWith(f[1], StringComparison.Ordinal) || f[1].Length <= bestLength) continue;
                best = (f[0], f[1], f[2]);
                bestLength = f[1].Length;
            }
        }
        catch (IOException)
        {
        }
        return $"{best.Item3} ({best.Item1} at {best.Item2})";
    }

    private static string? RepoRoot()
    {
        // Climbs from the program's own folder until one holds the solution file. On null, Run
        // falls back to the temp folder, while DefaultServer throws.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Plankora.slnx"))) return d.FullName;
        return null;
    }

    private static string DefaultServer()
    {
        var root = RepoRoot() ?? throw new InvalidOperationException("run from the repository, or name the server with --server PATH");
        // Release is tried first, so a Debug build is measured only when there is no Release
        // build.
        foreach (var config in new[] { "Release", "Debug" })
        {
            var exe = Path.Combine(root, "src", "Plankora.ScoreServer", "bin", config, "net10.0", "Plankora.ScoreServer");
            if (File.Exists(exe)) return exe;
        }
        throw new InvalidOperationException("build the server first: dotnet build -c Release src/Plankora.ScoreServer");
    }

    private static int Option(string[] args, string name, int fallback)
    {
        var i = Array.IndexOf(args, name);
        // A missing, unreadable, zero or negative value gives the fallback, so callers can count
        // on a number above 0.
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], CultureInfo.InvariantCulture, out var v) && v > 0 ? v : fallback;
    }

    private static string OptionText(string[] args, string name, string fallback)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : fallback;
    }

    private static Process? StartRedis(string dir, out int port)
    {
        // Listening on port 0 makes the system pick a free port. The listener is stopped before
        // redis-server starts, which could not bind the port otherwise.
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
            // The program could not be started; Run takes null as "not installed" and skips the
            // benchmark with exit code 0.
            return null;
        }
        // The output is redirected, so it has to be read: a full pipe would block the child.
        p.OutputDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        // An accepted connection is the sign of readiness. 200 tries with 25 ms between them allow
        // about 5 s, plus the time the connects take.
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
        // Killed here because the caller never receives the process when this throws, so its
        // finally block could not end it.
        p.Kill();
        throw new InvalidOperationException("redis-server did not start");
    }

    /// <summary>The server as its own process on a free loopback port, its output drained and dropped.</summary>
    private sealed class ServerProcess : IDisposable
    {
        private readonly Process _p;
        public readonly string baseUrl;

        private ServerProcess(Process p, string baseUrl)
        {
            _p = p;
            this.baseUrl = baseUrl;
        }

        public static ServerProcess Start(string exe, string dir, string[] storeArgs)
        {
            var listener = new TcpListener(IPAddress.Loopback, 0);
            listener.Start();
            var port = ((IPEndPoint)listener.LocalEndpoint).Port;
            listener.Stop();
            var url = $"http://127.0.0.1:{port}";
            var psi = new ProcessStartInfo(exe) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in new[] { "--urls", url, "--data-dir", dir }.Concat(storeArgs)) psi.ArgumentList.Add(a);
            var p = Process.Start(psi)!;
            p.OutputDataReceived += (_, _) => { };
            p.ErrorDataReceived += (_, _) => { };
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
            using var probe = new HttpClient { Timeout = TimeSpan.FromSeconds(2) };
            var deadline = DateTime.UtcNow.AddSeconds(60);
            while (DateTime.UtcNow < deadline)
            {
                // An early exit is reported with its code at once, instead of waiting out the 60
                // s.
                if (p.HasExited) throw new InvalidOperationException($"the server exited with {p.ExitCode}");
                try
                {
                    // The only way to get an instance, so whoever holds one has a server that has
                    // already answered.
                    if (probe.GetAsync(url + "/healthz").GetAwaiter().GetResult().IsSuccessStatusCode) return new ServerProcess(p, url);
                }
                catch (HttpRequestException)
                {
                }
                catch (TaskCanceledException)
                {
                }
                Thread.Sleep(50);
            }
            // No instance exists yet for a caller to dispose, so the process is ended before
            // throwing.
            p.Kill();
            throw new InvalidOperationException("the server did not answer /healthz within 60 s");
        }

        public void Kill()
        {
            // Makes a second call harmless: Reports kills the server itself, and Dispose then
            // comes through here again.
            if (_p.HasExited) return;
            _p.Kill();
            // Kill only requests the end; waiting, for up to 10 s, lets the process go before its
            // files are read or deleted.
            _p.WaitForExit(10_000);
        }

        public void Dispose()
        {
            Kill();
            _p.Dispose();
        }
    }
}
