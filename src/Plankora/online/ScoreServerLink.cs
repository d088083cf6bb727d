using Plankora.Engine;
using Plankora.ScoreServer;

namespace Plankora;

/// <summary>
/// Where the game's leaderboard client sends its requests: a server named on the command line or in
/// appsettings.json, or else our own score server started inside the game on a free loopback port with its
/// database in the game's data folder. The local server starts on a worker thread when the first request asks
/// for it (most runs of a player who already has an id never do); requests wait for it.
/// </summary>
public sealed class ScoreServerLink : IDisposable
{
    public const string SettingKey = "ScoreServer:BaseUrl";
    private readonly Lazy<Task<ScoreServerHost?>>? _starting;
    private readonly Lazy<Task<string?>> _baseUrl;

    /// <summary>Says where the scores go, for the log.</summary>
    public string description { get; }

    /// <summary>True once a request has asked for the local server (always true for a remote one).</summary>
    public bool started => _baseUrl.IsValueCreated;

    private ScoreServerLink(Lazy<Task<string?>> baseUrl, string description, Lazy<Task<ScoreServerHost?>>? starting = null)
    {
        _baseUrl = baseUrl;
        this.description = description;
        _starting = starting;
    }

    /// <summary>The base URL (scheme, host, port) once known; null when the server could not be reached or started.
    /// The first call starts the local server; any thread may call it.</summary>
    public Task<string?> BaseUrlAsync() => _baseUrl.Value;

    public static ScoreServerLink Remote(string url) => new(new Lazy<Task<string?>>(Task.FromResult<string?>(url.TrimEnd('/'))), $"score server {url}");

    /// <summary>Our own server in this process, started on a worker thread by the first request; not before
    /// <paramref name="after"/> completes when given (the game opens the gate a moment after its first frame, so
    /// start-up does not share the machine with the server's), and not at all when it is cancelled.</summary>
    public static ScoreServerLink StartLocal(string dataDir, Action<string> log, Task? after = null)
    {
        var starting = new Lazy<Task<ScoreServerHost?>>(() => Task.Run(async () =>
        {
            try
            {
                if (after is not null) await after.ConfigureAwait(false);
                var host = await ScoreServerHost.StartAsync(new ScoreServerSettings { Store = "sqlite", DataDir = dataDir, LogRequests = false }, "http://127.0.0.1:0").ConfigureAwait(false);
                log($"score server started in the game on {host.baseUrl}, scores in {Path.Combine(dataDir, Plankora.ScoreServer.Storage.SqliteScoreStore.FileName)}");
                return host;
            }
            catch (OperationCanceledException)
            {
                return null;
            }
            catch (Exception e)
            {
                log($"score server could not start in the game: {e.GetType().Name}: {e.Message}");
                return null;
            }
        }));
        var baseUrl = new Lazy<Task<string?>>(() => starting.Value.ContinueWith(t => t.Result?.baseUrl, TaskScheduler.Default));
        return new ScoreServerLink(baseUrl, "score server inside the game", starting);
    }

    /// <summary>
    /// The command line wins, then the setting (appsettings.json beside the program, or the environment
    /// variable PLANKORA_ScoreServer__BaseUrl); with neither the game runs its own server.
    /// </summary>
    public static ScoreServerLink Resolve(string? commandLineUrl, string dataDir, Action<string> log, Task? startLocalAfter = null, SettingsFile? settings = null)
    {
        if (!string.IsNullOrWhiteSpace(commandLineUrl)) return Remote(commandLineUrl);
        var configured = ReadSetting(settings ?? SettingsFile.Beside(AppContext.BaseDirectory));
        if (!string.IsNullOrWhiteSpace(configured))
        {
            if (IsServerUrl(configured)) return Remote(configured);
            log($"setting {SettingKey} '{configured}' is not an http or https address; using the game's own score server");
        }
        return StartLocal(dataDir, log, startLocalAfter);
    }

    public static string? ReadSetting(string folder) => ReadSetting(SettingsFile.Beside(folder));

    public static string? ReadSetting(SettingsFile settings) => settings.Value(SettingKey);

    /// <summary>A web address with nothing after the path: the only kind of base URL the client follows.</summary>
    public static bool IsServerUrl(string url) =>
        WebUrl.TryParse(url, out var u) && string.IsNullOrEmpty(u.Query) && string.IsNullOrEmpty(u.Fragment);

    public void Dispose()
    {
        if (_starting is not { IsValueCreated: true }) return;
        try
        {
            // At quit: give the local server a moment to finish what it was writing.
            var starting = _starting.Value;
            if (starting.Wait(TimeSpan.FromSeconds(5)) && starting.Result is { } host)
                host.DisposeAsync().AsTask().Wait(TimeSpan.FromSeconds(5));
        }
        catch (AggregateException)
        {
        }
    }
}
