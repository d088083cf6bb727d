/*
 * Drives coroutines written as enumerators: each yielded value says what to wait for, and the body
 * runs on once that wait is met. Start runs a body at once up to its first unmet wait; after that
 * Step tests the waits against the world's clock and input and hands ready routines to Advance,
 * which runs them to their next wait. Setting isDone ends a routine: a pass in progress skips it,
 * and routines waiting for it go on. TryNextWake reads the same waits to tell how long no routine
 * needs a frame.
 */
namespace Plankora.Engine;

/// <summary>
/// Steps every routine once per frame (never twice in one frame, never in the frame it last ran),
/// and drops the routines of a component the moment its object is deactivated.
/// </summary>
internal sealed class RoutineRunner(World world)
{
    private readonly List<Routine> _routines = new();
    private readonly List<Routine> _snapshot = new();

    public int Count => _routines.Count;

    public Routine Start(Component owner, IEnumerator<object?> body)
    {
        var r = new Routine { owner = owner, ownerObject = owner.gameObject };
        r.stack.Push(body);
        // The body is not run at all here; the handle comes back done, so a routine that yields it
        // carries on at once.
        if (!owner.isActiveAndEnabled)
        {
            // Like a disabled behaviour: a routine cannot start on an inactive object.
            r.isDone = true;
            return r;
        }
        // Listed before its first run, so that a body which ends or is stopped during Advance is
        // found and removed.
        _routines.Add(r);
        // Marks this frame as used, or the normal pass of Step could resume the routine again in
        // the frame it started.
        r.lastFrame = world.frameCount;
        Advance(r);
        return r;
    }

    public void Stop(Routine r)
    {
        if (r.isDone) return;
        r.isDone = true;
        _routines.Remove(r);
    }

    public void StopAll(Component owner)
    {
        // Backwards, so RemoveAt shifts only entries already looked at.
        for (var i = _routines.Count - 1; i >= 0; i--)
        {
            if (_routines[i].owner != owner) continue;
            _routines[i].isDone = true;
            _routines.RemoveAt(i);
        }
    }

    public void StopAllOf(GameObject obj)
    {
        for (var i = _routines.Count - 1; i >= 0; i--)
        {
            if (_routines[i].ownerObject != obj) continue;
            _routines[i].isDone = true;
            _routines.RemoveAt(i);
        }
    }

    /// <summary>
    /// False when some routine looks at every frame (waits for the next frame, the end of the frame, a condition or
    /// another routine); routines waiting for input wake with it; otherwise the soonest game, real and wall-clock
    /// time at which one resumes (infinity for none).
    /// </summary>
    public bool TryNextWake(out double gameDue, out double realDue, out double wallDue) => TryNextWake(out gameDue, out realDue, out wallDue, out _);

    /// <summary>As above, naming the owner of a routine that looks at every frame.</summary>
    public bool TryNextWake(out double gameDue, out double realDue, out double wallDue, out string? everyFrame)
    {
        everyFrame = null;
        gameDue = double.PositiveInfinity;
        realDue = double.PositiveInfinity;
        wallDue = double.PositiveInfinity;
        // Each clock keeps its own minimum: game waits due at 12.5 and 11 give gameDue 11 and
        // leave the other two at infinity.
        for (var i = 0; i < _routines.Count; i++)
        {
            var r = _routines[i];
            if (r.isDone) continue;
            switch (r.wait)
            {
                case Routine.WaitKind.GameTime: gameDue = Math.Min(gameDue, r.resumeAt); break;
                case Routine.WaitKind.RealTime: realDue = Math.Min(realDue, r.resumeAt); break;
                case Routine.WaitKind.WallTime: wallDue = Math.Min(wallDue, r.resumeAt); break;
                case Routine.WaitKind.Input: break;
                // Returns at the first such routine, so the due times then cover only the routines
                // listed before it.
                default:
                    everyFrame = r.owner is { } o ? $"{o.GetType().Name} on '{o.gameObject.name}' ({r.wait})" : $"'{r.ownerObject?.name}' ({r.wait})";
                    return false;
            }
        }
        return true;
    }

    public void Step(int frame, bool endOfFrame)
    {
        if (_routines.Count == 0) return;
        // Bodies may start or stop routines while they run, so the pass walks a copy; routines
        // started meanwhile are not in it, and stopped ones are caught by isDone.
        _snapshot.Clear();
        _snapshot.AddRange(_routines);
        var clock = world.clock;
        for (var i = 0; i < _snapshot.Count; i++)
        {
            var r = _snapshot[i];
            if (r.isDone) continue;
            // The end-of-frame pass takes only EndOfFrame waits, and the normal pass takes only
            // the others.
            if (endOfFrame != (r.wait == Routine.WaitKind.EndOfFrame)) continue;
            // Not applied to the end pass, so a routine that yields WaitForEndOfFrame in the
            // normal pass resumes at the end of that same frame.
            if (!endOfFrame && r.lastFrame == frame) continue;
            // The 1e-7 margin absorbs rounding in the summed frame times: a wait until 2.0 is met
            // at 1.99999995 instead of one frame later.
            var ready = r.wait switch
            {
                Routine.WaitKind.NextFrame => true,
                Routine.WaitKind.EndOfFrame => true,
                Routine.WaitKind.GameTime => clock.time >= r.resumeAt - 1e-7,
                Routine.WaitKind.RealTime => clock.unscaledTime >= r.resumeAt - 1e-7,
                Routine.WaitKind.Until => r.until!(),
                Routine.WaitKind.Input => world.input.isActive,
                Routine.WaitKind.WallTime => clock.wallTime >= r.resumeAt,
                Routine.WaitKind.Routine => r.waitFor!.isDone,
                _ => true,
            };
            if (!ready) continue;
            r.lastFrame = frame;
            Advance(r);
        }
    }

    private void Advance(Routine r)
    {
        while (true)
        {
            if (r.isDone) return;
            var top = r.stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch
            {
                // Ended before the exception goes on to the caller, so the failed body is not
                // stepped again.
                Stop(r);
                throw;
            }
            // The body may have stopped its own routine during MoveNext; its yielded value must
            // then not set up another wait.
            if (r.isDone) return;
            if (!moved)
            {
                r.stack.Pop();
                if (r.stack.Count == 0)
                {
                    Stop(r);
                    return;
                }
                // A finished nested enumerator hands back to its parent in the same frame.
                continue;
            }
            switch (top.Current)
            {
                case null:
                    r.wait = Routine.WaitKind.NextFrame;
                    return;
                case WaitForSeconds w:
                    r.wait = Routine.WaitKind.GameTime;
                    // Counted from the current game time: 0.5 yielded at 10.0 resumes from 10.5.
                    // Even 0 seconds waits for a later frame, unlike the waits below that continue
                    // when already met.
                    r.resumeAt = world.clock.time + w.seconds;
                    return;
                case WaitForSecondsRealtime w:
                    r.wait = Routine.WaitKind.RealTime;
                    r.resumeAt = world.clock.unscaledTime + w.seconds;
                    return;
                case WaitForEndOfFrame:
                    r.wait = Routine.WaitKind.EndOfFrame;
                    return;
                case WaitForWallTime w:
                    if (world.clock.wallTime >= w.due) continue;
                    r.wait = Routine.WaitKind.WallTime;
                    r.resumeAt = w.due;
                    return;
                case WaitForInput:
                    r.wait = Routine.WaitKind.Input;
                    return;
                case WaitUntil u:
                    if (u.condition()) continue;
                    r.wait = Routine.WaitKind.Until;
                    r.until = u.condition;
                    return;
                case Routine other:
                    // A stopped routine counts as done too, so waiting for it does not hang.
                    if (other.isDone) continue;
                    r.wait = Routine.WaitKind.Routine;
                    r.waitFor = other;
                    return;
                case IEnumerator<object?> nested:
                    r.stack.Push(nested);
                    continue;
                default:
                    r.wait = Routine.WaitKind.NextFrame;
                    return;
            }
        }
    }
}
