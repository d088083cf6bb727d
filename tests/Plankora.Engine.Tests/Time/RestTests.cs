/*
 * Checks when World.IsAtRest lets the loop stop drawing, and the wall-clock time it hands back for
 * the next wake, infinity when nothing is timed. RestTests gives a headless TestWorld reasons to
 * stay awake or to wake later, steps frames by hand and asks again, so times can be compared to
 * three decimals. StartCoroutine runs a routine up to its first wait at once, so some checks need
 * no frame in between. RestingWindowTests runs the real loop, GameHost.Run, in a window and
 * measures with a stopwatch, hence its ranges.
 */
namespace Plankora.Engine.Tests;

/// <summary>When the world may stop drawing, and when it must wake.</summary>
[Collection(SerialCollection.Name)]
public sealed class RestTests : IDisposable
{
    private readonly TestWorld _t = new();

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Never ends, and yields the same wait object again after each resume, so the routine is still
    /// waiting on it whenever the world is asked.
    /// </summary>
    private static IEnumerator<object?> Yielding(object? wait)
    {
        while (true) yield return wait;
    }

    private sealed class Spinner : Component
    {
        public bool spinning = true;
        protected internal override bool isAnimating => spinning;
    }

    // Moves something every frame without saying so: counted as animating.
    private sealed class Drifter : Component
    {
        protected override void Update() => transform.localPosition += new System.Numerics.Vector3(0.01f, 0, 0);
    }

    /// <summary>
    /// Each name picks a case of the switch in the test below; a name without a case would leave
    /// the world idle and fail the last assertion.
    /// </summary>
    public static TheoryData<string> Awake => ["tween", "next frame", "condition", "end of frame", "body", "animating", "own update", "posted", "press", "held"];

    [Theory]
    [MemberData(nameof(Awake))]
    public void Anything_that_moves_or_looks_at_every_frame_keeps_the_world_awake(string what)
    {
        var go = new GameObject("thing");
        var owner = go.AddComponent<Blank>();
        // The world must be idle with nothing timed before the case is set up, or the last check
        // could pass for some other reason.
        _t.Frame();
        Assert.True(_t.world.IsAtRest(out var idle));
        Assert.Equal(double.PositiveInfinity, idle);

        switch (what)
        {
            case "tween": _t.world.tweens.Scale(go.transform, new System.Numerics.Vector3(2, 2, 1), 1f); break;
            case "next frame": owner.StartCoroutine(Yielding(null)); break;
            case "condition": owner.StartCoroutine(Yielding(new WaitUntil(() => false))); break;
            case "end of frame": owner.StartCoroutine(Yielding(WaitForEndOfFrame.instance)); break;
            case "body": go.AddComponent<Rigidbody2D>(); break;
            case "animating": go.AddComponent<Spinner>(); break;
            case "own update": go.AddComponent<Drifter>(); break;
            case "posted": break;
            case "press": _t.platform.Enqueue(i => { i.pointerPressed = true; i.pointerHeld = true; }); break;
            case "held": _t.world.input.pointerHeld = true; break;
        }
        // "held" sets the flag straight on the input state and is checked without a frame. The
        // posted work is added only after the frame, so it is still pending when the world is
        // asked.
        if (what != "held") _t.Frame();
        if (what == "posted") _t.world.Post(() => { });
        Assert.False(_t.world.IsAtRest(out _));
    }

    [Fact]
    public void A_component_that_stops_animating_lets_the_world_rest()
    {
        var spinner = new GameObject("spinner").AddComponent<Spinner>();
        // It has no Update of its own, yet it is asked every frame, not only the first.
        for (var i = 0; i < 5; i++)
        {
            _t.Frame();
            Assert.False(_t.world.IsAtRest(out _));
        }
        spinner.spinning = false;
        _t.Frame();
        Assert.True(_t.world.IsAtRest(out _));
        spinner.spinning = true;
        _t.Frame();
        Assert.False(_t.world.IsAtRest(out _));
    }

    [Fact]
    public void The_wake_time_is_the_soonest_of_delays_and_timed_routines_on_the_wall_clock()
    {
        var owner = new GameObject("o").AddComponent<Blank>();
        _t.Frame();
        var now = _t.platform.WallTime;
        // No frame runs after the time is read, so the three timers end 5, 4 and 3.5 s ahead and
        // the last one decides.
        _t.world.clock.Delay(5f, null);
        owner.StartCoroutine(Yielding(new WaitForSecondsRealtime(4f)));
        owner.StartCoroutine(Yielding(new WaitForWallTime(now + 3.5)));
        Assert.True(_t.world.IsAtRest(out var wake));
        Assert.Equal(now + 3.5, wake, 3);

        // Game time runs at half speed: two game seconds are four on the wall clock.
        owner.StartCoroutine(Yielding(new WaitForSeconds(1.5f)));
        // The scale changes after the wait began and still counts: 1.5 game seconds / 0.5 = 3.0 on
        // the wall clock, now sooner than the 3.5.
        _t.world.clock.timeScale = 0.5f;
        Assert.True(_t.world.IsAtRest(out wake));
        Assert.Equal(now + 3.0, wake, 3);

        // Stopped game time never comes due; the others still do.
        _t.world.clock.timeScale = 0f;
        Assert.True(_t.world.IsAtRest(out wake));
        Assert.Equal(now + 3.5, wake, 3);
    }

    private sealed class Reminder(bool busy, double due) : IWorldService
    {
        public void Tick(World world) { }
        public bool IsBusy(World world) => busy;
        public double WakeAt(World world) => due;
    }

    [Fact]
    public void A_busy_service_keeps_the_world_awake_and_an_idle_one_wakes_it_when_due()
    {
        _t.Frame();
        var now = _t.platform.WallTime;
        _t.world.AddService(new Reminder(busy: false, due: now + 60));
        Assert.True(_t.world.IsAtRest(out var wake));
        Assert.Equal(now + 60, wake, 3);
        // The first service stays registered with its due time; one busy service is enough to
        // overrule it.
        _t.world.AddService(new Reminder(busy: true, due: double.PositiveInfinity));
        Assert.False(_t.world.IsAtRest(out _));
    }

    [Fact]
    public void Skipped_rest_time_brings_timed_routines_due_without_a_long_frame()
    {
        var owner = new GameObject("o").AddComponent<Blank>();
        var resumed = new List<string>();
        owner.StartCoroutine(After(new WaitForSecondsRealtime(3f), "real"));
        owner.StartCoroutine(After(new WaitForSeconds(3f), "game"));
        _t.Frame();
        Assert.True(_t.world.IsAtRest(out var wake));
        // Both waits began before the frame, which used up one frame time of their 3 s.
        var rest = wake - _t.platform.WallTime;
        Assert.Equal(3.0 - _t.dt, rest, 3);

        // The loop rests that long, then runs one ordinary frame.
        _t.platform.AdvanceWallClock(rest);
        // The wall clock was moved on its own, so the world's clock is given the same span. The
        // frame that follows must still see a delta of one frame time, not about three seconds.
        _t.world.clock.Skip(rest);
        _t.Frame();
        Assert.Equal(["real", "game"], resumed);
        Assert.Equal(_t.dt, _t.world.clock.deltaTime, 5);

        IEnumerator<object?> After(object wait, string tag)
        {
            yield return wait;
            resumed.Add(tag);
        }
    }

    [Fact]
    public void A_routine_waiting_for_input_rests_and_resumes_on_the_first_frame_with_input()
    {
        var owner = new GameObject("o").AddComponent<Blank>();
        var seen = new List<int>();
        owner.StartCoroutine(Watch());
        _t.Frames(3);
        Assert.True(_t.world.IsAtRest(out var wake));
        Assert.Equal(double.PositiveInfinity, wake);
        // The 0 was noted inside StartCoroutine, before a frame ran, and three quiet frames added
        // nothing. The key's frame is the fourth, so the next entry is 4.
        Assert.Equal([0], seen);

        _t.Key(KeyPress.R);
        Assert.Equal([0, 4], seen);
        _t.Frames(2);
        Assert.Equal([0, 4], seen);

        IEnumerator<object?> Watch()
        {
            while (true)
            {
                seen.Add(_t.world.frameCount);
                yield return WaitForInput.instance;
            }
        }
    }

    [Fact]
    public void A_wall_time_wait_already_past_does_not_wait()
    {
        var owner = new GameObject("o").AddComponent<Blank>();
        var passed = false;
        owner.StartCoroutine(Past());
        // No frame has run: a wait whose time is past is passed through within StartCoroutine
        // itself.
        Assert.True(passed);

        IEnumerator<object?> Past()
        {
            yield return new WaitForWallTime(_t.platform.WallTime - 1);
            passed = true;
        }
    }
}

/// <summary>The loop at rest in a real window: it stops drawing, and wakes for a timer and for work from another thread.</summary>
[Collection(SerialCollection.Name)]
public sealed class RestingWindowTests
{
    // Counts the frames that run; counting moves nothing on screen.
    private sealed class FrameCounter : Component
    {
        public int frames;
        /// <summary>
        /// Needed because a component with its own Update otherwise counts as animating, which
        /// would keep the loop drawing and spoil the count.
        /// </summary>
        protected internal override bool isAnimating => false;
        protected override void Update() => frames++;
    }

    [DisplayFact]
    public void A_resting_window_wakes_on_time_for_a_delay_and_at_once_for_posted_work()
    {
        using var platform = new RaylibPlatform(new RaylibWindowOptions { Title = "rest test", Width = 200, Height = 300 });
        using var world = new World(platform);
        var counter = new GameObject("counter").AddComponent<FrameCounter>();
        double? posted = null, quit = null;
        var sw = System.Diagnostics.Stopwatch.StartNew();
        // At 0.6 s a worker posts work; a wall-clock delay quits at 1.2 s. Nothing else happens.
        world.clock.Delay(1.2f, () => { quit = sw.Elapsed.TotalSeconds; world.Quit(); });
        var worker = new Thread(() =>
        {
            Thread.Sleep(600);
            world.Post(() => posted = sw.Elapsed.TotalSeconds);
        });
        worker.Start();
        // Blocks until the delay calls Quit, then gives the number of frames run.
        var frames = GameHost.Run(platform, world, rest: true);
        worker.Join();

        Assert.NotNull(posted);
        Assert.NotNull(quit);
        // If posting did not wake the loop, the work would run only with the delay at about 1.2 s,
        // beyond the 0.9 limit.
        Assert.InRange(posted.Value, 0.55, 0.9);
        Assert.InRange(quit.Value, 1.15, 1.5);
        // Drawing all the while would be about 70 frames; resting, a handful (the first, the wakes, the last).
        Assert.True(frames < 20, $"{frames} frames while at rest");
        Assert.Equal(frames, counter.frames);
    }
}
