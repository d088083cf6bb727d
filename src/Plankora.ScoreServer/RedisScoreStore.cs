using System.Globalization;
using Plankora.ScoreStore;
using StackExchange.Redis;

namespace Plankora.ScoreServer;

/// <summary>
/// Scores in Redis, for several server instances behind a load balancer: the instances keep no state. A board is
/// one sorted set per game id, so one Redis node holds each board whole (about 100 bytes a player: ten million
/// players in about a GB); sharding a board across nodes is not done. The names are spread by the player id's first
/// two hexadecimal digits over 256 hashes, so no single key takes every rename and every page. A member's score
/// packs the game score above the order in which players reached that exact score, so the set's own order is the
/// board's order (ties: the earlier first). The keys of one game share a hash tag and so one cluster slot.
/// While Redis cannot be reached every call fails at once with <see cref="StoreUnavailableException"/> instead of
/// waiting in the client's queue.
/// </summary>
public sealed class RedisScoreStore : IScoreStore
{
    // 2^22 players may reach one exact score in order; 10^9 · 2^22 stays below 2^53, exact in a double.
    internal const long TieSlots = 1L << 22;

    // Keeps the better best atomically: reads the current best, counts the new arrival at this score, ZADD GT, and
    // keeps the best's replay id (ARGV[3], "" for none) in KEYS[3]. Answers false when the best stays, else the id of
    // the replay the old best held ("" for none).
    private const string ReportReplayScript = """
        local cur = redis.call('ZSCORE', KEYS[1], ARGV[1])
        local s = tonumber(ARGV[2])
        if cur and math.floor(tonumber(cur) / 4194304) >= s then return false end
        local n = redis.call('HINCRBY', KEYS[2], ARGV[2], 1)
        if n > 4194304 then n = 4194304 end
        redis.call('ZADD', KEYS[1], 'GT', string.format('%.0f', s * 4194304 + (4194304 - n)), ARGV[1])
        local old = redis.call('HGET', KEYS[3], ARGV[1]) or ''
        if ARGV[3] == '' then redis.call('HDEL', KEYS[3], ARGV[1]) else redis.call('HSET', KEYS[3], ARGV[1], ARGV[3]) end
        return old
        """;

    private readonly ConnectionMultiplexer _redis;
    private readonly string _prefix;

    public string kind => "redis";

    internal IDatabase database { get; }

    private RedisScoreStore(ConnectionMultiplexer redis, string prefix)
    {
        _redis = redis;
        database = redis.GetDatabase();
        _prefix = prefix;
    }

    /// <summary>Connects to <paramref name="configuration"/> ("host:port", or any StackExchange.Redis configuration string).</summary>
    public static async Task<RedisScoreStore> ConnectAsync(string configuration, string prefix = "plk")
    {
        var options = ConfigurationOptions.Parse(configuration);
        options.AbortOnConnectFail = false;
        // A command made while the connection is down fails at once rather than waiting for it to come back.
        options.BacklogPolicy = BacklogPolicy.FailFast;
        var redis = await ConnectionMultiplexer.ConnectAsync(options).ConfigureAwait(false);
        var store = new RedisScoreStore(redis, prefix);
        await store.database.PingAsync().ConfigureAwait(false);
        await store.SpreadOldNamesAsync().ConfigureAwait(false);
        return store;
    }

    private RedisKey Board(int gameId) => $"{_prefix}:{{{gameId.ToString(CultureInfo.InvariantCulture)}}}:board";

    private RedisKey Replays(int gameId) => $"{_prefix}:{{{gameId.ToString(CultureInfo.InvariantCulture)}}}:rids";

    private RedisKey Replay(string replayId) => $"{_prefix}:replay:{replayId}";

    private RedisKey Starts => $"{_prefix}:starts";

    private RedisKey Ties(int gameId) => $"{_prefix}:{{{gameId.ToString(CultureInfo.InvariantCulture)}}}:ties";

    /// <summary>The hash holding the name of <paramref name="uId"/>: one of 256, by its first two digits.</summary>
    internal RedisKey Names(string uId) => $"{_prefix}:names:{uId[..2]}";

    internal RedisKey LimitKey(string client) => $"{_prefix}:limit:{client}";

    internal static int ScoreOf(double packed) => (int)Math.Floor(packed / TieSlots);

    public Task<bool> PlayerExistsAsync(string uId) => Call(() => database.HashExistsAsync(Names(uId), uId));

    public Task<bool> RegisterAsync(string uId, string name) => Call(() => database.HashSetAsync(Names(uId), uId, name, When.NotExists));

    public Task<bool> RenameAsync(string uId, string name) => Call(async () =>
    {
        // Players are never removed, so a name seen is a name that stays.
        if (!await database.HashExistsAsync(Names(uId), uId).ConfigureAwait(false)) return false;
        await database.HashSetAsync(Names(uId), uId, name).ConfigureAwait(false);
        return true;
    });

    public Task<ReportOutcome> ReportAsync(string uId, int gameId, int score) => Call(async () =>
    {
        if (!await database.HashExistsAsync(Names(uId), uId).ConfigureAwait(false)) return ReportOutcome.UnknownPlayer;
        // The client sends the script's hash after the first time and its text again when the server lost it.
        var old = await database.ScriptEvaluateAsync(ReportReplayScript, [Board(gameId), Ties(gameId), Replays(gameId)], [uId, score, ""]).ConfigureAwait(false);
        if (old.IsNull) return ReportOutcome.Kept;
        await Release((string)old!).ConfigureAwait(false);
        return ReportOutcome.Stored;
    });

    public Task<ReportOutcome> ReportReplayAsync(string uId, IReadOnlyList<int> gameIds, int score, KeptReplay replay, bool claimStart) => Call(async () =>
    {
        if (!await database.HashExistsAsync(Names(uId), uId).ConfigureAwait(false)) return ReportOutcome.UnknownPlayer;
        if (claimStart && !await database.HashSetAsync(Starts, replay.start, uId, When.NotExists).ConfigureAwait(false)
            && await database.HashGetAsync(Starts, replay.start).ConfigureAwait(false) != uId)
            return ReportOutcome.StartTaken;
        // The replay first, so that no row ever names one that is not there; it counts the rows holding it.
        await database.HashSetAsync(Replay(replay.id), [new("gid", gameIds[0]), new("uid", uId), new("body", replay.body)]).ConfigureAwait(false);
        var stored = false;
        foreach (var gameId in gameIds)
        {
            var old = await database.ScriptEvaluateAsync(ReportReplayScript, [Board(gameId), Ties(gameId), Replays(gameId)], [uId, score, replay.id]).ConfigureAwait(false);
            if (old.IsNull) continue;
            stored = true;
            var oldId = (string)old!;
            if (oldId == replay.id) continue;
            await database.HashIncrementAsync(Replay(replay.id), "refs").ConfigureAwait(false);
            await Release(oldId).ConfigureAwait(false);
        }
        if (!stored) await Release(replay.id, held: false).ConfigureAwait(false);
        return stored ? ReportOutcome.Stored : ReportOutcome.Kept;
    });

    /// <summary>One row less holds the replay; with none left it goes.</summary>
    private async Task Release(string replayId, bool held = true)
    {
        if (replayId.Length == 0) return;
        var left = held ? await database.HashDecrementAsync(Replay(replayId), "refs").ConfigureAwait(false)
            : (long)await database.HashGetAsync(Replay(replayId), "refs").ConfigureAwait(false);
        if (left <= 0) await database.KeyDeleteAsync(Replay(replayId)).ConfigureAwait(false);
    }

    public Task<StoredReplay?> ReplayAsync(string replayId) => Call(async () =>
    {
        var fields = await database.HashGetAsync(Replay(replayId), ["gid", "uid", "body"]).ConfigureAwait(false);
        if (fields[2].IsNull) return null;
        return new StoredReplay(replayId, (int)fields[0], fields[1].ToString(), (byte[])fields[2]!);
    });

    public Task<IReadOnlyList<BoardRow>> TopAsync(int gameId, int offset, int limit) => Call<IReadOnlyList<BoardRow>>(async () =>
    {
        var entries = await database.SortedSetRangeByRankWithScoresAsync(Board(gameId), offset, (long)offset + limit - 1, Order.Descending).ConfigureAwait(false);
        if (entries.Length == 0) return [];
        var names = new Task<RedisValue>[entries.Length];
        var batch = database.CreateBatch();
        var ids = new RedisValue[entries.Length];
        for (var i = 0; i < entries.Length; i++)
        {
            var id = entries[i].Element.ToString();
            ids[i] = id;
            names[i] = batch.HashGetAsync(Names(id), id);
        }
        var replays = batch.HashGetAsync(Replays(gameId), ids);
        batch.Execute();
        await Task.WhenAll(names).ConfigureAwait(false);
        var replayIds = await replays.ConfigureAwait(false);
        var rows = new List<BoardRow>(entries.Length);
        for (var i = 0; i < entries.Length; i++)
        {
            var name = names[i].Result;
            rows.Add(new BoardRow(entries[i].Element.ToString(), name.IsNull ? "" : name.ToString(), ScoreOf(entries[i].Score), offset + i, replayId: replayIds[i].IsNull ? "" : replayIds[i].ToString()));
        }
        return rows;
    });

    public Task<long> CountAsync(int gameId) => Call(() => database.SortedSetLengthAsync(Board(gameId)));

    public Task<long?> RankAsync(int gameId, string uId) => Call(() => database.SortedSetRankAsync(Board(gameId), uId, Order.Descending));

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
            pending.Add(database.HashSetAsync(Names(row.uId), row.uId, row.name));
            pending.Add(database.SortedSetAddAsync(Board(row.gameId), row.uId, (double)row.score * TieSlots + (TieSlots - Math.Min(n, TieSlots))));
            if (pending.Count >= Chunk * 2)
            {
                await Task.WhenAll(pending).ConfigureAwait(false);
                pending.Clear();
            }
        }
        foreach (var ((gameId, score), n) in ties) pending.Add(database.HashIncrementAsync(Ties(gameId), score, n));
        await Task.WhenAll(pending).ConfigureAwait(false);
    }

    /// <summary>A board written when all names lived in one hash has them moved into the 256 once, at connect.</summary>
    private async Task SpreadOldNamesAsync()
    {
        RedisKey old = $"{_prefix}:names";
        if (!await database.KeyExistsAsync(old).ConfigureAwait(false)) return;
        var pending = new List<Task>();
        await foreach (var entry in database.HashScanAsync(old, pageSize: 1000).ConfigureAwait(false))
        {
            var id = entry.Name.ToString();
            if (id.Length >= 2) pending.Add(database.HashSetAsync(Names(id), id, entry.Value, When.NotExists));
            if (pending.Count >= 2000)
            {
                await Task.WhenAll(pending).ConfigureAwait(false);
                pending.Clear();
            }
        }
        await Task.WhenAll(pending).ConfigureAwait(false);
        await database.KeyRenameAsync(old, $"{_prefix}:names:spread").ConfigureAwait(false);
    }

    private static async Task<T> Call<T>(Func<Task<T>> call)
    {
        try
        {
            return await call().ConfigureAwait(false);
        }
        catch (Exception e) when (e is RedisConnectionException or RedisTimeoutException)
        {
            throw new StoreUnavailableException($"redis: {e.Message}", e);
        }
    }

    public async ValueTask DisposeAsync() => await _redis.DisposeAsync().ConfigureAwait(false);
}
