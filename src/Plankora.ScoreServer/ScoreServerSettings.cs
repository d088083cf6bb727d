namespace Plankora.ScoreServer;

/// <summary>The section "ScoreServer" of the settings (appsettings.json, environment, command line).</summary>
public sealed class ScoreServerSettings
{
    public const string Section = "ScoreServer";

    /// <summary>"sqlite" (embedded, the default) or "redis".</summary>
    public string Store { get; set; } = "sqlite";

    /// <summary>Folder of the SQLite file; empty means the per-user data folder.</summary>
    public string DataDir { get; set; } = "";

    /// <summary>Where Redis listens: "host:port" or a StackExchange.Redis configuration string.</summary>
    public string Redis { get; set; } = "127.0.0.1:6379";

    /// <summary>Prefix of every Redis key, so several boards can share one Redis.</summary>
    public string RedisPrefix { get; set; } = "plk";

    /// <summary>The game ids whose scores are kept; reports and queries for any other id are refused.</summary>
    public int[] GameIds { get; set; } = [2020081401, 2020040503, 2020040504, 2020060501];

    /// <summary>Writes a second one client address may make, on average.</summary>
    public int WritesPerSecond { get; set; } = 20;

    /// <summary>Writes one client address may make at once before the average applies.</summary>
    public int WriteBurst { get; set; } = 40;

    /// <summary>Largest request body accepted.</summary>
    public long MaxBodyBytes { get; set; } = 4096;

    /// <summary>Writes one line per request to the log.</summary>
    public bool LogRequests { get; set; } = true;

    /// <summary>Networks besides loopback (for example "10.0.0.0/8") whose peers may scrape /metrics; loopback always may.</summary>
    public string[] MetricsNetworks { get; set; } = [];

    /// <summary>The heading of each game id's board on the public page; an id without one is shown by its number.</summary>
    public Dictionary<int, string> BoardTitles { get; set; } = new()
    {
        [2020081401] = "Classic",
        [2020040503] = "Bomb",
        [2020040504] = "Time",
        [2020060501] = "Ice",
    };

    public static string DefaultDataDir()
    {
        if (OperatingSystem.IsLinux())
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            var root = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
                ? xdg
                : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
            return Path.Combine(root, "plankora-scores");
        }
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "PlankoraScores");
    }
}
