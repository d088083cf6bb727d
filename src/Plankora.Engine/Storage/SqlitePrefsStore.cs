using System.Globalization;
using System.Text;
using Microsoft.Data.Sqlite;

namespace Plankora.Engine;

/// <summary>
/// Preferences in <c>prefs.db</c> (SQLite, WAL). The whole table is read into memory at open, so reads never
/// touch the disk; every set or delete is its own committed statement, synced before it returns. A write that fails
/// (a full disk) keeps its key's latest value in memory and is tried again at every later write and whenever
/// <see cref="RetryUnsaved"/> is called, so the file catches up as soon as there is room again.
/// </summary>
public sealed class SqlitePrefsStore : IPrefsStore
{
    public const string FileName = "prefs.db";

    private const int SqliteCorrupt = 11;
    private const int SqliteFull = 13;
    // The WAL is folded back into the file past this many pages and cut back to this size after: next to a store
    // of a few KB it would otherwise grow to 4 MB.
    private const int WalCheckpointPages = 128;
    public const long WalLimitBytes = 1024 * 1024;
    private const int SqliteNotADatabase = 26;
    private static readonly string[] Siblings = ["-wal", "-shm", "-journal"];
    private static readonly (string Name, string Type)[] Columns =
        [("key", "TEXT"), ("kind", "INTEGER"), ("ivalue", "INTEGER"), ("fvalue", "REAL"), ("svalue", "TEXT")];

    private readonly MemoryPrefsStore _cache = new();
    private readonly Action<string> _log;
    private SqliteConnection? _connection;
    private SqliteCommand? _upsert;
    private SqliteCommand? _delete;
    private SqliteCommand? _raise;
    // Keys whose latest value is not in the file yet; true where it is a best, which the file only ever raises.
    private readonly Dictionary<string, bool> _unsaved = new(StringComparer.Ordinal);
    private bool _disposed;

    private enum Failure { None, Broken, Unavailable }

    private SqlitePrefsStore(string path, Action<string> log)
    {
        Path = path;
        _log = log;
    }

    public string Path { get; }

    /// <summary>False when the file could not be used (values live in memory for this run) or a change is not in it yet.</summary>
    public bool IsPersistent => _connection != null && _unsaved.Count == 0;

    /// <summary>Writes that failed, each retry that failed again not counted.</summary>
    public int failedWrites { get; private set; }

    /// <summary>Keys whose latest value is only in memory.</summary>
    public int unsavedKeys => _unsaved.Count;

    /// <summary>True when the file could not be opened because its disk had no room: every change of the run is then
    /// counted as a failed write and stays unsaved.</summary>
    public bool openedOnFullDisk { get; private set; }

    /// <summary>Raised on the first failed write after the file was up to date; true when the disk is full.</summary>
    public event Action<bool>? SavingStopped;

    /// <summary>Opens (creating when absent) <c>folder/prefs.db</c>. Never throws for a bad file or folder;
    /// <paramref name="log"/> gets one line per problem.</summary>
    public static SqlitePrefsStore Open(string folder, Action<string> log) => Open(folder, log, static () => DateTime.UtcNow);

    internal static SqlitePrefsStore Open(string folder, Action<string> log, Func<DateTime> utcNow)
    {
        ArgumentNullException.ThrowIfNull(folder);
        ArgumentNullException.ThrowIfNull(log);
        string path;
        try
        {
            // A full path keeps the data source a plain file, never a URI or ":memory:".
            var dir = System.IO.Path.GetFullPath(folder);
            Directory.CreateDirectory(dir);
            path = System.IO.Path.Combine(dir, FileName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log($"prefs: cannot use the data folder '{folder}' ({e.Message}); preferences stay in memory for this run");
            return new SqlitePrefsStore(System.IO.Path.Combine(folder, FileName), log);
        }

        var store = new SqlitePrefsStore(path, log);
        var failure = store.TryConnect(out var problem);
        if (failure == Failure.Broken)
        {
            if (!TryMoveAside(path, utcNow(), out var aside, out var moveProblem))
            {
                log($"prefs: '{path}' is unreadable ({problem}) and could not be moved aside ({moveProblem}); preferences stay in memory for this run");
                return store;
            }
            log($"prefs: '{path}' is unreadable ({problem}); moved it to '{aside}' and started with defaults");
            failure = store.TryConnect(out problem);
        }
        if (failure != Failure.None)
        {
            store.openedOnFullDisk = NoRoomIn(System.IO.Path.GetDirectoryName(path)!);
            log($"prefs: cannot open '{path}' for writing ({problem}{(store.openedOnFullDisk ? ", the disk is full" : "")}); preferences stay in memory for this run");
        }
        return store;
    }

    public bool HasKey(string key)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        return _cache.HasKey(key);
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        return _cache.GetInt(key, defaultValue);
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        return _cache.GetFloat(key, defaultValue);
    }

    public string? GetString(string key, string? defaultValue = null)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        return _cache.GetString(key, defaultValue);
    }

    public void SetInt(string key, int value)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        _cache.SetInt(key, value);
        Save(key, raise: false);
    }

    public int RaiseInt(string key, int value)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        var stored = _cache.RaiseInt(key, value);
        Save(key, raise: true);
        return _cache.GetInt(key, stored);
    }

    public void SetFloat(string key, float value)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        _cache.SetFloat(key, value);
        Save(key, raise: false);
    }

    public void SetString(string key, string value)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        _cache.SetString(key, value);
        Save(key, raise: false);
    }

    public void SetStrings(params (string key, string value)[] pairs)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        foreach (var (key, value) in pairs) _cache.SetString(key, value);
        if (pairs.Length == 0) return;
        if (_connection == null)
        {
            foreach (var (key, _) in pairs) Save(key, raise: false);
            return;
        }
        // All or none: a reader never finds one of the keys without the others.
        SqliteException? error = null;
        try
        {
            using var tx = _connection.BeginTransaction();
            _upsert!.Transaction = tx;
            _delete!.Transaction = tx;
            _raise!.Transaction = tx;
            try
            {
                foreach (var (key, _) in pairs)
                    if (!Write(key, raise: false, out error)) break;
                if (error is null) tx.Commit();
                else tx.Rollback();
            }
            finally
            {
                _upsert.Transaction = null;
                _delete.Transaction = null;
                _raise.Transaction = null;
            }
        }
        catch (SqliteException e)
        {
            error = e;
        }
        if (error is null)
        {
            foreach (var (key, _) in pairs) _unsaved.Remove(key);
            if (_unsaved.Count > 0) RetryUnsaved();
            return;
        }
        foreach (var (key, _) in pairs) NoteUnsaved(key, raise: false, error);
    }

    public void DeleteKey(string key)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        _cache.DeleteKey(key);
        Save(key, raise: false);
    }

    /// <summary>Writes again every key whose latest value could not be written, stopping at the first that still
    /// fails. True when the file holds every change.</summary>
    public bool RetryUnsaved()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_connection == null || _unsaved.Count == 0) return _unsaved.Count == 0;
        foreach (var (key, raise) in _unsaved.ToArray())
        {
            if (!Write(key, raise, out _)) return false;
            _unsaved.Remove(key);
        }
        _log($"prefs: '{Path}' can be written again; every change is saved");
        return true;
    }

    /// <summary>Closes the file for real (no pooling), so it can be moved or deleted afterwards. What is still
    /// unsaved gets a last try first.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        if (_unsaved.Count > 0 && !RetryUnsaved())
            _log($"prefs: {_unsaved.Count} change(s) could not be saved to '{Path}' and are lost");
        _disposed = true;
        _upsert?.Dispose();
        _delete?.Dispose();
        _raise?.Dispose();
        _connection?.Dispose();
        _upsert = _delete = _raise = null;
        _connection = null;
    }

    private void Save(string key, bool raise)
    {
        if (_connection == null)
        {
            if (!openedOnFullDisk) return;
            failedWrites++;
            _unsaved[key] = raise;
            return;
        }
        if (Write(key, raise, out var e))
        {
            _unsaved.Remove(key);
            if (_unsaved.Count > 0) RetryUnsaved();
            return;
        }
        NoteUnsaved(key, raise, e!);
    }

    private void NoteUnsaved(string key, bool raise, SqliteException e)
    {
        failedWrites++;
        var first = _unsaved.Count == 0;
        _unsaved[key] = raise;
        if (!first) return;
        // One line and one signal when saving stops, not one per change.
        var full = (e.SqliteErrorCode & 0xFF) == SqliteFull;
        _log($"prefs: could not save '{key}' to '{Path}' ({e.Message}); changes are kept in memory and written once there is room");
        SavingStopped?.Invoke(full);
    }

    // The key's value as the cache has it now: its latest, whatever writes before it failed.
    private bool Write(string key, bool raise, out SqliteException? error)
    {
        error = null;
        try
        {
            var value = _cache.Find(key);
            if (raise && value is { Kind: PrefKind.Int })
            {
                // The comparison happens in the file, in one statement, so another writer's higher value is kept too.
                _raise!.Parameters[0].Value = key;
                _raise.Parameters[1].Value = value.Int;
                if (_raise.ExecuteScalar() is long l) _cache.SetInt(key, (int)Math.Clamp(l, int.MinValue, int.MaxValue));
                return true;
            }
            if (value is null)
            {
                _delete!.Parameters[0].Value = key;
                _delete.ExecuteNonQuery();
                return true;
            }
            var p = _upsert!.Parameters;
            p[0].Value = key;
            p[1].Value = (int)value.Kind;
            p[2].Value = value.Kind == PrefKind.Int ? value.Int : DBNull.Value;
            // SQLite cannot hold NaN in a REAL column; NULL stands for it and reads back as NaN.
            // A whole REAL is stored as an integer, so -0 comes back as 0 in the next run.
            p[3].Value = value.Kind == PrefKind.Float && !float.IsNaN(value.Float) ? (double)value.Float : DBNull.Value;
            p[4].Value = value.Kind == PrefKind.Text ? value.Text! : DBNull.Value;
            _upsert.ExecuteNonQuery();
            return true;
        }
        catch (SqliteException e)
        {
            error = e;
            return false;
        }
    }

    // Less room than SQLite needs for its shared-memory file and a page or two of log.
    private static bool NoRoomIn(string folder)
    {
        try
        {
            return new DriveInfo(folder).AvailableFreeSpace < 256 * 1024;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return false;
        }
    }

    private Failure TryConnect(out string problem)
    {
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = Path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false, // a pooled handle would keep the file open after Dispose
            DefaultTimeout = 1, // another instance holding the write lock must not stall start-up for long
        }.ToString());
        try
        {
            connection.Open();
            // SQLite quietly opens a file it may not write read-only; that would only show at the first set.
            if (SQLitePCL.raw.sqlite3_db_readonly(connection.Handle, "main") == 1)
                return Fail(connection, Failure.Unavailable, "the file is read-only", out problem);
            // Until the file proves sound, closing must not fold or delete a WAL that belongs with it.
            CheckpointOnClose(connection, false);
            var check = Scalar(connection, "PRAGMA quick_check(1)");
            if (check != "ok")
                return Fail(connection, Failure.Broken, $"integrity check: {check}", out problem);
            var shape = ShapeProblem(connection);
            if (shape != null)
                return Fail(connection, Failure.Broken, shape, out problem);
            var mode = Scalar(connection, "PRAGMA journal_mode=WAL");
            if (!string.Equals(mode, "wal", StringComparison.OrdinalIgnoreCase))
                return Fail(connection, Failure.Unavailable, $"journal mode stays '{mode}'", out problem);
            // FULL syncs the WAL on every commit, so a set survives power loss, not just a crash.
            Scalar(connection, "PRAGMA synchronous=FULL");
            Scalar(connection, $"PRAGMA wal_autocheckpoint={WalCheckpointPages}");
            Scalar(connection, $"PRAGMA journal_size_limit={WalLimitBytes}");
            CheckpointOnClose(connection, true);
            // Taking the write lock here finds a read-only or locked file now rather than at the first set.
            Execute(connection, "BEGIN IMMEDIATE; CREATE TABLE IF NOT EXISTS prefs(key TEXT PRIMARY KEY NOT NULL, " +
                "kind INTEGER, ivalue INTEGER, fvalue REAL, svalue TEXT); COMMIT;");
            Load(connection);
            _upsert = Prepare(connection, "INSERT OR REPLACE INTO prefs(key, kind, ivalue, fvalue, svalue) " +
                "VALUES ($key, $kind, $ivalue, $fvalue, $svalue)", "$key", "$kind", "$ivalue", "$fvalue", "$svalue");
            _delete = Prepare(connection, "DELETE FROM prefs WHERE key = $key", "$key");
            _raise = Prepare(connection, "INSERT INTO prefs(key, kind, ivalue, fvalue, svalue) VALUES ($key, 1, $value, NULL, NULL) " +
                "ON CONFLICT(key) DO UPDATE SET ivalue = CASE WHEN prefs.kind = 1 AND prefs.ivalue >= excluded.ivalue " +
                "THEN prefs.ivalue ELSE excluded.ivalue END, kind = 1, fvalue = NULL, svalue = NULL RETURNING ivalue", "$key", "$value");
            _connection = connection;
            problem = "";
            return Failure.None;
        }
        catch (SqliteException e)
        {
            var code = e.SqliteErrorCode & 0xFF;
            var kind = code is SqliteCorrupt or SqliteNotADatabase ? Failure.Broken : Failure.Unavailable;
            return Fail(connection, kind, e.Message, out problem);
        }
    }

    private Failure Fail(SqliteConnection connection, Failure failure, string why, out string problem)
    {
        _upsert?.Dispose();
        _delete?.Dispose();
        _raise?.Dispose();
        _upsert = _delete = _raise = null;
        connection.Dispose();
        _cache.Clear();
        problem = why;
        return failure;
    }

    private void Load(SqliteConnection connection)
    {
        using var cmd = connection.CreateCommand();
        cmd.CommandText = "SELECT key, kind, ivalue, fvalue, svalue FROM prefs";
        using var reader = cmd.ExecuteReader();
        var skipped = 0;
        while (reader.Read())
        {
            // A key the table was made without NOT NULL can hold none; such a row names nothing we could read.
            if (reader.IsDBNull(0))
            {
                skipped++;
                continue;
            }
            var key = reader.GetString(0);
            var kind = reader.IsDBNull(1) ? 0 : reader.GetInt64(1);
            if (kind == (int)PrefKind.Int && !reader.IsDBNull(2) && reader.GetInt64(2) is >= int.MinValue and <= int.MaxValue)
                _cache.SetInt(key, (int)reader.GetInt64(2));
            else if (kind == (int)PrefKind.Float)
                _cache.SetFloat(key, reader.IsDBNull(3) ? float.NaN : (float)reader.GetDouble(3));
            else if (kind == (int)PrefKind.Text && !reader.IsDBNull(4))
                _cache.SetString(key, reader.GetString(4));
            else
                skipped++;
        }
        if (skipped > 0)
            _log($"prefs: skipped {skipped} unreadable row(s) in '{Path}'");
    }

    private static string? ShapeProblem(SqliteConnection connection)
    {
        using var cmd = connection.CreateCommand();
        cmd.CommandText = "SELECT name, type, pk FROM pragma_table_info('prefs')";
        using var reader = cmd.ExecuteReader();
        var found = new StringBuilder();
        var count = 0;
        var matches = true;
        while (reader.Read())
        {
            var name = reader.GetString(0);
            var type = reader.GetString(1);
            matches &= count < Columns.Length
                && string.Equals(name, Columns[count].Name, StringComparison.OrdinalIgnoreCase)
                && string.Equals(type, Columns[count].Type, StringComparison.OrdinalIgnoreCase)
                && (reader.GetInt64(2) == 1) == (count == 0);
            found.Append(count++ == 0 ? "" : ", ").Append(name).Append(' ').Append(type);
        }
        // No columns means no table yet: it is created next.
        return count == 0 || (matches && count == Columns.Length) ? null : $"table prefs has the wrong shape: {found}";
    }

    private static bool TryMoveAside(string path, DateTime utcNow, out string aside, out string problem)
    {
        var stamp = utcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        aside = $"{path}.broken-{stamp}";
        for (var n = 1; Taken(aside); n++)
            aside = $"{path}.broken-{stamp}-{n}";
        try
        {
            // overwrite: false, so even a name taken in a race never replaces an earlier aside file.
            File.Move(path, aside, overwrite: false);
            foreach (var suffix in Siblings)
            {
                if (File.Exists(path + suffix))
                    File.Move(path + suffix, aside + suffix, overwrite: false);
            }
            problem = "";
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return false;
        }
    }

    private static bool Taken(string aside)
    {
        if (File.Exists(aside)) return true;
        foreach (var suffix in Siblings)
        {
            if (File.Exists(aside + suffix)) return true;
        }
        return false;
    }

    private static string? Scalar(SqliteConnection connection, string sql)
    {
        using var cmd = connection.CreateCommand();
        cmd.CommandText = sql;
        return Convert.ToString(cmd.ExecuteScalar(), CultureInfo.InvariantCulture);
    }

    private static void CheckpointOnClose(SqliteConnection connection, bool on) =>
        SQLitePCL.raw.sqlite3_db_config(connection.Handle, SQLitePCL.raw.SQLITE_DBCONFIG_NO_CKPT_ON_CLOSE, on ? 0 : 1, out _);

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var cmd = connection.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    private static SqliteCommand Prepare(SqliteConnection connection, string sql, params string[] names)
    {
        var cmd = connection.CreateCommand();
        cmd.CommandText = sql;
        foreach (var name in names)
            cmd.Parameters.Add(new SqliteParameter { ParameterName = name, Value = DBNull.Value });
        cmd.Prepare();
        return cmd;
    }
}
