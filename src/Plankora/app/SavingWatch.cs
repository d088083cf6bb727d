using Plankora.Engine;

namespace Plankora;

/// <summary>
/// What the game does when the store stops saving: a full disk is told to the player once, and the store tries
/// its unsaved changes again every <see cref="RetrySeconds"/> (besides at every change) until the file has them all,
/// so the run goes on saving as soon as space comes back. Nothing is scheduled while everything is saved.
/// </summary>
public sealed class SavingWatch
{
    public const string TextDiskFull = "Progress cannot be saved: the disk is full";
    public const float RetrySeconds = 10f;

    private readonly SqlitePrefsStore _store;
    private World? _world;
    private GameMgr? _hub;
    private bool _toldFull;
    private bool _tellWaiting;
    private bool _retrying;

    public SavingWatch(SqlitePrefsStore store)
    {
        _store = store;
        store.SavingStopped += OnStopped;
    }

    public int failedWrites => _store.failedWrites;
    public int unsavedKeys => _store.unsavedKeys;

    /// <summary>The scene is up: what happened before it can be told, and retries can be timed.</summary>
    public void Attach(World world, GameMgr hub)
    {
        _world = world;
        _hub = hub;
        // A store that could not even be opened for want of room saves nothing this run: said once, nothing to retry.
        if (_store.openedOnFullDisk && !_toldFull)
        {
            _toldFull = true;
            _tellWaiting = true;
        }
        if (_tellWaiting) Tell();
        if (_store.unsavedKeys > 0) ScheduleRetry();
    }

    /// <summary>As the run ends: one more try, so the report counts only what is really lost.</summary>
    public void LastTry()
    {
        if (_store.unsavedKeys > 0) _store.RetryUnsaved();
    }

    private void OnStopped(bool diskFull)
    {
        if (diskFull && !_toldFull)
        {
            _toldFull = true;
            if (_hub is null) _tellWaiting = true;
            else Tell();
        }
        ScheduleRetry();
    }

    private void Tell()
    {
        _tellWaiting = false;
        Mylog.Log($"prefs: told the player \"{TextDiskFull}\"");
        ShareMgr.Toast(_hub!)(TextDiskFull);
    }

    private void ScheduleRetry()
    {
        if (_retrying || _world is null || _store.openedOnFullDisk) return;
        _retrying = true;
        _world.clock.Delay(RetrySeconds, Retry);
    }

    private void Retry()
    {
        _retrying = false;
        if (!_store.RetryUnsaved()) ScheduleRetry();
    }
}
