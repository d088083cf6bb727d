/*
 * Checks what a SqlitePrefsStore keeps, mostly by writing through one store, closing it and
 * reading through a second one on the same folder, so the asserts see the file and not the first
 * store's memory. The Open helpers collect the store's log lines, which are checked too: a clean
 * open logs nothing, while a recovery or a fallback to memory logs one line. Make and Reopen let a
 * theory run the same steps on a MemoryPrefsStore. Other tests damage, lock, write-protect or copy
 * the database file, and the attribute at the end decides whether the permission test can run for
 * the current user.
 */
using System.Runtime.Versioning;
using Microsoft.Data.Sqlite;

namespace Plankora.Engine.Tests.Storage;

public sealed class PrefsStoreTests
{
    /// <summary>
    /// The names of SQLite's side files (-wal, -shm) and of the files moved aside (.broken-) are
    /// built by appending to this one.
    /// </summary>
    private const string Db = SqlitePrefsStore.FileName;

    /// <summary>
    /// Keys and values that would break SQL put together from text, lose characters in a wrong
    /// encoding or stop at a zero character. The long value is 13 UTF-16 units repeated 40,000
    /// times, so 520,000 units, or 640,000 bytes in UTF-8.
    /// </summary>
    public static TheoryData<string, string> TextCases => new()
    {
        { "it's \"quoted\"'); DROP TABLE prefs; --", "value with 'single' and \"double\" quotes" },
        { "ключ-ünï-日本-😀", "значение ✓ 値 😀" },
        { "empty", "" },
        { "", "under the empty key" },
        { "nul", "before\0after" },
        { "long", string.Concat(Enumerable.Repeat("0123456789é😀", 40_000)) },
    };

    [Theory]
    [MemberData(nameof(TextCases))]
    public void Text_round_trips_within_a_run_and_into_the_next(string key, string value)
    {
        // Declared before the stores on purpose: using declarations are disposed in reverse order,
        // so the stores close their files before the folder is deleted. The other tests keep the
        // same order.
        using var dir = new TempFolder();
        using (var store = Open(dir, out var log))
        {
            store.SetString(key, value);
            Assert.Equal(value, store.GetString(key));
            Assert.Empty(log);
        }
        using var next = Open(dir, out var nextLog);
        Assert.True(next.IsPersistent);
        Assert.Equal(value, next.GetString(key));
        Assert.Empty(nextLog);
    }

    [Fact]
    public void Several_strings_set_in_one_write_all_reach_the_next_run_and_a_write_on_top_replaces_them_together()
    {
        using var dir = new TempFolder();
        using (var store = Open(dir, out var log))
        {
            store.SetStrings(("game_status_Classic88", "<MatrixData />"), ("replay_Classic88", "plankora-replay 1"));
            // The second call names the same two keys, so both rows must be replaced within one
            // write rather than added.
            store.SetStrings(("game_status_Classic88", "<MatrixData>2</MatrixData>"), ("replay_Classic88", ""));
            Assert.Equal("", store.GetString("replay_Classic88"));
            Assert.Empty(log);
        }
        using var next = Open(dir, out _);
        Assert.Equal("<MatrixData>2</MatrixData>", next.GetString("game_status_Classic88"));
        Assert.Equal("", next.GetString("replay_Classic88"));
        // The store's statements still work on their own once the transaction is over.
        next.SetString("after", "x");
        Assert.Equal("x", next.GetString("after"));
    }

    [Theory]
    [InlineData(int.MinValue)]
    [InlineData(int.MaxValue)]
    [InlineData(-1)]
    [InlineData(0)]
    public void Ints_round_trip_into_the_next_run(int value)
    {
        using var dir = new TempFolder();
        using (var store = Open(dir, out _))
            store.SetInt("n", value);
        using var next = Open(dir, out _);
        // The fallback value ^ 1 flips the lowest bit and so differs from the value in all cases
        // (0 gives 1, -1 gives -2); a lost key cannot pass as a stored one.
        Assert.Equal(value, next.GetInt("n", value ^ 1));
    }

    [Theory]
    [InlineData(0.1f)]
    [InlineData(float.Epsilon)]
    [InlineData(float.MaxValue)]
    [InlineData(float.NegativeInfinity)]
    [InlineData(float.NaN)]
    public void Floats_round_trip_bit_for_bit_into_the_next_run(float value)
    {
        using var dir = new TempFolder();
        using (var store = Open(dir, out _))
            store.SetFloat("f", value);
        using var next = Open(dir, out _);
        // Bits are compared because NaN is not equal to itself under ==. The fallback 42 has other
        // bits than the tested values, so a missing key shows up as a failure.
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(next.GetFloat("f", 42f)));
    }

    [Theory]
    [InlineData("memory")]
    [InlineData("sqlite")]
    public void A_value_keeps_its_kind_and_a_set_of_another_kind_replaces_it(string which)
    {
        using var dir = new TempFolder();
        var store = Make(which, dir);
        store.SetInt("n", 7);
        store.SetString("s", "x");
        store.SetFloat("f", 2.5f);
        store.SetInt("swap", 1);
        store.SetString("swap", "now text");
        // The variable is replaced here, which a using declaration would not allow, so the test
        // disposes the store itself at the end.
        store = Reopen(which, dir, store);

        Assert.Equal(7, store.GetInt("n"));
        // Reading a key as another kind gives the caller's fallback and converts nothing: the int
        // 7 read as a float is -1, not 7.
        Assert.Equal(-1f, store.GetFloat("n", -1f));
        Assert.Equal("d", store.GetString("n", "d"));
        Assert.Equal(-1, store.GetInt("s", -1));
        Assert.Equal(-1, store.GetInt("f", -1));
        Assert.Equal(2.5f, store.GetFloat("f"));
        // A key holds one value of one kind, so the text written over the int must leave no int
        // behind, not even after reopening.
        Assert.Equal(-1, store.GetInt("swap", -1));
        Assert.Equal("now text", store.GetString("swap"));
        Assert.True(store.HasKey("n"));
        Assert.False(store.HasKey("missing"));
        Assert.Equal(5, store.GetInt("missing", 5));
        Assert.Null(store.GetString("missing"));
        store.Dispose();
    }

    [Theory]
    [InlineData("memory")]
    [InlineData("sqlite")]
    public void DeleteKey_removes_only_that_key_and_ignores_absent_keys(string which)
    {
        using var dir = new TempFolder();
        var store = Make(which, dir);
        store.SetInt("gone", 3);
        store.SetInt("kept", 4);
        store.DeleteKey("gone");
        store.DeleteKey("never-there");
        store = Reopen(which, dir, store);

        Assert.False(store.HasKey("gone"));
        Assert.Equal(9, store.GetInt("gone", 9));
        Assert.Equal(4, store.GetInt("kept"));
        store.Dispose();
    }

    [Fact]
    public void Every_set_is_committed_before_it_returns()
    {
        using var dir = new TempFolder();
        using var writer = Open(dir, out _);
        writer.SetInt("score", 120);
        writer.SetString("name", "ada");
        writer.DeleteKey("name");

        // A second store on the same file, opened while the first is still open, sees the committed writes.
        using var reader = Open(dir, out var log);
        Assert.Empty(log);
        Assert.Equal(120, reader.GetInt("score"));
        Assert.False(reader.HasKey("name"));

        // Reads the journal mode through a separate connection, past the store. WAL mode is
        // recorded in the database file, so this connection sees what the store set. Pooling=False
        // makes disposal really close the handle, which the folder's deletion and the file checks
        // in other tests depend on.
        using var raw = new SqliteConnection($"Data Source={writer.Path};Pooling=False");
        raw.Open();
        using var cmd = raw.CreateCommand();
        cmd.CommandText = "PRAGMA journal_mode";
        Assert.Equal("wal", cmd.ExecuteScalar());
    }

    /// <summary>
    /// These names are matched by text in MakeBrokenFile, where a name without its own branch ends
    /// up as random garbage. A new case therefore needs a new branch there as well.
    /// </summary>
    public static TheoryData<string> BrokenCases => ["garbage", "text", "header-only", "truncated", "wrong-shape"];

    [Theory]
    [MemberData(nameof(BrokenCases))]
    public void An_unreadable_file_is_moved_aside_and_replaced_by_an_empty_store(string broken)
    {
        using var dir = new TempFolder();
        // The bytes are taken before the store opens the file, so the comparison below proves that
        // the damaged content was moved aside unchanged.
        var bytes = MakeBrokenFile(dir, broken);

        using (var store = Open(dir, out var log))
        {
            var line = Assert.Single(log);
            Assert.Contains(store.Path, line);
            Assert.True(store.IsPersistent);
            // The header-only, truncated and wrong-shape files are made from data that had a k0,
            // so finding none shows the replacement starts empty and salvages nothing.
            Assert.False(store.HasKey("k0"));
            store.SetInt("fresh", 1);
        }

        // Siblings the check itself created travel with it as "-wal"/"-shm"; the main aside name ends in the stamp.
        var aside = Assert.Single(Directory.GetFiles(dir.Path, Db + ".broken-*Z"));
        Assert.Equal(bytes, File.ReadAllBytes(aside));
        using var next = Open(dir, out var nextLog);
        Assert.Empty(nextLog);
        Assert.Equal(1, next.GetInt("fresh"));
    }

    [Fact]
    public void An_empty_file_is_a_new_store_not_a_broken_one()
    {
        using var dir = new TempFolder();
        File.WriteAllBytes(dir.File(Db), []);
        // SQLite takes a file of zero bytes for a database with nothing in it yet, so there is
        // nothing to move aside or report.
        using var store = Open(dir, out var log);
        Assert.Empty(log);
        Assert.True(store.IsPersistent);
        Assert.Empty(Directory.GetFiles(dir.Path, Db + ".broken-*"));
    }

    [Fact]
    public void Moving_aside_never_overwrites_an_earlier_aside_file_and_takes_the_siblings_along()
    {
        using var dir = new TempFolder();
        // A fixed clock makes the stamp in the aside name known in advance and gives both runs the
        // same stamp, which forces the name clash.
        var now = new DateTime(2024, 3, 1, 10, 15, 0, DateTimeKind.Utc);
        var earlier = dir.File(Db + ".broken-20240301T101500Z");
        File.WriteAllText(earlier, "an earlier aside file");

        // The plain stamped name is already taken, so run 1 must end in -1 and run 2 in -2. Each
        // run overwrites the database file again, in run 2 the fresh one that run 1 left behind.
        for (var run = 1; run <= 2; run++)
        {
            File.WriteAllText(dir.File(Db), $"garbage of run {run}, long enough to fill the header of a database file ..........");
            File.WriteAllText(dir.File(Db + "-wal"), $"wal of run {run}");
            var log = new List<string>();
            SqlitePrefsStore.Open(dir.Path, log.Add, () => now).Dispose();
            Assert.Contains($"{earlier}-{run}", Assert.Single(log));
            Assert.StartsWith($"garbage of run {run}", File.ReadAllText($"{earlier}-{run}"));
            // The sibling's suffix comes after the number, as in ...Z-1-wal, so it still matches
            // the main aside file's name as SQLite expects.
            Assert.Equal($"wal of run {run}", File.ReadAllText($"{earlier}-{run}-wal"));
        }
        Assert.Equal("an earlier aside file", File.ReadAllText(earlier));
    }

    [Fact]
    public void Rows_that_make_no_sense_are_skipped_with_one_line()
    {
        using var dir = new TempFolder();
        using (var store = Open(dir, out _))
        {
            store.SetInt("good", 5);
            store.SetInt("bad", 6);
            store.SetInt("huge", 7);
        }
        using (var raw = new SqliteConnection($"Data Source={dir.File(Db)};Pooling=False"))
        {
            raw.Open();
            using var cmd = raw.CreateCommand();
            // Damages two rows in ways SQLite itself accepts: a kind the store does not take, and
            // 1 << 40 = 1,099,511,627,776, which fits SQLite's 64-bit integer but not an int.
            cmd.CommandText = "UPDATE prefs SET kind = 9 WHERE key = 'bad'; UPDATE prefs SET ivalue = 1 << 40 WHERE key = 'huge'";
            cmd.ExecuteNonQuery();
        }

        using var next = Open(dir, out var log);
        // The space after the 2 is part of the check, so a count such as 20 would not match.
        Assert.Contains("skipped 2 ", Assert.Single(log));
        Assert.True(next.IsPersistent);
        Assert.Equal(5, next.GetInt("good"));
        Assert.False(next.HasKey("bad"));
        Assert.False(next.HasKey("huge"));
    }

    [Fact]
    public void A_row_without_a_key_is_skipped_with_the_others_and_the_store_stays_usable()
    {
        using var dir = new TempFolder();
        // A table made without NOT NULL lets SQLite keep a NULL key, even under PRIMARY KEY.
        using (var raw = new SqliteConnection($"Data Source={dir.File(Db)};Pooling=False"))
        {
            raw.Open();
            using var cmd = raw.CreateCommand();
            // The columns are the ones the store reads, so the table is accepted as it is. Of the
            // three rows the one without a key and the one of kind 7 are skipped, and gold stays.
            cmd.CommandText = "CREATE TABLE prefs(key TEXT PRIMARY KEY, kind INTEGER, ivalue INTEGER, fvalue REAL, svalue TEXT);" +
                "INSERT INTO prefs VALUES (NULL, 1, 4, NULL, NULL), ('gold', 1, 1000, NULL, NULL), ('odd', 7, 1, NULL, NULL)";
            cmd.ExecuteNonQuery();
        }

        using var store = Open(dir, out var log);
        Assert.Contains("skipped 2 ", Assert.Single(log));
        Assert.True(store.IsPersistent);
        Assert.Equal(1000, store.GetInt("gold"));
        // Writing must also work on this looser table, and the value has to be there after the
        // next open.
        store.SetInt("hint", 3);
        store.Dispose();
        using var next = Open(dir, out _);
        Assert.Equal(3, next.GetInt("hint"));
    }

    [Theory]
    [InlineData("memory")]
    [InlineData("sqlite")]
    public void A_raise_keeps_the_higher_value_and_replaces_another_kind(string which)
    {
        using var dir = new TempFolder();
        var store = Make(which, dir);
        // RaiseInt returns the value that holds afterwards, not the one passed in: 40, then still
        // 40 for 12, then 90.
        Assert.Equal(40, store.RaiseInt("best", 40));
        Assert.Equal(40, store.RaiseInt("best", 12));
        Assert.Equal(90, store.RaiseInt("best", 90));
        store.SetString("mixed", "text");
        // The negative number is the point: if text counted as 0, the higher value would be 0 and
        // not -5.
        Assert.Equal(-5, store.RaiseInt("mixed", -5));
        store = Reopen(which, dir, store);
        Assert.Equal(90, store.GetInt("best"));
        Assert.Equal(-5, store.GetInt("mixed"));
        store.Dispose();
    }

    [Fact]
    public void A_writer_with_an_old_view_never_lowers_a_raised_value_in_the_file()
    {
        using var dir = new TempFolder();
        using var first = Open(dir, out _);
        using var second = Open(dir, out _);
        // Each read the file when it opened; the second then reaches 300 and the first, not knowing, 200.
        Assert.Equal(300, second.RaiseInt("bestscore_Classic1010", 300));
        // The first store still believes the key is absent, so comparing with its own memory would
        // write 200. It has to compare with the file, return the 300 found there and take it over
        // into its own view, as the next line checks.
        Assert.Equal(300, first.RaiseInt("bestscore_Classic1010", 200));
        Assert.Equal(300, first.GetInt("bestscore_Classic1010"));
        first.Dispose();
        second.Dispose();
        using var next = Open(dir, out _);
        Assert.Equal(300, next.GetInt("bestscore_Classic1010"));
    }

    [Fact]
    public void A_folder_that_cannot_exist_falls_back_to_memory()
    {
        using var dir = new TempFolder();
        // No folder can be created below a regular file, so opening fails whatever rights the user
        // has, root included.
        var file = dir.File("not-a-folder");
        File.WriteAllText(file, "a regular file where the data folder's parent should be");

        using var store = Open(Path.Combine(file, "data"), out var log);
        Assert.Contains(file, Assert.Single(log));
        Assert.False(store.IsPersistent);
        store.SetInt("n", 3);
        Assert.Equal(3, store.GetInt("n"));
    }

    [Fact]
    public void A_file_locked_by_another_process_falls_back_to_memory_and_is_left_alone()
    {
        using var dir = new TempFolder();
        using (var first = Open(dir, out _))
            first.SetInt("kept", 11);

        using (var holder = new SqliteConnection($"Data Source={dir.File(Db)};Pooling=False"))
        {
            holder.Open();
            using var cmd = holder.CreateCommand();
            // In WAL mode a write transaction alone still lets others read, so the exclusive
            // locking mode is set first. The UPDATE changes no value; it makes the holder take and
            // keep its locks until it is closed.
            cmd.CommandText = "PRAGMA locking_mode=EXCLUSIVE; BEGIN EXCLUSIVE; UPDATE prefs SET ivalue = ivalue";
            cmd.ExecuteNonQuery();

            using var store = Open(dir, out var log);
            Assert.Contains(store.Path, Assert.Single(log));
            Assert.False(store.IsPersistent);
            // The fallback starts empty rather than with what the file holds, so the stored 11 is
            // not visible here.
            Assert.Equal(-1, store.GetInt("kept", -1));
            store.SetInt("kept", 99);
        }

        // A locked file is busy, not damaged, so it must not be moved aside. Reading 11 below
        // shows that the 99 stayed in memory and did not reach the file.
        Assert.Empty(Directory.GetFiles(dir.Path, Db + ".broken-*"));
        using var after = Open(dir, out var afterLog);
        Assert.Empty(afterLog);
        Assert.Equal(11, after.GetInt("kept"));
    }

    [NeedsEnforcedPermissionsTheory]
    [InlineData(false)]
    [InlineData(true)]
    [UnsupportedOSPlatform("windows")]
    public void A_read_only_file_or_folder_falls_back_to_memory(bool folderToo)
    {
        using var dir = new TempFolder();
        using (var first = Open(dir, out _))
            first.SetInt("n", 1);
        File.SetUnixFileMode(dir.File(Db), UnixFileMode.UserRead);
        // Read and execute still allow entering the folder and opening its files, but not creating
        // new ones such as the -wal file.
        if (folderToo)
            File.SetUnixFileMode(dir.Path, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        try
        {
            using var store = Open(dir, out var log);
            Assert.Contains(store.Path, Assert.Single(log));
            Assert.False(store.IsPersistent);
            store.SetInt("n", 2);
            Assert.Equal(2, store.GetInt("n"));
        }
        finally
        {
            // The folder needs its write permission back before TempFolder deletes it. The file
            // may stay read-only, since on Unix deleting depends on the folder's rights.
            File.SetUnixFileMode(dir.Path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
    }

    [Fact]
    public void Dispose_closes_the_file_and_leaves_everything_in_the_main_file()
    {
        using var dir = new TempFolder();
        var store = Open(dir, out _);
        store.SetString("s", "kept");
        Assert.True(File.Exists(dir.File(Db + "-wal")));
        store.Dispose();
        // A second Dispose must do nothing and not throw; other tests rely on this when they
        // dispose a store that a using declaration disposes again.
        store.Dispose();

        // Only the last connection's close folds the WAL back and removes it; a pooled handle would leave it.
        Assert.False(File.Exists(dir.File(Db + "-wal")));
        Assert.False(File.Exists(dir.File(Db + "-shm")));
        Assert.Throws<ObjectDisposedException>(() => store.SetInt("late", 1));

        // Moving the main file alone into another folder proves that the value is in it and does
        // not depend on a side file.
        using var moved = new TempFolder();
        File.Move(dir.File(Db), moved.File(Db));
        using var again = Open(moved, out _);
        Assert.Equal("kept", again.GetString("s"));
    }

    /// <summary>
    /// A crash freezes the main file and the WAL at one instant. The main file only changes at a checkpoint, so a
    /// copy of it, then of the WAL, with the main file unchanged across both, is the picture a kill would leave.
    /// </summary>
    [Fact]
    public void A_crash_image_taken_mid_write_opens_and_holds_a_prefix_of_the_writes()
    {
        using var live = new TempFolder();
        using var images = new TempFolder();
        var store = Open(live, out _);
        var stop = 0;
        var written = 0;
        var writer = new Thread(() =>
        {
            for (var i = 0; Volatile.Read(ref stop) == 0 && i < 1_000_000; i++)
            {
                // The order matters for the checks below: first the key, then last, then the
                // counter. A counter of n means that writes 0 to n - 1 are committed, both the key
                // and last.
                store.SetString("k" + i, "payload-" + i);
                store.SetInt("last", i);
                Volatile.Write(ref written, i + 1);
            }
        });
        writer.Start();
        try
        {
            var taken = 0;
            // An attempt fails when a checkpoint changes the main file during the copy, so up to
            // 500 are made to get six good images.
            for (var attempt = 0; taken < 6 && attempt < 500; attempt++)
            {
                Thread.Sleep(15);
                var image = Path.Combine(images.Path, attempt.ToString(System.Globalization.CultureInfo.InvariantCulture));
                if (!TryTakeCrashImage(live.File(Db), image, ref written, out var committed)) continue;
                taken++;

                using var copy = Open(image, out var log);
                Assert.Empty(log);
                var last = copy.GetInt("last", -1);
                // With a counter of 10 read before the WAL was copied, last must be at least 9; it
                // may be higher, as the writer went on meanwhile.
                Assert.True(last >= committed - 1, $"writes {committed} were committed before the image, it holds {last + 1}");
                for (var j = 0; j <= last; j++)
                    Assert.Equal("payload-" + j, copy.GetString("k" + j));
                // Key last + 1 may already be there, because a key is written before last is
                // raised. Key last + 2 cannot be, as that needs last + 1 stored first.
                Assert.False(copy.HasKey("k" + (last + 2)));
            }
            // Without this the test would pass when no image could be taken and nothing was
            // compared.
            Assert.Equal(6, taken);
        }
        finally
        {
            // The writer must have ended before the store is disposed, or its next write would
            // throw on its own thread.
            Volatile.Write(ref stop, 1);
            writer.Join();
            store.Dispose();
        }
    }

    private static bool TryTakeCrashImage(string db, string image, ref int written, out int committed)
    {
        var before = File.ReadAllBytes(db);
        // Read before the WAL, so the writes counted here are already in the files when the WAL is
        // copied. Read after it, the counter could include writes the image lacks.
        committed = Volatile.Read(ref written);
        var wal = File.ReadAllBytes(db + "-wal");
        if (!before.AsSpan().SequenceEqual(File.ReadAllBytes(db))) return false; // a checkpoint ran in between
        Directory.CreateDirectory(image);
        File.WriteAllBytes(Path.Combine(image, Db), before);
        // The -shm file is not copied: SQLite rebuilds it from the WAL. A WAL copied in the middle
        // of a write may end in an incomplete frame, which recovery drops by its checksum.
        File.WriteAllBytes(Path.Combine(image, Db + "-wal"), wal);
        return true;
    }

    private static byte[] MakeBrokenFile(TempFolder dir, string broken)
    {
        var path = dir.File(Db);
        if (broken is "header-only" or "truncated")
        {
            // The store is closed before the file is read, so all 300 values (60,000 characters)
            // are in the main file and the cut goes through real data.
            using (var store = Open(dir, out _))
            {
                for (var i = 0; i < 300; i++)
                    store.SetString("k" + i, new string((char)('a' + i % 26), 200));
            }
            var full = File.ReadAllBytes(path);
            // SQLite's header is 100 bytes long, so 60 bytes break off inside it, while half the
            // file keeps a whole header and loses pages.
            File.WriteAllBytes(path, full[..(broken == "header-only" ? 60 : full.Length / 2)]);
        }
        else if (broken == "wrong-shape")
        {
            using var raw = new SqliteConnection($"Data Source={path};Pooling=False");
            raw.Open();
            using var cmd = raw.CreateCommand();
            // A sound database whose prefs table has other columns, so the trouble shows in the
            // table's shape and not in the file format.
            cmd.CommandText = "CREATE TABLE prefs(name TEXT, value TEXT); INSERT INTO prefs VALUES ('k0', 'v')";
            cmd.ExecuteNonQuery();
        }
        else if (broken == "text")
        {
            File.WriteAllText(path, "volume=0.8\nmusic=on\nthis is a settings text file, not a database at all\n");
        }
        else
        {
            var garbage = new byte[8192];
            // The fixed seed gives the same bytes in each run, so a failure can be repeated.
            new Random(7).NextBytes(garbage);
            File.WriteAllBytes(path, garbage);
        }
        return File.ReadAllBytes(path);
    }

    private static SqlitePrefsStore Open(TempFolder dir, out List<string> log) => Open(dir.Path, out log);

    /// <summary>
    /// The list handed out is the one the store logs into, so lines logged after opening show up in
    /// it as well.
    /// </summary>
    private static SqlitePrefsStore Open(string folder, out List<string> log)
    {
        var lines = new List<string>();
        log = lines;
        return SqlitePrefsStore.Open(folder, lines.Add);
    }

    private static IPrefsStore Make(string which, TempFolder dir) =>
        which == "memory" ? new MemoryPrefsStore() : Open(dir, out _);

    /// <summary>The file store is closed and opened again, so the checks below see what the next run sees.</summary>
    private static IPrefsStore Reopen(string which, TempFolder dir, IPrefsStore store)
    {
        // A memory store has no file to come back from, so the same instance goes on and its
        // values stay.
        if (which == "memory") return store;
        store.Dispose();
        return Open(dir, out _);
    }

    private sealed class TempFolder : IDisposable
    {
        public string Path { get; } = Directory.CreateTempSubdirectory("plankora-prefs-").FullName;

        /// <summary>
        /// Path and File are members of this class and hide the System.IO types of the same names,
        /// hence the full name here.
        /// </summary>
        public string File(string name) => System.IO.Path.Combine(Path, name);

        public void Dispose() => Directory.Delete(Path, recursive: true);
    }
}

/// <summary>Skips where file permissions do not stop writing (running as root, or not on Unix).</summary>
public sealed class NeedsEnforcedPermissionsTheoryAttribute : TheoryAttribute
{
    public NeedsEnforcedPermissionsTheoryAttribute()
    {
        if (OperatingSystem.IsWindows())
        {
            Skip = "Unix permissions only";
            return;
        }
        // Tries a real write in a read-only folder instead of asking who the user is. If the write
        // succeeds, Skip is set; if it is refused, Skip stays null and the theory runs.
        var dir = Directory.CreateTempSubdirectory("plankora-perm-").FullName;
        try
        {
            File.SetUnixFileMode(dir, UnixFileMode.UserRead | UnixFileMode.UserExecute);
            try
            {
                File.WriteAllText(Path.Combine(dir, "probe"), "");
                Skip = "this user can write into a read-only folder (root?); the locked-file and bad-folder tests cover the fallback";
            }
            catch (UnauthorizedAccessException)
            {
            }
        }
        finally
        {
            // Write permission is needed again before the folder and a probe file in it can be
            // deleted.
            File.SetUnixFileMode(dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            Directory.Delete(dir, recursive: true);
        }
    }
}
