/*
 * Exercises the tween manager of a headless world: end values, callbacks, easing, loops, killing,
 * replacement and shakes. A test starts a tween, lets frames pass and reads the animated property
 * back. Tweens advance as frames run, while kills and replacements act at once, between frames.
 * Thing and Start supply objects and one-second tweens to the tests that cover several kinds of
 * property. Times are turned into whole frames, so several tests run a little past the end before
 * they look.
 */
using System.Numerics;

namespace Plankora.Engine.Tests;

/// <summary>Colour and fill target for tweens, attached to an object like a drawn element would be.</summary>
internal sealed class Swatch : Component, IColored, IFillable
{
    public Color color { get; set; } = Color.black;
    public float fillAmount { get; set; }
}

public sealed class TweenTests : IDisposable
{
    private readonly TestWorld _t = new();

    public void Dispose() => _t.Dispose();

    private TweenManager tweens => _t.world.tweens;

    private GameObject Thing(string name = "thing", Vector3 at = default)
    {
        var go = new GameObject(name, _t.world);
        go.transform.localPosition = at;
        return go;
    }

    /// <summary>Starts a one-second tween of <paramref name="kind"/> and gives a reader of the animated value and its end value.</summary>
    private (Tween tween, Func<float> read, float end) Start(string kind, GameObject go)
    {
        var tr = go.transform;
        switch (kind)
        {
            case "move": return (tweens.Move(tr, new Vector3(7, 1, 0), 1f), () => tr.position.X, 7f);
            case "localMoveY": return (tweens.LocalMoveY(tr, -4f, 1f), () => tr.localPosition.Y, -4f);
            case "scale": return (tweens.Scale(tr, new Vector3(3, 3, 1), 1f), () => tr.localScale.Y, 3f);
            case "rotate": return (tweens.Rotate(tr, 270f, 1f), () => tr.localRotation, 270f);
            case "color":
                {
                    // Reuses the swatch on a second call. Another swatch would be another target,
                    // and the new tween would run beside the first instead of replacing it.
                    var s = go.GetComponent<Swatch>() ?? go.AddComponent<Swatch>();
                    return (tweens.Color(s, new Color(1, 0.5f, 0, 0.25f), 1f), () => s.color.a, 0.25f);
                }
            case "fill":
                {
                    var s = go.GetComponent<Swatch>() ?? go.AddComponent<Swatch>();
                    return (tweens.Fill(s, 0.8f, 1f), () => s.fillAmount, 0.8f);
                }
            default:
                {
                    // The array gives getter and setter one shared value that outlives this
                    // method. The tween is given only these two functions, so owner is what ties
                    // its life to the object.
                    var box = new float[] { 2f };
                    return (tweens.Float(() => box[0], v => box[0] = v, 12f, 1f, owner: go), () => box[0], 12f);
                }
        }
    }

    [Theory]
    [InlineData("move")]
    [InlineData("localMoveY")]
    [InlineData("scale")]
    [InlineData("rotate")]
    [InlineData("color")]
    [InlineData("fill")]
    [InlineData("float")]
    public void Tween_reaches_its_end_value_and_calls_back_exactly_once(string kind)
    {
        var (tween, read, end) = Start(kind, Thing());
        var calls = 0;
        tween.OnComplete(() => calls++);

        _t.Seconds(0.5);
        Assert.NotEqual(end, read());
        Assert.Equal(0, calls);
        _t.Seconds(0.5);
        // One spare frame, so that rounding seconds to frames cannot leave the tween just short of
        // its end.
        _t.Frame();
        Assert.Equal(end, read());
        Assert.Equal(1, calls);
        _t.Seconds(1);

        Assert.Equal(1, calls);
        Assert.Equal(end, read());
        Assert.Equal(0, tweens.activeCount);
    }

    [Fact]
    public void Delayed_tween_waits_then_starts_from_the_value_at_the_end_of_the_delay()
    {
        var go = Thing(at: new Vector3(0, 0, 0));
        // Half a second of delay, then half of the tween: from 4 it covers half of 10 - 4 and
        // stands at 7. Had it taken its start value when created, it would head from 0 and stand
        // at 5.
        tweens.LocalMoveX(go.transform, 10f, 1f).SetDelay(0.5f).SetEase(Ease.Linear);

        _t.Seconds(0.25);
        Assert.Equal(0f, go.transform.localPosition.X);
        go.transform.localPosition = new Vector3(4, 0, 0);
        _t.Seconds(0.25);
        Assert.Equal(4f, go.transform.localPosition.X, 0.2f);
        _t.Seconds(0.5);

        Assert.Equal(7f, go.transform.localPosition.X, 0.01f);
    }

    /// <summary>
    /// The share is the eased value at half time: sin(45°) = 0.7071 for OutSine and 1 - cos(45°) =
    /// 0.2929 for InSine.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f)]
    [InlineData(Ease.OutSine, 0.70710677f)]
    [InlineData(Ease.InSine, 0.29289323f)]
    public void Ease_shapes_the_midpoint(Ease ease, float share)
    {
        var go = Thing();
        tweens.LocalMoveX(go.transform, 10f, 1f).SetEase(ease);

        _t.Seconds(0.5);

        Assert.Equal(10f * share, go.transform.localPosition.X, 0.01f);
    }

    [Fact]
    public void Endless_yoyo_goes_there_and_back_and_never_completes()
    {
        var go = Thing();
        var calls = 0;
        tweens.LocalMoveX(go.transform, 10f, 1f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo).OnComplete(() => calls++);
        var samples = new List<float>();

        // Seconds 0 to 1 and 2 to 3 run forward, 1 to 2 and 3 to 4 back, so 1.25 gives 10 - 2.5 =
        // 7.5 and 3.5 gives 5 on the way back.
        foreach (var at in new[] { 0.5, 1.25, 1.75, 2.25, 3.5 })
        {
            // Runs only the frames still missing up to that time, so rounding does not add up; the
            // times must ascend.
            _t.Frames(_t.FramesFor(at) - _t.world.frameCount);
            samples.Add(MathF.Round(go.transform.localPosition.X, 2));
        }

        Assert.Equal([5f, 7.5f, 2.5f, 2.5f, 5f], samples);
        Assert.Equal(0, calls);
        Assert.True(tweens.IsTweening(go));
    }

    [Fact]
    public void Restart_loops_run_from_the_start_each_time_and_complete_once_at_the_end()
    {
        var go = Thing();
        var calls = 0;
        tweens.LocalMoveX(go.transform, 10f, 1f).SetEase(Ease.Linear).SetLoops(2).OnComplete(() => calls++);

        _t.Seconds(1.25);
        // A quarter into the second run, counted from 0 again; a yoyo would stand at 7.5 here.
        Assert.Equal(2.5f, go.transform.localPosition.X, 0.01f);
        Assert.Equal(0, calls);
        _t.Seconds(1);

        Assert.Equal(10f, go.transform.localPosition.X);
        Assert.Equal(1, calls);
        Assert.False(tweens.IsTweening(go));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Kill_stops_a_tween_and_completes_it_only_when_asked(bool complete)
    {
        var go = Thing();
        var calls = 0;
        var tween = tweens.LocalMoveX(go.transform, 10f, 1f).SetEase(Ease.Linear).OnComplete(() => calls++);
        _t.Seconds(0.5);
        var mid = go.transform.localPosition.X;

        // With true the tween jumps to its end and calls back; with false the value stays at mid
        // and no callback runs.
        tween.Kill(complete);
        _t.Seconds(1);

        Assert.Equal(complete ? 10f : mid, go.transform.localPosition.X);
        Assert.Equal(complete ? 1 : 0, calls);
        Assert.False(tween.isActive);
    }

    [Fact]
    public void Killing_an_object_stops_all_its_tweens_and_leaves_other_objects_alone()
    {
        var a = Thing("a");
        var b = Thing("b");
        // The swatch is a second target on the same object: killing by object must find tweens on
        // its components as well as on its transform.
        var swatch = a.AddComponent<Swatch>();
        tweens.LocalMoveX(a.transform, 10f, 1f);
        tweens.Color(swatch, Color.white, 1f);
        tweens.LocalMoveX(b.transform, 10f, 1f);
        _t.Seconds(0.5);
        var ax = a.transform.localPosition.X;
        // Holds the whole colour, not just its alpha.
        var alpha = swatch.color;

        Assert.Equal(2, tweens.Kill(a));
        _t.Seconds(1);

        Assert.Equal(ax, a.transform.localPosition.X);
        Assert.Equal(alpha, swatch.color);
        Assert.Equal(10f, b.transform.localPosition.X);
        Assert.False(tweens.IsTweening(a));
    }

    /// <summary>
    /// The float kind is left out: Start builds it from a getter and a setter, without naming a
    /// target property that a later tween could match.
    /// </summary>
    [Theory]
    [InlineData("move")]
    [InlineData("localMoveY")]
    [InlineData("scale")]
    [InlineData("rotate")]
    [InlineData("color")]
    [InlineData("fill")]
    public void A_new_tween_on_the_same_property_replaces_the_running_one_without_its_callback(string kind)
    {
        var go = Thing();
        var (first, read, _) = Start(kind, go);
        var firstCalls = 0;
        first.OnComplete(() => firstCalls++);
        _t.Seconds(0.5);
        var mid = read();

        var (second, _, end) = Start(kind, go);
        var secondCalls = 0;
        second.OnComplete(() => secondCalls++);

        Assert.False(first.isActive);
        _t.Frame();
        // The second starts where the first was stopped.
        Assert.InRange(read(), Math.Min(mid, end) - 1e-3f, Math.Max(mid, end) + 1e-3f);
        _t.Seconds(1.2);
        Assert.Equal(end, read(), 3);
        // The replaced tween is dropped, not completed, so only the second calls back.
        Assert.Equal((0, 1), (firstCalls, secondCalls));
    }

    [Fact]
    public void Tweens_on_other_properties_or_other_targets_run_on_side_by_side()
    {
        var a = Thing("a");
        var b = Thing("b");
        // X, Y and scale are separate properties, so each tween on this object writes its own part
        // without undoing the others.
        var slide = tweens.LocalMoveX(a.transform, 10f, 1f);
        var grow = tweens.Scale(a.transform, new Vector3(2, 2, 1), 1f);
        var rise = tweens.LocalMoveY(a.transform, 4f, 1f);
        var other = tweens.LocalMoveX(b.transform, 5f, 1f);
        _t.Seconds(1.1);

        Assert.Equal(new Vector3(10, 4, 0), a.transform.localPosition);
        Assert.Equal(new Vector3(2, 2, 1), a.transform.localScale);
        Assert.Equal(5f, b.transform.localPosition.X);
        Assert.False(slide.isActive || grow.isActive || rise.isActive || other.isActive);

        // A whole move replaces a move along one axis; that axis alone does not replace a scale.
        var x = tweens.LocalMoveX(a.transform, 0f, 1f);
        tweens.Scale(a.transform, Vector3.One, 1f);
        Assert.True(tweens.IsTweening(a.transform, TweenProperty.PositionX));
        tweens.LocalMove(a.transform, new Vector3(-3, -3, 0), 1f);
        Assert.False(x.isActive);
        Assert.True(tweens.IsTweening(a.transform, TweenProperty.Scale));
        // The count of 1 is the whole move; the tween along X is already gone, and the scale is
        // not touched.
        Assert.Equal(1, tweens.KillTarget(a.transform, property: TweenProperty.Position));
        Assert.False(tweens.IsTweening(a.transform, TweenProperty.Position));
        Assert.True(tweens.IsTweening(a.transform, TweenProperty.Scale));
    }

    [Fact]
    public void A_shake_replacing_a_shake_starts_from_the_rest_position()
    {
        var go = Thing(at: new Vector3(1, 2, 0));
        tweens.ShakePosition(go.transform, 1f, 0.5f, 30, 90f, fadeOut: false);
        _t.Seconds(0.3);
        Assert.NotEqual(new Vector3(1, 2, 0), go.transform.localPosition);

        tweens.ShakePosition(go.transform, 0.5f, 0.5f, 30, 90f, fadeOut: false);
        // Asked before any frame: replacing puts the object back first. Taking the shaken position
        // as the new rest would leave it displaced for good.
        Assert.Equal(new Vector3(1, 2, 0), go.transform.localPosition);
        _t.Seconds(0.6);
        Assert.Equal(new Vector3(1, 2, 0), go.transform.localPosition);
    }

    [Theory]
    [InlineData("move")]
    [InlineData("color")]
    [InlineData("float")]
    public void Tween_of_a_destroyed_object_is_dropped_without_calling_back(string kind)
    {
        var go = Thing();
        var (tween, _, _) = Start(kind, go);
        var calls = 0;
        tween.OnComplete(() => calls++);
        _t.Seconds(0.25);

        GameObject.Destroy(go);
        // Goes well past the one-second duration, so a tween still alive would have completed and
        // called back.
        _t.Seconds(2);

        Assert.Equal(0, calls);
        Assert.Equal(0, tweens.activeCount);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Tween_stands_still_at_time_scale_zero_unless_it_runs_on_real_time(bool ignoreTimeScale)
    {
        var go = Thing();
        _t.world.clock.timeScale = 0f;
        // SetUpdate(true) frees both the delay and the tween from the time scale: 0.2 + 1 s fit in
        // the 1.5 s run.
        tweens.LocalMoveX(go.transform, 10f, 1f).SetDelay(0.2f).SetUpdate(ignoreTimeScale);

        _t.Seconds(1.5);

        Assert.Equal(ignoreTimeScale ? 10f : 0f, go.transform.localPosition.X);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(2, true)]
    [InlineData(3, false)]
    [InlineData(4, false)]
    public void Shake_stays_within_its_strength_and_returns_to_the_start(int seed, bool fadeOut)
    {
        // A world of its own, because the seed has to be given at construction.
        using var t = new TestWorld(seed: seed);
        var start = new Vector3(3, 4, 0);
        var go = new GameObject("shaken", t.world);
        go.transform.localPosition = start;
        t.world.tweens.ShakePosition(go.transform, 0.5f, 2f, vibrato: 20, fadeOut: fadeOut);
        var farthest = 0f;

        for (var i = 0; i < t.FramesFor(0.5) + 2; i++)
        {
            t.Frame();
            var d = Vector3.Distance(start, go.transform.localPosition);
            Assert.True(d <= 2f + 1e-4f, $"frame {i}: {d} from the start");
            farthest = MathF.Max(farthest, d);
        }

        // Without this, a shake that never moved would pass the distance check.
        Assert.True(farthest > 0.5f, $"barely moved: {farthest}");
        Assert.Equal(start, go.transform.localPosition);
    }

    /// <summary>
    /// Records X after each frame and the number of callbacks as the last entry, so that one list
    /// comparison covers both. It sets no ease, delay or loops, so a setting left over from an
    /// earlier tween would change the path.
    /// </summary>
    private static List<float> PlainRun(TestWorld t, GameObject go)
    {
        var path = new List<float>();
        var done = 0;
        t.world.tweens.LocalMoveX(go.transform, 10f, 0.5f).OnComplete(() => done++);
        for (var i = 0; i < t.FramesFor(0.5) + 3; i++)
        {
            t.Frame();
            path.Add(go.transform.localPosition.X);
        }
        path.Add(done);
        return path;
    }

    [Fact]
    public void Recycled_tweens_carry_nothing_over_into_the_next_one()
    {
        List<float> fresh;
        using (var first = new TestWorld())
            fresh = PlainRun(first, new GameObject("plain", first.world));

        var go = Thing("used");
        var stale = 0;
        // Uses settings that PlainRun leaves at their defaults. The 0.1 s delay and three runs of
        // 0.2 s need 0.7 s, which fits in the second that follows.
        tweens.LocalMoveX(go.transform, 3f, 0.2f).SetDelay(0.1f).SetEase(Ease.InCubic).SetLoops(3, LoopType.Yoyo).SetUpdate(true).OnComplete(() => stale++);
        tweens.Scale(go.transform, new Vector3(2, 2, 1), 0.1f).SetRelative().OnComplete(() => stale++);
        tweens.Rotate(go.transform, 90f, 5f).SetEase(Ease.OutBounce).OnComplete(() => stale++).Kill();
        tweens.ShakePosition(go.transform, 0.1f, 1f);
        _t.Seconds(1);
        Assert.Equal(0, tweens.activeCount);
        // Taken as it stands, since only a later change matters: an old callback carried over
        // would raise it.
        var calls = stale;
        // PlainRun records absolute X, so both runs have to begin at 0.
        go.transform.localPosition = Vector3.Zero;

        var again = PlainRun(_t, go);

        Assert.Equal(fresh, again);
        Assert.Equal(calls, stale);
    }
}
