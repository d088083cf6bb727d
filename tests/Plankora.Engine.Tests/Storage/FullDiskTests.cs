namespace Plankora.Engine.Tests.Storage;

/// <summary>A store on a disk that runs out of space: nothing the player did is lost while the game runs, and the file
/// catches up with every key's latest value once there is room again.</summary>
public sealed class FullDiskTests
{
    [NeedsFact("small-disk")]
    public void A_full_disk_keeps_each_latest_value_says_so_once_and_writes_them_all_once_there_is_room()
    {
        using var disk = new SmallDisk(1024);
        var log = new List<string>();
        var stops = new List<bool>();
        var game = new string('g', 3000);
        using (var store = SqlitePrefsStore.Open(disk.Folder, log.Add))
        {
            store.SavingStopped += stops.Add;
            store.SetInt("gold", 1);
            store.RaiseInt("best", 8);
            store.SetString("gone", "deleted while full");

            disk.Fill();
            for (var k = 0; k < 20; k++) store.SetString("game", game + k);
            Assert.Equal(900, store.RaiseInt("best", 900));
            Assert.Equal(900, store.RaiseInt("best", 50));
            store.SetInt("gold", 2);
            store.DeleteKey("gone");

            Assert.Equal([true], stops);
            Assert.False(store.IsPersistent);
            Assert.True(store.failedWrites >= 20, $"{store.failedWrites} failed writes counted");
            Assert.Equal(4, store.unsavedKeys);
            Assert.False(store.RetryUnsaved());
            Assert.Single(log, l => l.StartsWith("prefs: could not save", StringComparison.Ordinal));

            // Room again: the next change writes itself and every key left behind.
            disk.Free();
            store.SetInt("after", 1);
            Assert.True(store.IsPersistent);
            Assert.Equal(0, store.unsavedKeys);
        }
        using var next = SqlitePrefsStore.Open(disk.Folder, log.Add);
        Assert.Equal(900, next.GetInt("best"));
        Assert.Equal(2, next.GetInt("gold"));
        Assert.Equal(game + 19, next.GetString("game"));
        Assert.False(next.HasKey("gone"));
        Assert.Equal(1, next.GetInt("after"));
    }

    [NeedsFact("small-disk")]
    public void What_is_still_unsaved_is_tried_again_on_request_and_at_closing()
    {
        using var disk = new SmallDisk(1024);
        using (var store = SqlitePrefsStore.Open(disk.Folder, _ => { }))
        {
            store.SetInt("gold", 1);
            disk.Fill();
            store.RaiseInt("best", 77);
            Assert.Equal(1, store.unsavedKeys);
            disk.Free();
            Assert.True(store.RetryUnsaved());
            disk.Fill();
            store.SetInt("gold", 5);
            disk.Free();
        }
        using var next = SqlitePrefsStore.Open(disk.Folder, _ => { });
        Assert.Equal(77, next.GetInt("best"));
        Assert.Equal(5, next.GetInt("gold"));
    }

    /// <summary>Next to a store of a few KB the log of changes must not grow to megabytes: on a small disk it is what
    /// fills it.</summary>
    [Fact]
    public void The_write_ahead_log_stays_within_its_limit_however_many_changes_are_made()
    {
        var dir = Directory.CreateTempSubdirectory("plankora-wal-").FullName;
        try
        {
            long largest = 0;
            using (var store = SqlitePrefsStore.Open(dir, _ => { }))
            {
                var game = new string('x', 5000);
                for (var k = 0; k < 3000; k++)
                {
                    store.SetString("game_status_1", game + k);
                    store.RaiseInt("bestscore_1", k);
                    if (k % 50 == 0) largest = Math.Max(largest, new FileInfo(Path.Combine(dir, "prefs.db-wal")).Length);
                }
            }
            Assert.True(largest <= SqlitePrefsStore.WalLimitBytes, $"the WAL reached {largest} bytes");
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
