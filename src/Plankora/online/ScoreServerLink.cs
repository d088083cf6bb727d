using Plankora.Engine;
using Plankora.Protocol;
using Plankora.ScoreStore;

namespace Plankora;

/// <summary>
/// Where the game's leaderboard client sends its requests: a server named on the command line or in
/// appsettings.json, or else the board in the game's data folder (<c>scores.db</c>), answered in this process by the
/// same handler the server runs, with no socket. The local board opens on a worker thread when the first request
/// asks for it (most runs of a player who already has an id never do); requests wait for it.
/// </summary>
public sealed class ScoreServerLink : IDisposable
{
    public const string SettingKey = "ScoreServer:BaseUrl";
    public const string LocalKey = "local";
    private readonly Lazy<Task<ScoreHandler?>>? _local;

    /// <summary>Says where the scores go, for the log.</summary>
    public string description { get; }

    /// <summary>The server's base URL (scheme, host, port; no trailing slash), or null for the local board.</summary>
    public string? baseUrl { get; }

    /// <summary>Names the server a registration belongs to: its base URL, or <see cref="LocalKey"/>.</summary>
    public string key { get; }

    /// <summary>True once a request has asked for the local board (always true for a remote server).</summary>
    public bool started => _local is null || _local.IsValueCreated;

    private ScoreServerLink(string? baseUrl, string description, Lazy<Task<ScoreHandler?>>? local = null)
    {
        this.baseUrl = baseUrl;
        this.description = description;
        _local = local;
        key = baseUrl is null ? LocalKey : baseUrl.ToLowerInvariant();
    }

    /// <summary>The local board's handler once open; null for a remote server, or when the board could not be opened.
    /// The first call opens it; any thread may call it.</summary>
    public Task<ScoreHandler?> LocalAsync() => _local?.Value ?? Task.FromResult<ScoreHandler?>(null);

    public static ScoreServerLink Remote(string url) => new(url.TrimEnd('/'), $"score server {url}");

    /// <summary>The board in <paramref name="dataDir"/>, opened on a worker thread by the first request; not before
    /// <paramref name="after"/> completes when given (the game opens the gate a moment after its first frame, so
    /// start-up does not share the machine with it), and not at all when it is cancelled.</summary>
    public static ScoreServerLink StartLocal(string dataDir, Action<string> log, Task? after = null)
    {
        var local = new Lazy<Task<ScoreHandler?>>(() => Task.Run(async () =>
        {
            try
            {
                if (after is not null) await after.ConfigureAwait(false);
                var store = SqliteScoreStore.Open(dataDir, log);
                log($"leaderboard kept in the game, in {store.path}");
                // The game's own board checks replays as a server does, with the revive this build gives.
                var revive = ReviveSettings.Load(SettingsFile.Beside(AppContext.BaseDirectory), _ => { }) == ReviveType.Destroy5x5Matrix ? ReviveKind.ClearArea : ReviveKind.ThreeSingles;
                return new ScoreHandler(store, ScoreGames.All, new VerifiedBoards(new RulesReplayPlayer(revive), [], DailyPlay.clock));
            }
            catch (OperationCanceledException)
            {
                return null;
            }
            catch (Exception e)
            {
                log($"leaderboard could not be opened in the game: {e.GetType().Name}: {e.Message}");
                return null;
            }
        }));
        return new ScoreServerLink(null, "leaderboard kept in the game's data folder", local);
    }

    /// <summary>
    /// The command line wins, then the setting (appsettings.json beside the program, or the environment
    /// variable PLANKORA_ScoreServer__BaseUrl); with neither the game keeps its own board.
    /// </summary>
    public static ScoreServerLink Resolve(string? commandLineUrl, string dataDir, Action<string> log, Task? startLocalAfter = null, SettingsFile? settings = null)
    {
        if (!string.IsNullOrWhiteSpace(commandLineUrl)) return Remote(commandLineUrl);
        var configured = ReadSetting(settings ?? SettingsFile.Beside(AppContext.BaseDirectory));
        if (!string.IsNullOrWhiteSpace(configured))
        {
            if (IsServerUrl(configured)) return Remote(configured);
            log($"setting {SettingKey} '{configured}' is not an http or https address; keeping the leaderboard in the game");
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
        if (_local is not { IsValueCreated: true }) return;
        try
        {
            // At quit: the board's writer finishes what it was writing.
            var opening = _local.Value;
            if (opening.Wait(TimeSpan.FromSeconds(5)) && opening.Result is { } handler)
                handler.store.DisposeAsync().AsTask().Wait(TimeSpan.FromSeconds(5));
        }
        catch (AggregateException)
        {
        }
    }
}
