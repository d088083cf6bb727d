/*
 * Checks the small effect components (bursts, flights, trails, timed switching off) by running
 * them in a headless FxWorld and reading positions, counts and active flags. Pooled effects are
 * made with SimplePool.Spawn from a Template whose callback adds and sets up the components; the
 * others are plain GameObjects. Time moves only when a test calls Frame or Seconds, so the results
 * do not depend on the speed of the machine. The waits are chosen to fall between two expected
 * events: whoever changes a delay, speed or lifetime has to work out the waits again.
 */
using System.Numerics;
using Plankora.Engine;

namespace Plankora.Tests.Fx;

public sealed class EffectComponentTests
{
    /// <summary>
    /// Builds a ready spawner and a list that receives the world time of each particle's enabling.
    /// The object is inactive while its child, particle system and fields are put in place, so it
    /// is activated only once it is fully set up.
    /// </summary>
    private static (MySpawnParticle spawner, List<double> times) Spawner(FxWorld fx, int min, int max)
    {
        var times = new List<double>();
        var particle = new Template("dot", r => r.AddComponent<SpawnClock>().onSpawn = () => times.Add(fx.world.clock.time));
        var go = new GameObject("spawner", fx.world);
        go.SetActive(false);
        new GameObject("point", fx.world).transform.SetParent(go.transform, false);
        go.AddComponent<ParticleSystem>().shapeRadius = 1f;
        var s = go.AddComponent<MySpawnParticle>();
        s.particlePrefab = particle;
        s.minEmision = min;
        s.maxEmision = max;
        go.SetActive(true);
        return (s, times);
    }

    /// <summary>
    /// Bounds of 5 and 6 must give 5 spawns, so the upper bound is exclusive. A delay of 0 falls
    /// back to 0.2 s between spawns, while 0.05 is used as given. Five spawns have four gaps, 0.8 s
    /// in the slower row, which fits in the 1.5 s run.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.2)]
    [InlineData(0.05f, 0.05)]
    public void A_burst_spawns_its_count_at_even_intervals_then_stops_playing(float delay, double interval)
    {
        using var fx = new FxWorld();
        var (s, times) = Spawner(fx, 5, 6);
        s.Play(delay);
        Assert.True(s.isPlaying);
        fx.Seconds(1.5);
        Assert.Equal(5, times.Count);
        for (var i = 1; i < times.Count; i++) Assert.Equal(interval, times[i] - times[i - 1], 2);
        Assert.False(s.isPlaying);
    }

    [Fact]
    public void Play_during_a_burst_starts_it_over_and_spawn_points_stay_inside_the_disc()
    {
        using var fx = new FxWorld();
        var (s, times) = Spawner(fx, 5, 6);
        s.Play(0.1f);
        fx.Seconds(0.25);
        // The number already spawned is read, not assumed. Exactly 5 more must follow: leftovers
        // of the first burst would make it more, and a burst that merely went on would make it
        // fewer.
        var early = times.Count;
        s.Play(0.1f);
        fx.Seconds(1);
        Assert.Equal(early + 5, times.Count);
        // The limit of 1 is the shapeRadius set in Spawner.
        Assert.True(s.trSpawnPoint!.localPosition.Length() <= 1f);
        s.Play(0.1f);
        s.Stop();
        Assert.False(s.isPlaying);
    }

    [Theory]
    [InlineData(2f, 3f)]
    [InlineData(5f, 4.5f)]
    [InlineData(20f, 9f)]
    public void A_currency_flies_faster_the_further_it_goes(float distance, float speed) =>
        Assert.Equal(speed, EffectFlyCurrency.SpeedFor(distance), 4);

    [Fact]
    public void Flights_end_on_their_last_waypoint_and_go_back_to_the_pool()
    {
        using var fx = new FxWorld();
        var coin = SimplePool.Spawn(new Template("coin", r => r.AddComponent<EffectFlyCurrency>()), Vector3.Zero);
        // The path is two legs of about 1.41 units, 2.83 together. At speed 3 that takes about
        // 0.94 s, and the coin is checked after 0.45 + 0.4 + 0.5 = 1.35 s.
        coin.GetComponent<EffectFlyCurrency>()!.StartFly([new Vector3(1, 1, 0), new Vector3(2, 0, 0)], CurrencyType.Gold, 10);
        Assert.Equal(3f, coin.GetComponent<EffectFlyCurrency>()!.speedFly);
        var hint = SimplePool.Spawn(new Template("hint", r =>
        {
            var h = r.AddComponent<EffectFlyHint>();
            h.timeDelay = 0.2f;
            h.timeFly = 0.5f;
            h.targetScale = new Vector3(2, 2, 1);
        }), Vector3.Zero);
        hint.GetComponent<EffectFlyHint>()!.StartFly([new Vector3(0, 4, 0)]);
        // 0.2 s of delay and 0.25 s of a 0.5 s flight: about halfway, so height and scale must
        // both lie strictly between start and target. The flight ends at 0.7 s, before the next
        // check at 0.85 s.
        fx.Seconds(0.45);
        Assert.True(hint.activeSelf);
        Assert.InRange(hint.transform.position.Y, 0.1f, 3.9f);
        Assert.InRange(hint.transform.localScale.X, 1.05f, 1.95f);
        fx.Seconds(0.4);
        Assert.False(hint.activeSelf);
        Assert.Equal(2f, hint.transform.localScale.X, 3);
        Assert.Equal(4f, hint.transform.position.Y, 3);
        fx.Seconds(0.5);
        Assert.False(coin.activeSelf);
        Assert.Equal(new Vector3(2, 0, 0), coin.transform.position);
    }

    [Fact]
    public void A_travelling_emitter_heads_along_its_up_direction_and_returns_after_its_lifetime()
    {
        using var fx = new FxWorld();
        var t = new Template("ember", r =>
        {
            var m = r.AddComponent<MyParticle>();
            // Equal bounds leave no room for a random speed.
            m.minSpeed = m.maxSpeed = 5f;
            var child = new GameObject("ps", r.world);
            child.transform.SetParent(r.transform, false);
            child.AddComponent<ParticleSystem>().startLifetime = 1f;
        });
        // Turned by 90 degrees, up (0, 1) becomes (-1, 0), so the emitter must move towards
        // negative X and keep Y at 0.
        var go = SimplePool.Spawn(t, Vector3.Zero, 90f);
        fx.Seconds(0.5);
        Assert.True(go.transform.position.X < -0.5f);
        Assert.Equal(0f, go.transform.position.Y, 3);
        // 1.05 s in all, just past the child's startLifetime of 1 s.
        fx.Seconds(0.55);
        Assert.False(go.activeSelf);
    }

    [Fact]
    public void AutoDisable_deactivates_after_its_delay_and_a_reactivated_object_waits_the_full_delay_again()
    {
        using var fx = new FxWorld();
        var go = new GameObject("banner", fx.world);
        go.AddComponent<AutoDisable>().timeDelay = 0.5f;
        // By the second check 0.6 s have passed since the first activation but only 0.3 s since
        // the second, so a timer that was not restarted would fail here. The last wait brings the
        // second count to 0.55 s.
        fx.Seconds(0.3);
        go.SetActive(false);
        go.SetActive(true);
        fx.Seconds(0.3);
        Assert.True(go.activeSelf);
        fx.Seconds(0.25);
        Assert.False(go.activeSelf);
    }

    [Fact]
    public void A_pooled_comet_comes_back_without_its_old_trail()
    {
        using var fx = new FxWorld();
        var t = new Template("comet", r =>
        {
            r.AddComponent<TrailRenderer>();
            r.AddComponent<AutoClearTrail>();
        });
        var go = SimplePool.Spawn(t, Vector3.Zero);
        for (var i = 0; i < 5; i++)
        {
            go.transform.position = new Vector3(i, 0, 0);
            fx.Frame();
        }
        var trail = go.GetComponent<TrailRenderer>()!;
        Assert.True(trail.pointCount >= 4);
        SimplePool.Despawn(go);
        Assert.Equal(0, trail.pointCount);
    }

    [Fact]
    public void Only_the_first_SpawnOnceGameobject_of_a_run_creates_its_templates()
    {
        using var fx = new FxWorld();
        var made = 0;
        var t = new Template("holder", _ => made++);
        // Both spawners hold the same template, so a second creation would raise made to 2.
        for (var i = 0; i < 2; i++) new GameObject($"spawner_{i}", fx.world).AddComponent<SpawnOnceGameobject>().prefabs.Add(t);
        fx.Frame();
        fx.Frame();
        Assert.Equal(1, made);
        Assert.True(SpawnOnceGameobject.isSpawned);
    }

    [Fact]
    public void Drift_follows_the_up_direction_and_default_colours_are_kept_in_order()
    {
        using var fx = new FxWorld();
        var go = new GameObject("drift", fx.world);
        // Up turned by -90 degrees is (1, 0): at speed 2, one second gives X = 2.
        go.transform.rotation = -90f;
        go.AddComponent<MovingObjectDirection>().speed = 2f;
        fx.Seconds(1);
        Assert.Equal(2f, go.transform.position.X, 1);

        var tinted = new GameObject("tinted", fx.world);
        tinted.AddComponent<SpriteRenderer>().color = new Color(1, 0, 0);
        tinted.AddComponent<TextRenderer>().color = new Color(0, 1, 0);
        var oc = tinted.AddComponent<ObjectComponent>();
        Assert.Equal([new Color(1, 0, 0), new Color(0, 1, 0)], oc.MatDefaultColor);
    }

    /// <summary>
    /// Reports each enabling to the test. The callback is assigned only after AddComponent returns,
    /// so it may still be null when OnEnable runs.
    /// </summary>
    private sealed class SpawnClock : Component
    {
        public Action? onSpawn;
        protected override void OnEnable() => onSpawn?.Invoke();
    }
}
