/*
 * Drives rigid bodies through a test world frame by frame and checks how they move under an
 * impulse, with time stopped, and after deactivation. Body makes the object, the test pushes it,
 * and _t steps the simulation. Expected values come from the world's own gravity and step length,
 * so they follow a change of either.
 */
using System.Numerics;

namespace Plankora.Engine.Tests;

public sealed class PhysicsTests : IDisposable
{
    private readonly TestWorld _t = new();

    public void Dispose() => _t.Dispose();

    private static Rigidbody2D Body(float mass = 1f)
    {
        var go = new GameObject("debris");
        var body = go.AddComponent<Rigidbody2D>();
        body.mass = mass;
        return body;
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(2f)]
    public void Body_given_an_upward_impulse_rises_to_the_expected_height_then_falls(float mass)
    {
        var body = Body(mass);
        body.AddImpulse(new Vector2(1.5f, 10f));
        // An impulse changes speed by impulse over mass: 10 gives 10 at mass 1 and 5 at mass 2, so
        // the heavier body rises a quarter as high.
        var v = 10f / mass;
        var g = -_t.world.physics.gravity.Y;
        var peak = 0f;
        var peakFrame = 0;

        // The body is back at its start after 2v/g; the extra half second carries it below, which
        // the last checks need.
        for (var i = 1; i <= _t.FramesFor(2.0 * v / g + 0.5); i++)
        {
            _t.Frame();
            var y = body.transform.position.Y;
            if (y > peak) { peak = y; peakFrame = i; }
        }

        // Stepping only samples the curve, so the peak may miss v²/2g by up to one step at launch
        // speed.
        Assert.Equal(v * v / (2f * g), peak, v * _t.dt);
        Assert.InRange(peakFrame * _t.dt, v / g - 2 * _t.dt, v / g + 2 * _t.dt);
        Assert.True(body.transform.position.Y < 0f, $"still at {body.transform.position.Y}");
        Assert.True(body.velocity.Y < 0f);
        Assert.True(body.transform.position.X > 0f);
    }

    [Fact]
    public void Body_stands_still_while_the_time_scale_is_zero_and_carries_on_after()
    {
        var body = Body();
        body.AddImpulse(new Vector2(0f, 5f));
        _t.Frames(10);
        var at = body.transform.position;
        var velocity = body.velocity;

        _t.world.clock.timeScale = 0f;
        _t.Seconds(1);
        // Compared exactly: at zero scale a second of frames must add nothing, not even rounding.
        Assert.Equal(at, body.transform.position);
        Assert.Equal(velocity, body.velocity);

        _t.world.clock.timeScale = 1f;
        _t.Frame();
        Assert.NotEqual(at, body.transform.position);
    }

    [Fact]
    public void Deactivated_body_leaves_the_simulation_and_loses_its_speed()
    {
        var body = Body();
        body.AddImpulse(new Vector2(0f, 5f));
        _t.Frame();

        body.gameObject.SetActive(false);
        var at = body.transform.position;
        _t.Frames(5);

        Assert.Equal(at, body.transform.position);
        Assert.Equal(Vector2.Zero, body.velocity);
        Assert.Equal(0, _t.world.physics.bodyCount);
    }
}
