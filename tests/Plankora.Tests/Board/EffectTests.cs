/*
 * Runs the timed objects of the board against the host's simulated clock and checks when they go
 * back to the pool. Being returned shows as the object turning inactive, so the tests read
 * activeSelf shortly before and after the expected moment. SpawnTimed builds a small pooled object
 * with a 0.5 second delay for the AutoDeSpawn tests; the debris test uses the registered prefab.
 */
using System.Numerics;
using Plankora.Engine;

namespace Plankora.Tests.Board;

/// <summary>Block debris and self-returning objects.</summary>
public class EffectTests
{
    [Fact]
    public void Debris_jumps_up_or_up_and_left_never_right_spins_and_fades_out_before_it_returns()
    {
        using var g = new BoardGame(waitReady: false);
        var prefab = g.host.world.resources.LoadTemplate("EffectBlock/EffectBlockBreak")!;
        var pieces = new List<GameObject>();
        // Forty spawns are there to let both sideways speeds, -2.5 and 0, turn up. The speeds are
        // read before any time passes, while the upward one is still 5.
        for (var i = 0; i < 40; i++) pieces.Add(SimplePool.Spawn(prefab, Vector3.Zero, 0f));

        var xs = pieces.Select(p => p.GetComponent<Rigidbody2D>()!.velocity.X).Distinct().OrderBy(v => v).ToList();
        Assert.Equal(new[] { -2.5f, 0f }, xs);
        Assert.All(pieces, p => Assert.Equal(5f, p.GetComponent<Rigidbody2D>()!.velocity.Y, 4));

        g.host.Seconds(0.9);
        var shard = pieces[0].GetComponentInChildren<SpriteRenderer>()!;
        Assert.True(pieces[0].activeSelf);
        Assert.NotEqual(0f, pieces[0].transform.localRotation);
        Assert.InRange(shard.color.a, 0.05f, 0.99f);

        // This brings the total to 1.25 seconds, by which time all forty pieces must be back.
        g.host.Seconds(0.35);
        Assert.All(pieces, p => Assert.False(p.activeSelf));
    }

    private static GameObject SpawnTimed(BoardGame g, float probability, bool ignoreTimescale)
    {
        // The callback sets the fields while the object is being built, before the spawn activates
        // it and its delay begins.
        var t = new Template("Timed", r =>
        {
            var a = r.AddComponent<AutoDeSpawn>();
            a.timeDelay = 0.5f;
            a.probalityNoDespawn = probability;
            a.ignoreTimescale = ignoreTimescale;
        });
        return SimplePool.Spawn(t, Vector3.Zero, 0f);
    }

    [Theory]
    [InlineData(-1f, true)]
    [InlineData(0f, true)]
    [InlineData(0.5f, false)]
    public void AutoDeSpawn_returns_its_object_after_the_delay_unless_kept(float probability, bool returned)
    {
        using var g = new BoardGame(waitReady: false);
        var obj = SpawnTimed(g, probability, false);

        g.host.Seconds(0.45);
        Assert.True(obj.activeSelf);
        // The total is 1.95 seconds, almost four delays, so an object that is still active was
        // kept and is not merely late.
        g.host.Seconds(1.5);

        Assert.Equal(!returned, obj.activeSelf);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void AutoDeSpawn_counts_real_time_only_when_told_to_ignore_the_time_scale(bool ignoreTimescale, bool returned)
    {
        using var g = new BoardGame(waitReady: false);
        var obj = SpawnTimed(g, -1f, ignoreTimescale);
        // With the scale at 0 scaled time stands still, so a return within the next second can
        // come from real time alone.
        g.host.world.clock.timeScale = 0f;

        g.host.Seconds(1);

        Assert.Equal(!returned, obj.activeSelf);
    }

    [Fact]
    public void AutoDeSpawn_starts_a_full_delay_again_after_being_deactivated()
    {
        using var g = new BoardGame(waitReady: false);
        var obj = SpawnTimed(g, -1f, false);
        g.host.Seconds(0.4);

        obj.SetActive(false);
        obj.SetActive(true);
        // In total 0.8 seconds have passed since the spawn, but just 0.4 since reactivation. A
        // timer that carried on would have fired; the restarted one fires by 0.55.
        g.host.Seconds(0.4);
        Assert.True(obj.activeSelf);

        g.host.Seconds(0.15);
        Assert.False(obj.activeSelf);
    }
}
