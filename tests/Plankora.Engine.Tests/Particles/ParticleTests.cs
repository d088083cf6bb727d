/*
 * Checks particle emission, movement, fading and clean-up by stepping a TestWorld through
 * simulated time. Emitter builds a world with a camera and one configured system; the tests then
 * advance it and read particleCount, or render into a RecordingRenderer and inspect the circles.
 * Pixel values assume a 1080 x 2340 view, 10 world units high, with the origin at its centre.
 */
using System.Numerics;

namespace Plankora.Engine.Tests;

public sealed class ParticleTests
{
    private static (TestWorld tw, ParticleSystem ps) Emitter(Action<ParticleSystem> setup, bool active = true)
    {
        var tw = new TestWorld();
        new GameObject("camera", tw.world).AddComponent<Camera>();
        var go = new GameObject("fx", tw.world);
        // The object stays inactive until setup is done, so the system starts with its final
        // settings. A burst at time 0 fires on activation, before any frame has run.
        go.SetActive(false);
        var ps = go.AddComponent<ParticleSystem>();
        setup(ps);
        if (active) go.SetActive(true);
        return (tw, ps);
    }

    [Fact]
    public void A_burst_emits_its_count_inside_the_disc_and_every_particle_dies_at_its_lifetime()
    {
        var (tw, ps) = Emitter(p =>
        {
            p.bursts = [new Burst(0f, 30)];
            p.shapeRadius = 1.5f;
            p.startSpeed = 0f;
            p.startLifetime = new FloatRange(0.5f, 1f);
        });
        using var _ = tw;
        Assert.Equal(30, ps.particleCount);
        var r = new RecordingRenderer();
        tw.world.Render(r);
        Assert.Equal(30, r.circles.Count);
        // The centre is half of 1080 x 2340, and 234 pixels make one unit, so the disc of radius
        // 1.5 reaches 351 pixels.
        var centre = new Vector2(540f, 1170f);
        var ppu = 2340f / 10f;
        Assert.All(r.circles, c => Assert.True(Vector2.Distance(c.center, centre) <= 1.5f * ppu + 0.01f));

        // Lifetimes lie between 0.5 and 1 s: at 0.45 s none has ended, at 1.05 s all have.
        tw.Seconds(0.45);
        Assert.Equal(30, ps.particleCount);
        tw.Seconds(0.6);
        Assert.Equal(0, ps.particleCount);
        Assert.False(ps.IsAlive());
    }

    [Fact]
    public void A_burst_beyond_the_capacity_is_cut_short_and_bursts_fire_at_their_time_in_each_cycle()
    {
        var (tw, ps) = Emitter(p =>
        {
            p.maxParticles = 8;
            p.looping = true;
            p.duration = 1f;
            p.startLifetime = 0.2f;
            p.bursts = [new Burst(0f, 20), new Burst(0.5f, 3)];
        });
        using var _ = tw;
        // The burst asks for 20, but the capacity of 8 limits it.
        Assert.Equal(8, ps.particleCount);
        tw.Seconds(0.3);
        Assert.Equal(0, ps.particleCount);
        // At 0.55 s the second burst has fired and its particles, living 0.2 s, are still there.
        tw.Seconds(0.25);
        Assert.Equal(3, ps.particleCount);
        // At 1.05 s the second cycle has begun and its burst at time 0 has filled the capacity
        // again.
        tw.Seconds(0.5);
        Assert.Equal(8, ps.particleCount);
        Assert.True(ps.isEmitting);
        ps.Stop(clear: true);
        Assert.Equal(0, ps.particleCount);
        // Longer than a whole cycle, so a looping system that was still running would have emitted
        // again.
        tw.Seconds(1.2);
        Assert.Equal(0, ps.particleCount);
    }

    [Fact]
    public void A_rate_emits_that_many_per_second_for_one_cycle_then_stops()
    {
        var (tw, ps) = Emitter(p =>
        {
            p.maxParticles = 200;
            p.emissionRate = 30f;
            p.duration = 2f;
            p.startLifetime = 10f;
        });
        using var _ = tw;
        tw.Seconds(1.0);
        // 30 per second gives 30 after one second; one either way is allowed for where the frames
        // fall.
        Assert.InRange(ps.particleCount, 29, 31);
        tw.Seconds(1.5);
        // 2.5 s have passed, but emission ended after the 2 s cycle with 60. With a 10 s life they
        // all remain, so the system is alive without emitting.
        Assert.InRange(ps.particleCount, 59, 61);
        Assert.False(ps.isEmitting);
        Assert.True(ps.IsAlive());
    }

    [Fact]
    public void Gravity_and_speed_move_particles_and_size_and_colour_follow_their_curves()
    {
        var (tw, ps) = Emitter(p =>
        {
            p.bursts = [new Burst(0f, 1)];
            p.spreadAngle = 0f; // straight up
            p.startSpeed = 4f;
            p.gravity = new Vector2(0f, -8f);
            p.startLifetime = 2f;
            p.startSize = 1f;
            p.sizeStart = 1f;
            p.sizeEnd = 0f;
            p.colorOverLife = ColorRamp.Between(new Color(1f, 0f, 0f, 1f), new Color(0f, 0f, 1f, 0f));
        });
        using var _ = tw;
        tw.Seconds(1.0);
        var r = new RecordingRenderer();
        tw.world.Render(r);
        var dot = Assert.Single(r.circles);
        // Up at 4, pulled down at 8: back near the start height after one second, the rise's top at 0.5 s.
        var ppu = 234f;
        Assert.InRange((1170f - dot.center.Y) / ppu, -0.2f, 0.2f);
        // At half of the 2 s life the size has shrunk from 1 to 0.5, which is a radius of 0.25.
        // The colour is likewise halfway along its ramp, near 0.5 in red, blue and alpha.
        Assert.InRange(dot.radius / ppu, 0.23f, 0.27f);
        Assert.InRange(dot.color.r, 0.45f, 0.55f);
        Assert.InRange(dot.color.b, 0.45f, 0.55f);
        Assert.InRange(dot.color.a, 0.45f, 0.55f);
    }

    [Fact]
    public void World_space_particles_stay_behind_a_moving_emitter_and_local_ones_move_with_it()
    {
        foreach (var worldSpace in new[] { true, false })
        {
            var (tw, ps) = Emitter(p =>
            {
                p.bursts = [new Burst(0f, 1)];
                p.startSpeed = 0f;
                p.startLifetime = 5f;
                p.worldSpace = worldSpace;
            });
            using var _ = tw;
            // The particle was emitted at the origin on activation, so moving the emitter now
            // shows whether it follows.
            ps.transform.position = new Vector3(2f, 0f, 0f);
            tw.Frame();
            var r = new RecordingRenderer();
            tw.world.Render(r);
            var x = (Assert.Single(r.circles).center.X - 540f) / 234f;
            // The pixel offset is divided back into units: 0 means it stayed at the origin, 2 that
            // it moved with the emitter.
            Assert.Equal(worldSpace ? 0f : 2f, x, 2);
        }
    }

    [Fact]
    public void A_disabled_emitter_drops_its_particles_and_starts_again_when_it_comes_back()
    {
        var (tw, ps) = Emitter(p => p.bursts = [new Burst(0f, 5)]);
        using var _ = tw;
        ps.gameObject.SetActive(false);
        Assert.Equal(0, ps.particleCount);
        // Activation starts the system over, so the burst at time 0 fires a second time.
        ps.gameObject.SetActive(true);
        Assert.Equal(5, ps.particleCount);
    }
}
