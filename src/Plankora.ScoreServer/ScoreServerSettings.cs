using Plankora.Protocol;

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
    public int[] GameIds { get; set; } = ScoreGames.All;

    /// <summary>
    /// Game ids (comma-separated) whose boards list verified scores only: those reported with a replay that plays to
    /// them. Plain reports are still kept for them, out of sight. Daily boards are always verified-only.
    /// </summary>
    public string VerifiedOnly { get; set; } = "";

    /// <summary>The ids of <see cref="VerifiedOnly"/>; a word that is no game id is an error.</summary>
    public int[] VerifiedOnlyIds()
    {
        var ids = new List<int>();
        foreach (var word in VerifiedOnly.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (!int.TryParse(word, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var id) || !GameIds.Contains(id))
                throw new ArgumentException($"ScoreServer:VerifiedOnly: '{word}' is not one of the board's game ids ({string.Join(", ", GameIds)})");
            ids.Add(id);
        }
        return [.. ids];
    }

    /// <summary>The revive the game gives ("ThreeSingles" or "ClearArea"): a replay's revive of another kind is refused.</summary>
    public string Revive { get; set; } = nameof(Plankora.ReviveKind.ThreeSingles);

    public ReviveKind ReviveKind() => Enum.TryParse<ReviveKind>(Revive, ignoreCase: true, out var k) && Enum.IsDefined(k) && !int.TryParse(Revive, out _)
        ? k
        : throw new ArgumentException($"ScoreServer:Revive: '{Revive}' is not ThreeSingles or ClearArea");

    /// <summary>Writes a second one client address may make, on average.</summary>
    public int WritesPerSecond { get; set; } = 20;

    /// <summary>Writes one client address may make at once before the average applies.</summary>
    public int WriteBurst { get; set; } = 40;

    /// <summary>Largest request body accepted.</summary>
    public long MaxBodyBytes { get; set; } = 4096;

    /// <summary>
    /// Addresses (or networks, "10.0.0.0/8") of the proxies in front of the server whose X-Forwarded-For names the
    /// client. Empty: the peer of the socket is the client, and the header is ignored from anyone.
    /// </summary>
    public string[] TrustedProxies { get; set; } = [];

    /// <summary>Open connections at most; 0 takes a quarter of the process's file limit, at most 4096. The rest
    /// are closed as they come.</summary>
    public int MaxConnections { get; set; }

    /// <summary>Seconds a kept-alive connection may sit idle, and a client may take to send its request's headers.</summary>
    public int IdleSeconds { get; set; } = 20;

    /// <summary>Writes request lines to the log (sampled and capped, see below).</summary>
    public bool LogRequests { get; set; } = true;

    /// <summary>One in this many answered reads gets its own line; 1 logs every read.</summary>
    public int LogReadsEvery { get; set; } = 100;

    /// <summary>Request lines a second at most; past it lines are only counted, and the count logged.</summary>
    public int LogLinesPerSecond { get; set; } = 50;

    /// <summary>Seconds between the lines that sum up refusals per address and the lines left out.</summary>
    public int LogSummarySeconds { get; set; } = 60;

    /// <summary>A file the log also goes to, one JSON object a line, rotated (empty: the console only).</summary>
    public string LogFile { get; set; } = "";

    /// <summary>Size at which the log file is rotated, and how many rotated files are kept.</summary>
    public long LogFileBytes { get; set; } = 10 << 20;

    public int LogFilesKept { get; set; } = 5;

    /// <summary>Networks besides loopback (for example "10.0.0.0/8") whose peers may scrape /metrics; loopback always may.</summary>
    public string[] MetricsNetworks { get; set; } = [];

    /// <summary>The heading of each game id's board on the public page; an id without one is shown by its number.</summary>
    public Dictionary<int, string> BoardTitles { get; set; } = new()
    {
        [ScoreGames.Classic] = "Classic",
        [ScoreGames.Bomb] = "Bomb",
        [ScoreGames.Time] = "Time",
        [ScoreGames.Ice] = "Ice",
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
