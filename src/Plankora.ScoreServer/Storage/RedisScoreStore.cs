using System.Globalization;
using StackExchange.Redis;

namespace Plankora.ScoreServer.Storage;

/// <summary>
/// Scores in Redis, for boards larger than one machine holds and for several server instances behind a load
/// balancer: the instances keep no state. One sorted set per game id holds the bests; a hash holds the names.
/// A member's score packs the game score above the order in which players reached that exact score, so the
/// set's own order is the board's order (ties: the earlier first). The keys of one game share a hash tag and
/// so one cluster slot.
/// </summary>
public sealed class RedisScoreStore : IScoreStore
{
    // 2^22 players may reach one exact score in order; 10^9 · 2^22 stays below 2^53, exact in a double.
    internal const long TieSlots = 1L << 22;

    // Keeps the better best atomically: reads the current best, counts the new arrival at this score, ZADD GT.
    private const string ReportScript = """
        local cur = redis.call('ZSCORE', KEYS[1], ARGV[1])
        local s = tonumber(ARGV[2])
        if cur and math.floor(tonumber(cur) / 4194304) >= s then return 0 end
        local n = redis.call('HINCRBY', KEYS[2], ARGV[2], 1)
        if n > 4194304 then n = 4194304 end
        redis.call('ZADD', KEYS[1], 'GT', string.format('%.0f', s * 4194304 + (4194304 - n)), ARGV[1])
        return 1
        """;

    private readonly ConnectionMultiplexer _redis;
    private readonly IDatabase _db;
    private readonly string _prefix;
    private readonly RedisKey _names;

    public string kind => "redis";

    private RedisScoreStore(ConnectionMultiplexer redis, string prefix)
    {
        _redis = redis;
        _db = redis.GetDatabase();
        _prefix = prefix;
        _names = $"{prefix}:names";
    }

    /// <summary>Connects to <paramref name="configuration"/> ("host:port", or any StackExchange.Redis configuration string).</summary>
    public static async Task<RedisScoreStore> ConnectAsync(string configuration, string prefix = "plk")
    {
        var options = ConfigurationOptions.Parse(configuration);
        options.AbortOnConnectFail = false;
        var redis = await ConnectionMultiplexer.ConnectAsync(options).ConfigureAwait(false);
        var store = new RedisScoreStore(redis, prefix);
        await store._db.PingAsync().ConfigureAwait(false);
        return store;
    }

    private RedisKey Board(int gameId) => $"{_prefix}:{{{gameId.ToString(CultureInfo.InvariantCulture)}}}:board";

    private RedisKey Ties(int gameId) => $"{_prefix}:{{{gameId.ToString(CultureInfo.InvariantCulture)}}}:ties";

    internal static int ScoreOf(double packed) => (int)Math.Floor(packed / TieSlots);

    public Task<bool> PlayerExistsAsync(string uId) => _db.HashExistsAsync(_names, uId);

    public Task<bool> RegisterAsync(string uId, string name) => _db.HashSetAsync(_names, uId, name, When.NotExists);

    public async Task<bool> RenameAsync(string uId, string name)
    {
        // Players are never removed, so a name seen is a name that stays.
        if (!await _db.HashExistsAsync(_names, uId).ConfigureAwait(false)) return false;
        await _db.HashSetAsync(_names, uId, name).ConfigureAwait(false);
        return true;
    }

    public async Task<ReportOutcome> ReportAsync(string uId, int gameId, int score)
    {
        if (!await _db.HashExistsAsync(_names, uId).ConfigureAwait(false)) return ReportOutcome.UnknownPlayer;
        var keys = new[] { Board(gameId), Ties(gameId) };
        var args = new RedisValue[] { uId, score };
        // The client sends the script's hash after the first time and its text again when the server lost it.
        var stored = (long)await _db.ScriptEvaluateAsync(ReportScript, keys, args).ConfigureAwait(false);
        return stored == 1 ? ReportOutcome.Stored : ReportOutcome.Kept;
    }

    public async Task<IReadOnlyList<BoardRow>> TopAsync(int gameId, int offset, int limit)
    {
        var entries = await _db.SortedSetRangeByRankWithScoresAsync(Board(gameId), offset, (long)offset + limit - 1, Order.Descending).ConfigureAwait(false);
        if (entries.Length == 0) return [];
        var ids = new RedisValue[entries.Length];
        for (var i = 0; i < ids.Length; i++) ids[i] = entries[i].Element;
        var names = await _db.HashGetAsync(_names, ids).ConfigureAwait(false);
        var rows = new List<BoardRow>(entries.Length);
        for (var i = 0; i < entries.Length; i++)
            rows.Add(new BoardRow(entries[i].Element.ToString(), names[i].IsNull ? "" : names[i].ToString(), ScoreOf(entries[i].Score), offset + i));
        return rows;
    }

    public Task<long> CountAsync(int gameId) => _db.SortedSetLengthAsync(Board(gameId));

    public Task<long?> RankAsync(int gameId, string uId) => _db.SortedSetRankAsync(Board(gameId), uId, Order.Descending);

    public async Task ImportAsync(IEnumerable<ImportRow> rows, CancellationToken cancel = default)
    {
        // Pipelined in chunks; each row is the only arrival at its score so far or comes after the earlier ones.
        const int Chunk = 2000;
        var pending = new List<Task>(Chunk * 3);
        var ties = new Dictionary<(int, int), long>();
        foreach (var row in rows)
        {
            cancel.ThrowIfCancellationRequested();
            var n = ties.TryGetValue((row.gameId, row.score), out var c) ? c + 1 : 1;
            ties[(row.gameId, row.score)] = n;
            pending.Add(_db.HashSetAsync(_names, row.uId, row.name));
            pending.Add(_db.SortedSetAddAsync(Board(row.gameId), row.uId, (double)row.score * TieSlots + (TieSlots - Math.Min(n, TieSlots))));
            if (pending.Count >= Chunk * 2)
            {
                await Task.WhenAll(pending).ConfigureAwait(false);
                pending.Clear();
            }
        }
        foreach (var ((gameId, score), n) in ties) pending.Add(_db.HashIncrementAsync(Ties(gameId), score, n));
        await Task.WhenAll(pending).ConfigureAwait(false);
    }

    public async ValueTask DisposeAsync() => await _redis.DisposeAsync().ConfigureAwait(false);
}
