/*
 * Runs the score server from the command line and turns the outcome into an exit code.
 * Configuration is layered first, then bound to settings and checked, and only then does the host
 * start and run until shutdown. The code is 0 after help or a normal shutdown, 2 for an unknown
 * store or a log file that cannot be opened, and 1 for the listed failures of the host.
 */
using Microsoft.AspNetCore.Builder;

namespace Plankora.ScoreServer;

internal static class Program
{
    /// <summary>
    /// Maps each switch to its configuration key, so "--store redis" sets ScoreServer:Store to
    /// redis. A switch without an entry, such as --urls, becomes a key under its own name.
    /// </summary>
    private static readonly Dictionary<string, string> Switches = new()
    {
        ["--data-dir"] = "ScoreServer:DataDir",
        ["--store"] = "ScoreServer:Store",
        ["--redis"] = "ScoreServer:Redis",
        ["--log-file"] = "ScoreServer:LogFile",
        ["--verified-only"] = "ScoreServer:VerifiedOnly",
    };

    private static async Task<int> Main(string[] args)
    {
        if (args.Contains("--help") || args.Contains("-h"))
        {
            Console.WriteLine("""
                Plankora score server
                  --urls URL            where to listen (default http://127.0.0.1:5080)
                  --data-dir DIR        folder of the SQLite file scores.db
                  --store sqlite|redis  where scores live (default sqlite)
                  --redis HOST:PORT     the Redis server for --store redis
                  --log-file FILE       also write the log to FILE, rotated (see docs/score-server.md)
                  --verified-only IDS   boards (game ids, comma-separated) that list verified scores only
                Settings also come from appsettings.json beside the program and from ScoreServer__* variables.
                """);
            return 0;
        }
        // The content root is the program's own folder, so appsettings.json is found there
        // whatever the working directory.
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { Args = args, ContentRootPath = AppContext.BaseDirectory });
        // Added after the builder's own sources, so a switch overrides the same key from
        // appsettings.json or the environment.
        builder.Configuration.AddCommandLine(args, Switches);
        // One JSON object a line, so each request's fields can be read by log tools as they are.
        builder.Logging.ClearProviders();
        builder.Logging.AddJsonConsole(o =>
        {
            // The Z is plain text in this format and holds true only because UseUtcTimestamp is
            // set.
            o.TimestampFormat = "yyyy-MM-ddTHH:mm:ss.fffZ";
            o.UseUtcTimestamp = true;
            o.JsonWriterOptions = new System.Text.Json.JsonWriterOptions { Indented = false };
        });
        // Get returns null when the section has no values, and the defaults then apply.
        var settings = builder.Configuration.GetSection(ScoreServerSettings.Section).Get<ScoreServerSettings>() ?? new ScoreServerSettings();
        // The match is case-sensitive: "Redis" is refused.
        if (settings.Store is not ("sqlite" or "redis"))
        {
            Console.Error.WriteLine($"plankora-score-server: unknown store '{settings.Store}': use sqlite or redis");
            return 2;
        }
        if (!string.IsNullOrWhiteSpace(settings.LogFile))
        {
            try
            {
                builder.Logging.AddProvider(new RotatingFileLog(settings.LogFile, settings.LogFileBytes, settings.LogFilesKept));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
            {
                Console.Error.WriteLine($"plankora-score-server: cannot write the log file '{settings.LogFile}': {e.Message}");
                return 2;
            }
        }
        try
        {
            // Disposed on leaving the block, before the exit code reaches the caller, so a listed
            // exception from start, run or disposal ends in the catch below.
            await using var host = await ScoreServerHost.StartAsync(builder, settings);
            Console.WriteLine($"score server on {host.baseUrl}, store {host.store.kind}");
            await host.WaitForShutdownAsync();
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or FormatException or StackExchange.Redis.RedisException or Microsoft.Data.Sqlite.SqliteException)
        {
            Console.Error.WriteLine($"plankora-score-server: {e.Message}");
            return 1;
        }
    }
}
