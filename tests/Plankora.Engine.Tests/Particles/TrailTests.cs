/*
 * Checks how a trail gains, drops and draws its points. The Trail helper makes a world with a
 * camera and a comet whose ribbon runs from 0.4 wide and opaque to zero width and transparent. The
 * tests move the comet by hand, step a frame to let the trail record the place, and look at
 * pointCount or at the quads kept by a RecordingRenderer.
 */
using System.Numerics;

namespace Plankora.Engine.Tests;

public sealed class TrailTests
{
    private static (TestWorld tw, TrailRenderer trail) Trail(float time = 0.5f)
    {
        var tw = new TestWorld();
        new GameObject("camera", tw.world).AddComponent<Camera>();
        var trail = new GameObject("comet", tw.world).AddComponent<TrailRenderer>();
        trail.time = time;
        // Smaller than the steps the tests take, so a moved comet adds a point each frame while a
        // resting one adds none.
        trail.minVertexDistance = 0.1f;
        trail.startWidth = 0.4f;
        trail.endWidth = 0f;
        trail.startColor = Color.white;
        trail.endColor = Color.white.WithAlpha(0f);
        return (tw, trail);
    }

    [Fact]
    public void A_moving_object_leaves_a_ribbon_that_narrows_and_fades_towards_its_tail()
    {
        var (tw, trail) = Trail();
        using var _ = tw;
        for (var i = 0; i < 10; i++)
        {
            trail.transform.position = new Vector3(i * 0.2f, 0f, 0f);
            tw.Frame();
        }
        // One point per frame: each step of 0.2 exceeds the minimum distance, and none has yet
        // reached the 0.5 s limit.
        Assert.Equal(10, trail.pointCount);
        var r = new RecordingRenderer();
        tw.world.Render(r);
        Assert.NotEmpty(r.quads);
        // The b edge is the one nearer the tail, so these lists run from the newest piece to the
        // oldest.
        var widths = r.quads.Select(q => Vector2.Distance(q.b0, q.b1)).ToList();
        var alphas = r.quads.Select(q => q.cb.a).ToList();
        // Newest first: width and opacity never grow towards the tail.
        for (var i = 1; i < widths.Count; i++)
        {
            Assert.True(widths[i] <= widths[i - 1] + 0.01f);
            Assert.True(alphas[i] <= alphas[i - 1] + 1e-4f);
        }
        Assert.True(alphas[^1] < alphas[0]);
        // The ribbon's head has the full start width: 0.4 units at 234 pixels each, or 93.6
        // pixels.
        Assert.Equal(0.4f * 234f, Vector2.Distance(r.quads[0].a0, r.quads[0].a1), 0);
    }

    [Fact]
    public void A_still_object_adds_no_points_and_old_points_expire()
    {
        var (tw, trail) = Trail(time: 0.3f);
        using var _ = tw;
        trail.transform.position = new Vector3(1f, 0f, 0f);
        tw.Frame();
        trail.transform.position = new Vector3(2f, 0f, 0f);
        tw.Frame();
        tw.Frames(5);
        // The five resting frames added nothing, and both points are still younger than 0.3 s.
        Assert.Equal(2, trail.pointCount);
        tw.Seconds(0.4);
        Assert.Equal(0, trail.pointCount);
    }

    [Fact]
    public void Clear_erases_the_ribbon_so_a_reused_object_draws_no_streak_from_its_old_place()
    {
        var (tw, trail) = Trail();
        using var _ = tw;
        // Eight moves against a limit of four show that the count stays capped.
        trail.maxPoints = 4;
        for (var i = 0; i < 8; i++)
        {
            trail.transform.position = new Vector3(i, 0f, 0f);
            tw.Frame();
        }
        Assert.Equal(4, trail.pointCount);
        trail.Clear();
        trail.transform.position = new Vector3(-3f, 0f, 0f);
        tw.Frame();
        var r = new RecordingRenderer();
        tw.world.Render(r);
        Assert.Equal(1, trail.pointCount);
        // World x 0 is pixel 540. The old places lay to its right and the new one at -3 to its
        // left, so a quad reaching 540 or beyond would be a streak from before the clear.
        Assert.All(r.quads, q => Assert.True(q.a0.X < 540f && q.b0.X < 540f));
    }
}
