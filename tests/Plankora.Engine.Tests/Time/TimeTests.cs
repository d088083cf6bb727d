/*
 * Pins down when coroutines, waits and clock delays come due. A test starts a routine or asks for
 * a delay, steps the headless world, and compares what was recorded in the shared _log or in a
 * local variable. Frame numbers come from world.frameCount, which is 0 until the first frame runs,
 * so an entry at 0 was made inside StartCoroutine itself. Game time follows clock.timeScale, while
 * delays follow the platform's wall clock, which a test can push ahead without running a frame.
 */
namespace Plankora.Engine.Tests;

public sealed class TimeTests : IDisposable
{
    private readonly TestWorld _t = new();
    private readonly List<string> _log = new();

    public void Dispose() => _t.Dispose();

    private Blank Owner(string name = "owner", GameObject? parent = null)
    {
        var go = new GameObject(name);
        if (parent is not null) go.transform.SetParent(parent.transform, false);
        return go.AddComponent<Blank>();
    }

    /// <summary>
    /// Logs tag, step and frame, so "a1@1" is the second step, taken in frame 1. The loop has no
    /// end, so the routine stops only when something else stops it.
    /// </summary>
    private IEnumerator<object?> Counting(string tag)
    {
        for (var i = 0; ; i++)
        {
            _log.Add($"{tag}{i}@{_t.world.frameCount}");
            yield return null;
        }
    }

    [Fact]
    public void Routine_runs_to_its_first_yield_at_once_then_once_per_frame()
    {
        var owner = Owner();
        owner.StartCoroutine(Counting("a"));
        Assert.Equal(["a0@0"], _log);

        _t.Frames(2);
        Assert.Equal(["a0@0", "a1@1", "a2@2"], _log);
    }

    [Fact]
    public void Routine_started_from_update_resumes_on_the_next_frame_not_the_same_one()
    {
        var go = new GameObject("starter");
        var started = false;
        go.AddComponent(new Probe(new List<string>())
        {
            onUpdate = p =>
            {
                if (started) return;
                started = true;
                p.StartCoroutine(Counting("u"));
            },
        });

        _t.Frames(3);

        // A "u1@1" here would mean that the routine was resumed in the frame that started it.
        Assert.Equal(["u0@1", "u1@2", "u2@3"], _log);
    }

    [Fact]
    public void Routine_that_ends_is_done_and_stops_running()
    {
        var owner = Owner();
        IEnumerator<object?> Twice()
        {
            _log.Add("one");
            yield return null;
            _log.Add("two");
        }

        var r = owner.StartCoroutine(Twice());
        Assert.False(r.isDone);
        _t.Frames(3);

        Assert.True(r.isDone);
        Assert.Equal(["one", "two"], _log);
    }

    [Theory]
    [InlineData("self")]
    [InlineData("parent")]
    [InlineData("destroy")]
    public void Routine_stops_when_its_owner_is_deactivated_and_is_not_resumed_on_reactivation(string how)
    {
        var parent = new GameObject("parent");
        // A child, so that the parent and destroy cases reach the routine's owner only through the
        // hierarchy.
        var owner = Owner("owner", parent);
        var r = owner.StartCoroutine(Counting("r"));
        _t.Frames(2);
        var before = _log.Count;

        switch (how)
        {
            case "self": owner.gameObject.SetActive(false); break;
            case "parent": parent.SetActive(false); break;
            default: GameObject.Destroy(parent); break;
        }
        // Asked before any further frame: stopping takes effect at once.
        Assert.True(r.isDone);
        _t.Frames(2);
        if (how == "self") owner.gameObject.SetActive(true);
        if (how == "parent") parent.SetActive(true);
        _t.Frames(3);

        Assert.Equal(before, _log.Count);
    }

    [Fact]
    public void Routine_cannot_start_on_an_inactive_object()
    {
        var owner = Owner();
        owner.gameObject.SetActive(false);

        var r = owner.StartCoroutine(Counting("x"));

        // The caller still gets a routine, already done, and its body has not run even to the
        // first yield.
        Assert.True(r.isDone);
        Assert.Empty(_log);
    }

    /// <summary>
    /// A game wait lasts 0.5 / timeScale real seconds: 0.5 at full speed, 1.0 at half, without end
    /// at zero. A real-time wait lasts 0.5 whatever the scale.
    /// </summary>
    [Theory]
    [InlineData(false, 1f, 0.5)]
    [InlineData(false, 0.5f, 1.0)]
    [InlineData(false, 0f, double.PositiveInfinity)]
    [InlineData(true, 1f, 0.5)]
    [InlineData(true, 0.5f, 0.5)]
    [InlineData(true, 0f, 0.5)]
    public void Waits_follow_game_time_or_real_time_under_the_time_scale(bool realtime, float timeScale, double realSeconds)
    {
        _t.world.clock.timeScale = timeScale;
        var resumedAt = -1;
        IEnumerator<object?> Wait()
        {
            yield return realtime ? new WaitForSecondsRealtime(0.5f) : new WaitForSeconds(0.5f);
            resumedAt = _t.world.frameCount;
        }
        Owner().StartCoroutine(Wait());

        _t.Seconds(3);

        // -1 stands for a wait that has not ended; three seconds are well past the longest finite
        // case.
        var expected = double.IsInfinity(realSeconds) ? -1 : _t.FramesFor(realSeconds);
        Assert.Equal(expected, resumedAt);
    }

    [Fact]
    public void Game_time_stands_still_at_time_scale_zero_while_real_time_runs()
    {
        _t.Frames(10);
        var game = _t.world.clock.time;
        _t.world.clock.timeScale = 0f;

        _t.Seconds(1);

        Assert.Equal(game, _t.world.clock.time);
        Assert.Equal(0f, _t.world.clock.deltaTime);
        // Unscaled time also counts the ten frames from before the stop; rounding takes out the
        // error of adding up frame times.
        Assert.Equal(_t.FramesFor(1) + 10, (int)Math.Round(_t.world.clock.unscaledTime / _t.dt));
    }

    [Fact]
    public void Wait_until_resumes_on_the_first_frame_the_condition_holds()
    {
        var ready = false;
        var resumedAt = -1;
        IEnumerator<object?> Wait()
        {
            yield return new WaitUntil(() => ready);
            resumedAt = _t.world.frameCount;
        }
        Owner().StartCoroutine(Wait());

        _t.Frames(5);
        Assert.Equal(-1, resumedAt);
        ready = true;
        // The condition turned true between frames 5 and 6, so frame 6 is the first that can see
        // it.
        _t.Frame();

        Assert.Equal(6, resumedAt);
    }

    [Fact]
    public void Wait_for_end_of_frame_resumes_in_the_end_of_frame_work_of_the_same_frame()
    {
        IEnumerator<object?> Body()
        {
            _log.Add("before");
            yield return WaitForEndOfFrame.instance;
            _log.Add($"end@{_t.world.frameCount}");
            yield return null;
            _log.Add($"next@{_t.world.frameCount}");
        }
        _t.Frame();
        Owner().StartCoroutine(Body());

        // Step leaves out the end-of-frame work, so the wait must still be pending here, in frame
        // 2.
        _t.Step();
        Assert.Equal(["before"], _log);
        _t.world.EndOfFrame();
        Assert.Equal(["before", "end@2"], _log);
        // The null yielded during the end-of-frame work of frame 2 waits for frame 3, not for
        // another end of frame.
        _t.Step();
        Assert.Equal(["before", "end@2", "next@3"], _log);
    }

    [Fact]
    public void Nested_routine_runs_inline_and_the_outer_one_continues_when_it_ends()
    {
        IEnumerator<object?> Inner()
        {
            _log.Add($"i1@{_t.world.frameCount}");
            yield return null;
            _log.Add($"i2@{_t.world.frameCount}");
            yield return null;
            _log.Add($"i3@{_t.world.frameCount}");
        }
        IEnumerator<object?> Outer()
        {
            _log.Add($"o1@{_t.world.frameCount}");
            // The bare enumerator is not passed to StartCoroutine: its first step runs in the same
            // call, and the outer routine goes on in the very frame in which it ends, here frame
            // 2.
            yield return Inner();
            _log.Add($"o2@{_t.world.frameCount}");
        }

        var r = Owner().StartCoroutine(Outer());
        _t.Frames(3);

        Assert.Equal(["o1@0", "i1@0", "i2@1", "i3@2", "o2@2"], _log);
        Assert.True(r.isDone);
    }

    [Fact]
    public void Routine_waiting_on_another_resumes_only_after_that_one_is_done()
    {
        var owner = Owner();
        IEnumerator<object?> Child()
        {
            yield return null;
            yield return null;
            _log.Add("child done");
        }
        IEnumerator<object?> Parent()
        {
            var child = owner.StartCoroutine(Child());
            yield return child;
            // Records what isDone says at the moment of resuming, so a parent resumed too soon
            // shows up in the log.
            _log.Add(child.isDone ? "parent after done child" : "parent too early");
        }

        owner.StartCoroutine(Parent());
        _t.Frames(5);

        Assert.Equal(["child done", "parent after done child"], _log);
    }

    [Fact]
    public void Delay_counts_wall_seconds_while_game_time_stands_still()
    {
        _t.world.clock.timeScale = 0f;
        var firedAt = -1;
        _t.world.clock.Delay(1f, () => firedAt = _t.world.frameCount);

        _t.Seconds(2);

        Assert.Equal(_t.FramesFor(1), firedAt);
        Assert.Equal(0, _t.world.clock.pendingDelays);
    }

    [Fact]
    public void Delay_fires_on_the_first_frame_after_the_wall_clock_jumps_past_it()
    {
        _t.world.clock.timeScale = 0f;
        var fired = 0;
        _t.world.clock.Delay(5f, () => fired++);
        _t.Frames(2);

        // Moving the clock calls nothing; the delay fires from the next frame, and once only
        // although the clock is far past it.
        _t.platform.AdvanceWallClock(10);
        Assert.Equal(0, fired);
        _t.Frame();
        Assert.Equal(1, fired);
        _t.Frames(3);
        Assert.Equal(1, fired);
    }

    [Fact]
    public void Delay_asked_after_a_stall_counts_from_the_moment_it_is_asked()
    {
        _t.Frames(2);
        // The last frame now lies ten seconds back on the wall clock. Counted from that frame, the
        // one-second delay would be overdue and fire on frame 3, not after a full second.
        _t.platform.AdvanceWallClock(10);
        var firedAt = -1;
        _t.world.clock.Delay(1f, () => firedAt = _t.world.frameCount);

        _t.Seconds(2);

        Assert.Equal(2 + _t.FramesFor(1), firedAt);
    }

    [Fact]
    public void Delays_due_together_run_in_request_order_and_cancelled_ones_never()
    {
        var clock = _t.world.clock;
        clock.Delay(0.5f, () => _log.Add("first"));
        var cancelled = clock.Delay(0.5f, () => _log.Add("cancelled"));
        clock.Delay(0.5f, () => _log.Add("second"));
        clock.Cancel(cancelled);

        // The jump passes the due times in one go, so a single frame has to put the callbacks in
        // order.
        _t.platform.AdvanceWallClock(1);
        _t.Frame();

        Assert.Equal(["first", "second"], _log);
    }

    [Fact]
    public void Host_loop_runs_end_of_frame_work_after_each_step_and_stops_when_the_world_quits()
    {
        IEnumerator<object?> Body()
        {
            while (true)
            {
                yield return WaitForEndOfFrame.instance;
                _log.Add($"end@{_t.world.frameCount}");
            }
        }
        var owner = Owner();
        owner.StartCoroutine(Body());
        owner.gameObject.AddComponent(new Probe(new List<string>())
        {
            onUpdate = p =>
            {
                _log.Add($"update@{p.world.frameCount}");
                // Quitting does not cut the frame short: end@3 is still logged, and no frame 4
                // starts.
                if (p.world.frameCount == 3) p.world.Quit();
            },
        });

        // maxFrames only bounds the loop should the quit go unnoticed; the result must be 3, not
        // 10.
        var frames = GameHost.Run(_t.platform, _t.world, maxFrames: 10);

        Assert.Equal(3, frames);
        Assert.Equal(["update@1", "end@1", "update@2", "end@2", "update@3", "end@3"], _log);
    }
}
