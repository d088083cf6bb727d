using Plankora.Engine;

namespace Plankora;

/// <summary>
/// The delays and timed routines one game has started. Restart, leave, quit and next level cancel all of them, so
/// a callback of an old game can never reach the next one; a callback that was already due checks the mark too.
/// </summary>
public sealed class GameWork(World world, Component owner)
{
    private readonly List<DelayHandle> _delays = new();
    private readonly List<Routine> _routines = new();

    /// <summary>The game is gone: nothing it started runs any more.</summary>
    public bool isCancelled { get; private set; }

    /// <summary>Runs <paramref name="action"/> after <paramref name="seconds"/> of wall-clock time, unless the game has gone.</summary>
    public void Delay(float seconds, Action action)
    {
        if (isCancelled) return;
        _delays.Add(world.clock.Delay(seconds, () =>
        {
            if (!isCancelled) action();
        }));
    }

    /// <summary>Runs <paramref name="action"/> after <paramref name="seconds"/> of game time, unless the game has gone.</summary>
    public void DelayGameTime(float seconds, Action action)
    {
        if (isCancelled) return;
        _routines.Add(owner.StartCoroutine(Wait(seconds, action)));
    }

    private IEnumerator<object?> Wait(float seconds, Action action)
    {
        yield return new WaitForSeconds(seconds);
        if (!isCancelled) action();
    }

    public void Cancel()
    {
        isCancelled = true;
        foreach (var h in _delays) world.clock.Cancel(h);
        foreach (var r in _routines) owner.StopCoroutine(r);
        _delays.Clear();
        _routines.Clear();
    }
}
