/*
 * Tests the generator behind the rules on its own, then within a game. The first tests fix its
 * output, its stored state, its spread and its seeding. The last deals the same sets in a quiet
 * game and in one full of effects, which must not differ because effects draw from the world's own
 * generator.
 */
using Plankora.Engine;

namespace Plankora.Tests.Board;

/// <summary>The rules' own random stream: the known generator, a state that can be stored, and deals no effect can change.</summary>
public class RuleRandomTests
{
    [Fact]
    public void The_generator_is_xoshiro128_starstar_and_a_stored_state_continues_the_same_stream()
    {
        var r = new RuleRandom(5) { state = new RuleRandomState(1, 2, 3, 4) };
        // Each output is rotl(s1 * 5, 7) * 9. With s1 = 2 that is 10 rotated to 1280, times 9 =
        // 11520. The step then turns s1 into 2 ^ (3 ^ 1) = 0, so the second output is 0.
        Assert.Equal(new uint[] { 11520, 0, 5927040, 70819200, 2031721883 }, Enumerable.Range(0, 5).Select(_ => r.NextUInt()));

        var saved = r.state;
        var expected = Enumerable.Range(0, 50).Select(_ => r.Next(0, 100)).ToList();
        // The seed 99 has no influence, since the saved state replaces it before the first draw.
        var restored = new RuleRandom(99) { state = saved };
        Assert.Equal(expected, Enumerable.Range(0, 50).Select(_ => restored.Next(0, 100)));
        // An all-zero state is refused, because this generator would never leave it and would
        // return only zeros.
        Assert.Throws<ArgumentException>(() => restored.state = default);
    }

    [Fact]
    public void Draws_are_uniform_over_the_range_and_seeds_give_their_own_streams()
    {
        var r = new RuleRandom(2026);
        var counts = new int[6];
        for (var i = 0; i < 60000; i++) counts[r.Next(0, 6)]++;
        // 60000 draws over 6 values give about 10000 each, and the limits allow 5 % either way.
        // The seed is fixed, so the result does not vary between runs.
        Assert.All(counts, c => Assert.InRange(c, 9500, 10500));
        // An empty range returns its lower bound.
        Assert.Equal(3, r.Next(3, 3));

        var a = new RuleRandom(11);
        var b = new RuleRandom(11);
        var c = new RuleRandom(12);
        var sa = Enumerable.Range(0, 20).Select(_ => a.NextUInt()).ToList();
        Assert.Equal(sa, Enumerable.Range(0, 20).Select(_ => b.NextUInt()));
        Assert.NotEqual(sa, Enumerable.Range(0, 20).Select(_ => c.NextUInt()));
    }

    /// <summary>
    /// Deals six sets of three and returns the session's digest with each piece's size and colour.
    /// The busy variant also uses up effect numbers and frames before each deal.
    /// </summary>
    private static (string digest, List<string> shapes) DealSets(bool busyEffects)
    {
        using var g = new BoardGame(GameModeType.Classic1010);
        var b = g.board;
        var shapes = new List<string>();
        for (var set = 0; set < 6; set++)
        {
            if (busyEffects)
            {
                // Effects drawing as much as they like: debris, a camera shake, a light sweep.
                for (var i = 0; i < 100; i++) g.host.world.random.Next();
                g.host.world.tweens.ShakePosition(g.host.world.mainCamera!.transform, 0.2f, 0.1f);
                g.host.Frames(7);
            }
            g.ClearBar();
            b.bar.CountGroupBlock = 0;
            g.host.Until(() => !b.bar.isDealing, 2);
            foreach (var p in b.bar.groupBlockInBar) shapes.Add($"{p!.matrixBlockChilds.GetLength(0)}x{p.matrixBlockChilds.GetLength(1)}/{p.blockType}");
        }
        return (b.session.dealDigestHex, shapes);
    }

    [Fact]
    public void Effects_drawing_from_their_own_stream_never_change_what_is_dealt()
    {
        var quiet = DealSets(busyEffects: false);
        var busy = DealSets(busyEffects: true);

        Assert.Equal(quiet.shapes, busy.shapes);
        Assert.Equal(quiet.digest, busy.digest);
        // Six sets of three make 18, which rules out two empty lists passing as equal.
        Assert.Equal(18, quiet.shapes.Count);
    }
}
