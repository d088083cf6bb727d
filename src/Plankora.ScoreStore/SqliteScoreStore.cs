/*
 * Keeps players, best scores, replays and claimed start states in a SQLite database and answers
 * board pages, counts and ranks. A public write becomes a WriteOp that Enqueue puts on a channel;
 * WriterLoop runs a batch of them in one transaction, applies the resulting moves to the in-memory
 * rank indexes and then completes the callers' tasks. Reads that need rows rent a ReadSession, run
 * synchronously and give it back. _indexLock guards the indexes, the version and the cached first
 * pages, while _seq and the prepared writer statements belong to the writer thread once the
 * constructor is done. Open creates the store, a timer copies the log into the database file, and
 * DisposeAsync lets the queue drain before the connections close.
 */
using System.Collections.Concurrent;
using System.Globalization;
using System.Threading.Channels;
using Microsoft.Data.Sqlite;

namespace Plankora.ScoreStore;

/// <summary>
/// Scores in one SQLite file (WAL). All writes go through one writer task that commits them in small
/// batches and answers each request only after its batch is on disk, so an acknowledged report survives a
/// crash. Reads use a pool of read-only connections. Positions come from a <see cref="RankIndex"/> per game
/// id, kept beside the table and rebuilt from it at start, so neither rank nor page counts rows.
/// </summary>
public sealed class SqliteScoreStore : IScoreStore
{
    public const string FileName = "scores.db";

    // A row's place on its board: best score first, then the order the scores were reached.
    private const int SeqBits = 33;
    /// <summary>
    /// Keeps the low 33 bits, 0 to 8,589,934,591. The distance from the top score needs at most 30
    /// bits (10^9 is below 2^30), so both halves fit a long without reaching its sign bit.
    /// </summary>
    private const long SeqMask = (1L << SeqBits) - 1;
    /// <summary>
    /// Upper limit on the writes sharing one transaction: a larger value means fewer disk syncs
    /// under load, but a longer wait before the first write of a batch is answered.
    /// </summary>
    private const int MaxBatch = 256;

    private readonly string _connectionString;
    private readonly SqliteConnection _writer;
    private readonly Channel<WriteOp> _writes = Channel.CreateUnbounded<WriteOp>(new UnboundedChannelOptions { SingleReader = true });
    private readonly Task _writerLoop;
    /// <summary>
    /// Idle sessions. A rented one is out of the bag until its read ends, so two reads never use
    /// the same connection or statement at once.
    /// </summary>
    private readonly ConcurrentBag<ReadSession> _readers = [];
    /// <summary>
    /// Read and changed under _indexLock. It follows the table with a short delay: a move is
    /// applied here after its transaction has committed.
    /// </summary>
    private readonly Dictionary<int, RankIndex> _indexes = [];
    /// <summary>
    /// Keyed by the SQL text itself, so two calls with the same text share one command object and
    /// its parameters.
    /// </summary>
    private readonly Dictionary<string, SqliteCommand> _writerCommands = [];
    private readonly Lock _indexLock = new();
    // The first page of each board as last read, good until the next write that changes a board or a name: it is
    // what every rank screen asks for.
    private readonly Dictionary<(int gameId, int limit), (long version, IReadOnlyList<BoardRow> rows)> _firstPages = [];
    /// <summary>
    /// Raised under _indexLock after a batch that changed a board or a name; a cached first page
    /// counts only while its stored version equals this one.
    /// </summary>
    private long _version;
    /// <summary>
    /// Last sequence number given out. RebuildIndexes recovers it from the table, and WriterLoop
    /// puts it back when a batch fails.
    /// </summary>
    private long _seq;

    public string kind => "sqlite";
    public string path { get; }

    private SqliteScoreStore(string path)
    {
        this.path = path;
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Cache = SqliteCacheMode.Private,
            Pooling = false,
        }.ToString();
        // Pooling is off, so disposing a connection really closes the file. Open depends on that:
        // after a failed constructor it moves the file aside, which an open handle could prevent.
        _writer = new SqliteConnection(_connectionString);
        try
        {
            _writer.Open();
            // FULL makes each commit sync the log, which is what lets an answer promise
            // durability. Setting wal_autocheckpoint to 0 leaves the copying to Checkpoint. The
            // tables must exist before AddReplayColumn and RebuildIndexes query them.
            Exec(_writer, """
                PRAGMA journal_mode = WAL;
                PRAGMA synchronous = FULL;
                PRAGMA wal_autocheckpoint = 0;
                PRAGMA busy_timeout = 5000;
                CREATE TABLE IF NOT EXISTS players(
                    uid TEXT PRIMARY KEY NOT NULL,
                    name TEXT NOT NULL,
                    created TEXT NOT NULL) WITHOUT ROWID;
                CREATE TABLE IF NOT EXISTS scores(
                    gid INTEGER NOT NULL,
                    uid TEXT NOT NULL,
                    score INTEGER NOT NULL,
                    ord INTEGER NOT NULL,
                    reached TEXT NOT NULL,
                    PRIMARY KEY(gid, uid)) WITHOUT ROWID;
                CREATE UNIQUE INDEX IF NOT EXISTS scores_by_place ON scores(gid, ord);
                CREATE TABLE IF NOT EXISTS replays(
                    rid TEXT PRIMARY KEY NOT NULL,
                    gid INTEGER NOT NULL,
                    uid TEXT NOT NULL,
                    body BLOB NOT NULL) WITHOUT ROWID;
                CREATE TABLE IF NOT EXISTS starts(
                    start TEXT PRIMARY KEY NOT NULL,
                    uid TEXT NOT NULL) WITHOUT ROWID;
                """);
            AddReplayColumn();
            RebuildIndexes();
        }
        catch
        {
            _writer.Dispose();
            throw;
        }
        // A thread of its own that sleeps on the queue: a write wakes it directly, with no turn in the thread pool
        // (which a busy server keeps full).
        _writerLoop = Task.Factory.StartNew(WriterLoop, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        _checkpoints = new Timer(_ => Checkpoint(), null, CheckpointEvery, CheckpointEvery);
    }

    // The log is copied into the file by a connection of its own, never by the writer as it commits: a copy of
    // thousands of pages would hold up every report waiting behind it.
    private static readonly TimeSpan CheckpointEvery = TimeSpan.FromSeconds(1);
    /// <summary>
    /// 4 MiB, or 4,194,304 bytes: below this size of the log a tick does nothing.
    /// </summary>
    private const long CheckpointWalBytes = 4 << 20;
    private readonly Timer _checkpoints;
    private SqliteConnection? _checkpointer;
    private int _checkpointing;

    private void Checkpoint()
    {
        // Timer ticks can overlap when a copy takes longer than the interval. The tick that swaps
        // 0 for 1 goes on and the others leave, so _checkpointer is used by one thread at a time;
        // DisposeAsync waits on the same flag.
        if (Interlocked.Exchange(ref _checkpointing, 1) == 1) return;
        try
        {
            var wal = new FileInfo(path + "-wal");
            if (!wal.Exists || wal.Length < CheckpointWalBytes) return;
            if (_checkpointer is null)
            {
                _checkpointer = new SqliteConnection(_connectionString);
                _checkpointer.Open();
                Exec(_checkpointer, "PRAGMA busy_timeout = 5000;");
            }
            // Passive: copies what no reader still needs, and waits for no one.
            Exec(_checkpointer, "PRAGMA wal_checkpoint(PASSIVE);");
        }
        catch (Exception e) when (e is SqliteException or IOException or ObjectDisposedException)
        {
            // Tried again at the next tick; the log only grows meanwhile.
        }
        finally
        {
            Volatile.Write(ref _checkpointing, 0);
        }
    }

    /// <summary>
    /// Opens (or creates) <c>scores.db</c> in <paramref name="folder"/>. A file SQLite finds damaged or no database
    /// at all is moved aside as <c>scores.db.broken-&lt;time&gt;</c> (with its journal files) and a new board starts,
    /// with one line to <paramref name="log"/>; without a log such a file is an error.
    /// </summary>
    public static SqliteScoreStore Open(string folder, Action<string>? log = null)
    {
        Directory.CreateDirectory(folder);
        var path = Path.Combine(Path.GetFullPath(folder), FileName);
        try
        {
            // The constructor reads the whole scores table to build the indexes, so damage there
            // shows up here and not at the first request.
            return new SqliteScoreStore(path);
        }
        catch (SqliteException e) when (log is not null && (e.SqliteErrorCode & 0xFF) is SqliteCorrupt or SqliteNotADatabase)
        {
            // The failed constructor has already disposed its connection, so the file can be
            // moved. The filter's mask reduces an extended SQLite code to its primary one, for
            // example 267 & 0xFF = 11. If the second attempt fails as well, its exception goes to
            // the caller.
            var aside = BrokenFile.MoveAside(path, DateTime.UtcNow);
            log($"scores: '{path}' is unreadable ({e.Message}); moved it to '{aside}' and started a new board");
            return new SqliteScoreStore(path);
        }
    }

    /// <summary>A board written before scores kept replays gets the column, empty for its rows.</summary>
    private void AddReplayColumn()
    {
        using (var cmd = _writer.CreateCommand())
        {
            // ALTER TABLE has no "if not exists" form for a column, so the schema is asked first.
            // A newly created file takes this path too, because the CREATE TABLE in the
            // constructor has no rid column.
            cmd.CommandText = "SELECT 1 FROM pragma_table_info('scores') WHERE name = 'rid'";
            if (cmd.ExecuteScalar() is not null) return;
        }
        Exec(_writer, """
            ALTER TABLE scores ADD COLUMN rid TEXT NOT NULL DEFAULT '';
            CREATE INDEX IF NOT EXISTS scores_by_replay ON scores(rid) WHERE rid <> '';
            """);
    }

    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;

    /// <summary>
    /// Smaller is better. Score 1,000,000,000 with sequence 5 gives 5, while 999,999,999 with
    /// sequence 1 gives 2^33 + 1 = 8,589,934,593 and ranks below it; equal scores fall back on the
    /// lower sequence. The score must lie in 0..MaxScore: a higher one would turn the place
    /// negative, and WriterLoop reads a negative old place as "no earlier row".
    /// </summary>
    internal static long Place(int score, long seq) => ((ScoreRules.MaxScore - score) << SeqBits) | (seq & SeqMask);

    public Task<bool> PlayerExistsAsync(string uId)
    {
        var r = Rent();
        try
        {
            r.exists.Parameters[0].Value = uId;
            return Task.FromResult(r.exists.ExecuteScalar() is not null);
        }
        finally
        {
            _readers.Add(r);
        }
    }

    /// <summary>
    /// One inserted row means the player is new; 0 means the id was taken and its stored name was
    /// left alone.
    /// </summary>
    public async Task<bool> RegisterAsync(string uId, string name) => await Enqueue(new WriteOp(WriteKind.Register) { uId = uId, name = name }) == 1;

    /// <summary>
    /// SQLite counts the rows an update matches, so setting the name a player already has also
    /// returns true; false means that no such player exists.
    /// </summary>
    public async Task<bool> RenameAsync(string uId, string name) => await Enqueue(new WriteOp(WriteKind.Rename) { uId = uId, name = name }) == 1;

    public async Task<ReportOutcome> ReportAsync(string uId, int gameId, int score) =>
        (ReportOutcome)await Enqueue(new WriteOp(WriteKind.Report) { uId = uId, gameId = gameId, score = score });

    public async Task<ReportOutcome> ReportReplayAsync(string uId, IReadOnlyList<int> gameIds, int score, KeptReplay replay, bool claimStart) =>
        (ReportOutcome)await Enqueue(new WriteOp(WriteKind.ReportReplay) { uId = uId, gameIds = gameIds, score = score, replay = replay, claimStart = claimStart });

    public Task<StoredReplay?> ReplayAsync(string replayId)
    {
        var r = Rent();
        try
        {
            r.replay.Parameters[0].Value = replayId;
            // Closed at the end of the try block, before finally returns the session, so the next
            // renter never meets a command with an open reader.
            using var reader = r.replay.ExecuteReader();
            return Task.FromResult(reader.Read() ? new StoredReplay(replayId, reader.GetInt32(0), reader.GetString(1), (byte[])reader.GetValue(2)) : null);
        }
        finally
        {
            _readers.Add(r);
        }
    }

    /// <summary>
    /// The rows are enumerated later, on the writer thread and inside its transaction, so the
    /// sequence must stay usable until this task ends, and a slow source holds up the other writes.
    /// </summary>
    public async Task ImportAsync(IEnumerable<ImportRow> rows, CancellationToken cancel = default) =>
        await Enqueue(new WriteOp(WriteKind.Import) { rows = rows, cancel = cancel });

    /// <summary>
    /// The index turns the offset into the place of the first row, and the query walks on from
    /// there, so a deep page costs no more than an early one. An unknown board or an offset the
    /// index cannot select gives an empty list.
    /// </summary>
    public Task<IReadOnlyList<BoardRow>> TopAsync(int gameId, int offset, int limit)
    {
        long first;
        long version;
        lock (_indexLock)
        {
            version = _version;
            // The same list object goes to every caller that hits the cache, so nobody may change
            // it. The limit is part of the key because a page of 10 cannot answer a request for
            // 50.
            if (offset == 0 && _firstPages.TryGetValue((gameId, limit), out var kept) && kept.version == version) return Task.FromResult(kept.rows);
            if (!_indexes.TryGetValue(gameId, out var index) || !index.TrySelect(offset, out first)) return Task.FromResult<IReadOnlyList<BoardRow>>([]);
        }
        var r = Rent();
        try
        {
            r.page.Parameters[0].Value = gameId;
            r.page.Parameters[1].Value = first;
            r.page.Parameters[2].Value = limit;
            var rows = new List<BoardRow>(limit);
            using var reader = r.page.ExecuteReader();
            while (reader.Read()) rows.Add(new BoardRow(reader.GetString(0), reader.GetString(1), reader.GetInt32(2), reader.GetInt64(3), Reached(reader.GetString(4)), reader.GetString(5)));
            // Read under the version seen before the query: a write committed meanwhile has raised it already or
            // will, so a page it changed is never kept past it.
            if (offset == 0)
                lock (_indexLock) _firstPages[(gameId, limit)] = (version, rows);
            return Task.FromResult<IReadOnlyList<BoardRow>>(rows);
        }
        finally
        {
            _readers.Add(r);
        }
    }

    public Task<long> CountAsync(int gameId)
    {
        // Taken from the index, with no query; a board without scores has no index and counts 0.
        lock (_indexLock) return Task.FromResult<long>(_indexes.TryGetValue(gameId, out var index) ? index.count : 0);
    }

    public Task<long?> RankAsync(int gameId, string uId)
    {
        var r = Rent();
        object? place;
        try
        {
            r.place.Parameters[0].Value = gameId;
            r.place.Parameters[1].Value = uId;
            place = r.place.ExecuteScalar();
        }
        finally
        {
            _readers.Add(r);
        }
        // SQLite hands integers out as long, so anything else here means no row: the player has no
        // score on this board and gets null.
        if (place is not long ord) return Task.FromResult<long?>(null);
        lock (_indexLock) return Task.FromResult<long?>(_indexes.TryGetValue(gameId, out var index) ? index.RankOf(ord) : null);
    }

    private Task<int> Enqueue(WriteOp op)
    {
        // The channel is unbounded, so TryWrite fails only once DisposeAsync has completed it.
        if (!_writes.Writer.TryWrite(op)) throw new ObjectDisposedException(nameof(SqliteScoreStore));
        return op.done.Task;
    }

    /// <summary>
    /// Per batch the order is fixed: commit, update the indexes, raise the version, answer.
    /// Answering earlier would let a client read a rank or a cached page from before its own write.
    /// </summary>
    private void WriterLoop()
    {
        var batch = new List<WriteOp>(MaxBatch);
        var moves = new List<(int gameId, long old, long now)>();
        // Blocks this dedicated thread until something is queued. It returns false once the
        // channel is completed and empty, so writes queued before disposal are still carried out.
        while (_writes.Reader.WaitToReadAsync().AsTask().GetAwaiter().GetResult())
        {
            batch.Clear();
            while (batch.Count < MaxBatch && _writes.Reader.TryRead(out var op)) batch.Add(op);
            moves.Clear();
            // Sequence numbers used by a batch that rolls back are given back, since no stored row
            // holds them.
            var seqBefore = _seq;
            var imported = false;
            try
            {
                // Leaving this block without Commit rolls back, so one write that throws undoes
                // the whole batch. An ordinary refusal, such as an unknown player, must therefore
                // be a return value and not an exception.
                using (var tx = _writer.BeginTransaction())
                {
                    foreach (var op in batch)
                    {
                        // Only noted here; the caller's task is completed after the commit, as the
                        // transaction may still fail.
                        op.result = op.kind switch
                        {
                            WriteKind.Register => Register(tx, op),
                            WriteKind.Rename => Rename(tx, op),
                            WriteKind.Report => Report(tx, op, moves),
                            WriteKind.ReportReplay => ReportReplay(tx, op, moves),
                            _ => Import(tx, op),
                        };
                        imported |= op.kind == WriteKind.Import;
                    }
                    tx.Commit();
                }
                // A rename counts because cached pages carry names. A registration does not, as it
                // touches neither a score nor an existing name.
                var changed = imported || moves.Count > 0;
                foreach (var op in batch) changed |= op.kind == WriteKind.Rename && op.result == 1;
                if (imported)
                {
                    // Reads the committed table, so it also covers reports from the same batch;
                    // applying their moves on top would add them twice.
                    RebuildIndexes();
                }
                else if (moves.Count > 0)
                {
                    lock (_indexLock)
                    {
                        // Applied in the order they were made. A player who improves twice in a
                        // batch yields (-1, p1) and then (p1, p2): p1 is added, then removed, and
                        // p2 remains.
                        foreach (var (gameId, old, now) in moves)
                        {
                            if (!_indexes.TryGetValue(gameId, out var index)) _indexes[gameId] = index = new RankIndex();
                            if (old >= 0) index.Remove(old);
                            index.Add(now);
                        }
                    }
                }
                if (changed)
                    lock (_indexLock) _version++;
                // Answered after the version moved: a client that reads after its write sees it.
                foreach (var op in batch) op.done.TrySetResult(op.result);
            }
            catch (Exception e)
            {
                // Nothing of the batch was kept; its callers hear so and the next batch starts clean.
                _seq = seqBefore;
                // Database errors become StoreUnavailableException, which tells callers that a
                // retry may help; anything else, such as a cancelled import, passes through as it
                // is. Each caller in the batch gets the same exception object.
                Exception told = e is SqliteException ? new StoreUnavailableException($"the board could not be written: {e.Message}", e) : e;
                foreach (var op in batch) op.done.TrySetException(told);
            }
        }
    }

    private int Register(SqliteTransaction tx, WriteOp op)
    {
        return Command(tx, "INSERT INTO players(uid, name, created) VALUES($u, $n, $t) ON CONFLICT(uid) DO NOTHING", op.uId, op.name, Now()).ExecuteNonQuery();
    }

    private int Rename(SqliteTransaction tx, WriteOp op)
    {
        return Command(tx, "UPDATE players SET name = $n WHERE uid = $u", op.name, op.uId).ExecuteNonQuery();
    }

    private const string Upsert = """
        INSERT INTO scores(gid, uid, score, ord, reached, rid) VALUES($g, $u, $s, $o, $t, $r)
        ON CONFLICT(gid, uid) DO UPDATE SET score = excluded.score, ord = excluded.ord, reached = excluded.reached, rid = excluded.rid
        """;

    private int Report(SqliteTransaction tx, WriteOp op, List<(int, long, long)> moves)
    {
        // The tables declare no foreign key, so this check is what keeps scores from naming an
        // unregistered player. It also sees a registration made earlier in the same batch, which
        // shares the transaction.
        if (Command(tx, "SELECT 1 FROM players WHERE uid = $u", op.uId).ExecuteScalar() is null) return (int)ReportOutcome.UnknownPlayer;
        return Better(tx, op.gameId, op.uId, op.score, "", moves) ? (int)ReportOutcome.Stored : (int)ReportOutcome.Kept;
    }

    /// <summary>Keeps <paramref name="score"/> as the player's best on the board when it beats the stored one, with
    /// its replay id ("" for none); a replaced best's replay goes unless another row still holds it.</summary>
    private bool Better(SqliteTransaction tx, int gameId, string uId, int score, string replayId, List<(int, long, long)> moves)
    {
        // Marks "no earlier row" in moves; real places start at 0, so -1 cannot be mistaken for
        // one.
        long old = -1;
        var oldReplay = "";
        // The reader must be closed before the method goes on, because the command behind it is
        // cached and will run again for the next report.
        using (var reader = Command(tx, "SELECT score, ord, rid FROM scores WHERE gid = $g AND uid = $u", gameId, uId).ExecuteReader())
        {
            if (reader.Read())
            {
                // An equal score is not better: with 500 stored, another 500 changes nothing and
                // keeps the earlier place, while 501 takes a new one.
                if (reader.GetInt32(0) >= score) return false;
                old = reader.GetInt64(1);
                oldReplay = reader.GetString(2);
            }
        }
        var place = Place(score, ++_seq);
        Command(tx, Upsert, gameId, uId, score, place, Now(), replayId).ExecuteNonQuery();
        moves.Add((gameId, old, place));
        // Runs after the upsert, when this row no longer holds the old replay. If two boards share
        // it, replacing the first leaves it held by the second, and replacing the second deletes
        // it.
        if (oldReplay.Length > 0 && oldReplay != replayId)
            Command(tx, "DELETE FROM replays WHERE rid = $r AND NOT EXISTS (SELECT 1 FROM scores WHERE rid = $r)", oldReplay).ExecuteNonQuery();
        return true;
    }

    /// <summary>
    /// Refusals return before this write has changed anything, so the rest of the batch can still
    /// commit. gameIds must hold at least one id, since the first is recorded as the replay's
    /// board.
    /// </summary>
    private int ReportReplay(SqliteTransaction tx, WriteOp op, List<(int, long, long)> moves)
    {
        if (Command(tx, "SELECT 1 FROM players WHERE uid = $u", op.uId).ExecuteScalar() is null) return (int)ReportOutcome.UnknownPlayer;
        var replay = op.replay!;
        if (op.claimStart)
        {
            // Three cases: another player's claim refuses the report, the player's own claim
            // passes, and an unclaimed start is taken here. The claim is written before the boards
            // are tried, so it stands whatever they decide.
            var owner = Command(tx, "SELECT uid FROM starts WHERE start = $s", replay.start).ExecuteScalar() as string;
            if (owner is not null && owner != op.uId) return (int)ReportOutcome.StartTaken;
            if (owner is null) Command(tx, "INSERT INTO starts(start, uid) VALUES($s, $u)", replay.start, op.uId).ExecuteNonQuery();
        }
        // The replay first, so that no row ever names one that is not there.
        Command(tx, "INSERT INTO replays(rid, gid, uid, body) VALUES($r, $g, $u, $b) ON CONFLICT(rid) DO NOTHING", replay.id, op.gameIds![0], op.uId, replay.body).ExecuteNonQuery();
        var stored = false;
        // The |= operator does not short-circuit, so each board is tried even after one has taken
        // the score; one success is enough for Stored.
        foreach (var gameId in op.gameIds) stored |= Better(tx, gameId, op.uId, op.score, replay.id, moves);
        // Removes the replay inserted above when no board took it. If the same file was sent
        // before and a score still holds its id, the insert did nothing and this delete spares it.
        if (!stored) Command(tx, "DELETE FROM replays WHERE rid = $r AND NOT EXISTS (SELECT 1 FROM scores WHERE rid = $r)", replay.id).ExecuteNonQuery();
        return stored ? (int)ReportOutcome.Stored : (int)ReportOutcome.Kept;
    }

    /// <summary>
    /// Unlike Better, this overwrites the stored score even when the new one is lower, and renames
    /// players who already exist. Sequence numbers follow the order of the rows, so equal scores
    /// rank as they were listed.
    /// </summary>
    private int Import(SqliteTransaction tx, WriteOp op)
    {
        // The values passed here only create the parameters; the loop sets the real ones by
        // position, which is the order in which the names first appear in the SQL.
        var player = Command(tx, "INSERT INTO players(uid, name, created) VALUES($u, $n, $t) ON CONFLICT(uid) DO UPDATE SET name = excluded.name", "", "", "");
        var score = Command(tx, Upsert, 0, "", 0, 0L, "", "");
        var now = Now();
        var n = 0;
        foreach (var row in op.rows!)
        {
            // Cancellation is looked at on every 4096th row (4096, 8192, ...). The exception rolls
            // back the whole transaction, so no part of the import stays.
            if ((++n & 4095) == 0) op.cancel.ThrowIfCancellationRequested();
            player.Parameters[0].Value = row.uId;
            player.Parameters[1].Value = row.name;
            player.Parameters[2].Value = now;
            player.ExecuteNonQuery();
            score.Parameters[0].Value = row.gameId;
            score.Parameters[1].Value = row.uId;
            score.Parameters[2].Value = row.score;
            score.Parameters[3].Value = Place(row.score, ++_seq);
            score.Parameters[4].Value = now;
            score.Parameters[5].Value = "";
            score.ExecuteNonQuery();
        }
        return n;
    }

    private void RebuildIndexes()
    {
        var built = new Dictionary<int, List<long>>();
        long maxSeq = 0;
        using (var cmd = _writer.CreateCommand())
        {
            // Gives each board's places in ascending order, best first, which is how they are
            // handed to Load. It must run after a commit or at start, so that the indexes hold
            // nothing that could still be rolled back.
            cmd.CommandText = "SELECT gid, ord FROM scores ORDER BY gid, ord";
            using var reader = cmd.ExecuteReader();
            while (reader.Read())
            {
                var gameId = reader.GetInt32(0);
                var ord = reader.GetInt64(1);
                if (!built.TryGetValue(gameId, out var list)) built[gameId] = list = [];
                list.Add(ord);
                maxSeq = Math.Max(maxSeq, ord & SeqMask);
            }
        }
        // The table was read outside the lock, so readers keep using the old indexes until this
        // exchange.
        lock (_indexLock)
        {
            _indexes.Clear();
            foreach (var (gameId, keys) in built)
            {
                var index = new RankIndex();
                index.Load(keys);
                _indexes[gameId] = index;
            }
        }
        // The low 33 bits of a place are its sequence: 8,589,934,599 is 2^33 + 7 and yields 7, so
        // the next score gets 8. The maximum matters after an import, since the row with the
        // highest number may have been replaced and the counter must not go back.
        _seq = Math.Max(_seq, maxSeq);
    }

    /// <summary>
    /// Opens a connection when no session is idle, so the pool grows to the largest number of reads
    /// running at once. The caller must put the session back in a finally block.
    /// </summary>
    private ReadSession Rent() => _readers.TryTake(out var r) ? r : new ReadSession(_connectionString);

    /// <summary>The stored time a best was reached, or null for a value this store did not write.</summary>
    private static DateTime? Reached(string text) =>
        DateTime.TryParseExact(text, TimeFormat, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out var t) ? t : null;

    /// <summary>
    /// UTC to the second, used for display; ties are decided by the sequence, so two scores reached
    /// within one second still have an order.
    /// </summary>
    private const string TimeFormat = "yyyy-MM-dd HH:mm:ss";

    private static string Now() => DateTime.UtcNow.ToString(TimeFormat, CultureInfo.InvariantCulture);

    /// <summary>The writer's statement for <paramref name="sql"/>, prepared once and bound to these values.</summary>
    private SqliteCommand Command(SqliteTransaction tx, string sql, params object[] values)
    {
        // The returned command is shared by every call with this SQL, so run it and close its
        // reader before asking for the same text again.
        if (!_writerCommands.TryGetValue(sql, out var cmd))
        {
            cmd = _writer.CreateCommand();
            cmd.CommandText = sql;
            AddParameters(cmd, sql, values);
            cmd.Prepare();
            _writerCommands[sql] = cmd;
        }
        // A cached command still points at the transaction of an earlier batch, which has ended,
        // so it must be given the current one before it runs.
        cmd.Transaction = tx;
        for (var i = 0; i < values.Length; i++) cmd.Parameters[i].Value = values[i];
        return cmd;
    }

    /// <summary>Binds the values to the statement's parameters in the order they first appear in it.</summary>
    private static void AddParameters(SqliteCommand cmd, string sql, object[] values)
    {
        // A name used twice counts once: the DELETE on replays mentions $r two times but takes one
        // value. Callers pass values in order of first appearance, so Rename gives the name before
        // the id.
        var names = new List<string>();
        for (var i = 0; i < sql.Length; i++)
        {
            if (sql[i] != '$') continue;
            var j = i + 1;
            while (j < sql.Length && char.IsAsciiLetterOrDigit(sql[j])) j++;
            var name = sql[i..j];
            if (!names.Contains(name)) names.Add(name);
            // The loop's own i++ then lands on the character right after the name.
            i = j - 1;
        }
        if (names.Count != values.Length) throw new ArgumentException($"statement has {names.Count} parameters, {values.Length} values given");
        for (var i = 0; i < names.Count; i++) cmd.Parameters.AddWithValue(names[i], values[i]);
    }

    private static void Exec(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    public async ValueTask DisposeAsync()
    {
        // The order matters. The timer stops first, so no tick can use the checkpoint connection
        // while it is being disposed; then the queue is closed and the writer finishes what is
        // waiting; statements and the write connection go last, when nothing can need them.
        await _checkpoints.DisposeAsync().ConfigureAwait(false);
        while (Volatile.Read(ref _checkpointing) == 1) await Task.Delay(5).ConfigureAwait(false);
        _checkpointer?.Dispose();
        _writes.Writer.TryComplete();
        await _writerLoop.ConfigureAwait(false);
        while (_readers.TryTake(out var r)) r.Dispose();
        foreach (var cmd in _writerCommands.Values) cmd.Dispose();
        _writer.Dispose();
    }

    private enum WriteKind { Register, Rename, Report, ReportReplay, Import }

    private sealed class WriteOp(WriteKind kind)
    {
        public readonly WriteKind kind = kind;
        /// <summary>
        /// Without this option a caller's continuation could run on the writer thread inside
        /// TrySetResult and hold up the next batch.
        /// </summary>
        public readonly TaskCompletionSource<int> done = new(TaskCreationOptions.RunContinuationsAsynchronously);
        public string uId = "";
        public string name = "";
        public int gameId;
        public int score;
        public IEnumerable<ImportRow>? rows;
        public IReadOnlyList<int>? gameIds;
        public KeptReplay? replay;
        public bool claimStart;
        public CancellationToken cancel;
        public int result;
    }

    /// <summary>One read-only connection with its statements prepared once.</summary>
    private sealed class ReadSession : IDisposable
    {
        private readonly SqliteConnection _c;
        public readonly SqliteCommand exists;
        public readonly SqliteCommand page;
        public readonly SqliteCommand place;
        public readonly SqliteCommand replay;

        public ReadSession(string connectionString)
        {
            _c = new SqliteConnection(connectionString);
            _c.Open();
            // No memory-mapped reads: with a writer committing beside them they measured slower, not faster.
            Exec(_c, "PRAGMA busy_timeout = 5000; PRAGMA query_only = 1;");
            exists = Make("SELECT 1 FROM players WHERE uid = $u", "");
            // INDEXED BY makes SQLite walk the board in place order and stop at the limit, with no
            // sort; the statement fails to prepare if that index is missing. The inner join leaves
            // out a score whose player has no row.
            page = Make("""
                SELECT s.uid, p.name, s.score, s.ord, s.reached, s.rid FROM scores AS s INDEXED BY scores_by_place
                JOIN players AS p ON p.uid = s.uid
                WHERE s.gid = $g AND s.ord >= $o ORDER BY s.ord LIMIT $n
                """, 0, 0L, 0);
            place = Make("SELECT ord FROM scores WHERE gid = $g AND uid = $u", 0, "");
            replay = Make("SELECT gid, uid, body FROM replays WHERE rid = $r", "");
        }

        private SqliteCommand Make(string sql, params object[] values)
        {
            var cmd = _c.CreateCommand();
            cmd.CommandText = sql;
            AddParameters(cmd, sql, values);
            cmd.Prepare();
            return cmd;
        }

        public void Dispose()
        {
            exists.Dispose();
            page.Dispose();
            place.Dispose();
            replay.Dispose();
            _c.Dispose();
        }
    }
}
