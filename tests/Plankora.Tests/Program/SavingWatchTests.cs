using Plankora.Engine;
using Plankora.Tests.Screens;

namespace Plankora.Tests.Program;

/// <summary>While the store cannot save, the game tries again on its own every 10 s, not only when something changes.</summary>
public sealed class SavingWatchTests
{
    [NeedsFact("small-disk")]
    public void Unsaved_changes_are_written_by_the_ten_second_retry_once_there_is_room_and_the_player_is_told_once()
    {
        using var disk = new SmallDisk(1024);
        using var store = SqlitePrefsStore.Open(disk.Folder, _ => { });
        using var g = new GameHost(prefs: store);
        var watch = new SavingWatch(store);
        g.PastSplash();
        var told = Boot.LogOf(() =>
        {
            watch.Attach(g.world, g.hub);
            disk.Fill();
            store.RaiseInt("probe", 41);
            store.SetInt("probe2", 2);
            g.Frames(2);
        });
        Assert.Equal(2, store.unsavedKeys);
        disk.Free();

        // Nothing writes on the home screen at rest: only the timer can save them now.
        g.Seconds(SavingWatch.RetrySeconds / 2);
        Assert.Equal(2, store.unsavedKeys);
        g.Seconds(SavingWatch.RetrySeconds / 2 + 1);
        Assert.True(store.IsPersistent);

        Assert.Single(told, l => l.Contains(SavingWatch.TextDiskFull, StringComparison.Ordinal));
        using var next = SqlitePrefsStore.Open(disk.Folder, _ => { });
        Assert.Equal(41, next.GetInt("probe"));
    }
}
