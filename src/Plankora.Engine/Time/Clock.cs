namespace Plankora.Engine;

/// <summary>
/// The three time bases of a world. Game time is scaled by <see cref="timeScale"/> (0 stops it); real time
/// runs with the frames whatever the scale; wall-clock delays fire by the platform's wall clock and are
/// delivered on the main thread at the end of a frame step.
/// </summary>
public sealed class Clock
{
    private readonly List<DelayedAction> _delays = new();
    private readonly List<DelayedAction> _due = new();
    private readonly Func<double> _wallNow;
    private long _nextDelayId;

    internal Clock(Func<double> wallNow)
    {
        _wallNow = wallNow;
        wallTime = wallNow();
    }

    // The world whose thread may use this clock; null only before the world finishes making it.
    internal World? owner;

    [System.Diagnostics.Conditional("DEBUG")]
    private void CheckThread() => owner?.CheckThread();

    public float timeScale
    {
        get => _timeScale;
        set
        {
            CheckThread();
            _timeScale = value;
        }
    }
    private float _timeScale = 1f;

    /// <summary>Game seconds since the world began.</summary>
    public double time { get; private set; }
    /// <summary>Real (unscaled) seconds since the world began.</summary>
    public double unscaledTime { get; private set; }
    public double wallTime { get; private set; }
    public float deltaTime { get; private set; }
    public float unscaledDeltaTime { get; private set; }

    internal void Tick(float dt, double wall)
    {
        if (dt < 0f) dt = 0f;
        unscaledDeltaTime = dt;
        deltaTime = dt * Math.Max(0f, timeScale);
        unscaledTime += dt;
        time += deltaTime;
        wallTime = wall;
    }

    /// <summary>Runs <paramref name="action"/> once <paramref name="seconds"/> of wall-clock time have passed.</summary>
    public DelayHandle Delay(float seconds, Action? action)
    {
        CheckThread();
        var id = ++_nextDelayId;
        // Asked between frames after a stall, the frame's wall time is stale; count from now.
        var now = Math.Max(wallTime, _wallNow());
        _delays.Add(new DelayedAction(id, now + Math.Max(0f, seconds), action));
        return new DelayHandle(id);
    }

    public void Cancel(DelayHandle handle)
    {
        CheckThread();
        for (var i = 0; i < _delays.Count; i++)
            if (_delays[i].id == handle.id) { _delays.RemoveAt(i); return; }
    }

    public int pendingDelays => _delays.Count;

    /// <summary>Wall-clock time the next delay falls due, or infinity when none waits.</summary>
    public double nextDelayDue
    {
        get
        {
            var due = double.PositiveInfinity;
            for (var i = 0; i < _delays.Count; i++) due = Math.Min(due, _delays[i].due);
            return due;
        }
    }

    /// <summary>Counts time the loop spent resting: game and real time move on by it, as they would have frame by
    /// frame, so timed routines come due on time; no frame's delta sees it, so nothing jumps.</summary>
    internal void Skip(double seconds)
    {
        CheckThread();
        if (seconds <= 0) return;
        unscaledTime += seconds;
        time += seconds * Math.Max(0f, timeScale);
    }

    internal void RunDueActions()
    {
        if (_delays.Count == 0) return;
        _due.Clear();
        for (var i = _delays.Count - 1; i >= 0; i--)
        {
            if (_delays[i].due > wallTime + 1e-9) continue;
            _due.Add(_delays[i]);
            _delays.RemoveAt(i);
        }
        // Oldest first: delays that fall due together run in the order they were asked for.
        for (var i = _due.Count - 1; i >= 0; i--) _due[i].action?.Invoke();
        _due.Clear();
    }

    // A class, not a struct: the list's code is then the library's precompiled shared one, not compiled at run time.
    private sealed class DelayedAction(long id, double due, Action? action)
    {
        public readonly long id = id;
        public readonly double due = due;
        public readonly Action? action = action;
    }
}
