/*
 * Checks the rank index against a plain sorted set put through the same random changes, then
 * checks the order of the keys that SqliteScoreStore.Place makes. In both, a smaller key means a
 * better place.
 */
using Plankora.ScoreStore;

namespace Plankora.ScoreServer.Tests;

public sealed class RankIndexTests
{
    [Theory]
    [InlineData(0, 3000)]
    [InlineData(5000, 6000)]
    public void Positions_match_a_sorted_list_through_inserts_moves_and_block_splits(int loaded, int operations)
    {
        // A fixed seed for each row, 17 or 5017, makes a failing run repeatable.
        var random = new Random(loaded + 17);
        var model = new SortedSet<long>();
        while (model.Count < loaded) model.Add(random.NextInt64(1, 1L << 40));
        var index = new RankIndex();
        index.Load(model);

        for (var op = 0; op < operations; op++)
        {
            // About one step in three removes a key before the add below, so the index keeps
            // growing: 3000 steps from empty leave roughly 2000 keys.
            if (model.Count > 0 && random.Next(3) == 0)
            {
                // A report that moves a player: the old place goes, a new one comes.
                var old = model.ElementAt(random.Next(model.Count));
                Assert.True(index.Remove(old));
                model.Remove(old);
            }
            var key = random.NextInt64(1, 1L << 40);
            // The set refuses a duplicate, and then the index is not given it either, so the two
            // stay equal.
            if (model.Add(key)) index.Add(key);
        }

        var sorted = model.ToArray();
        Assert.Equal(sorted.Length, index.count);
        for (var i = 0; i < sorted.Length; i += 7)
        {
            Assert.Equal(i, index.RankOf(sorted[i]));
            Assert.True(index.TrySelect(i, out var k));
            Assert.Equal(sorted[i], k);
        }
        // Steps of 7 may miss the last position, so it is checked by itself, along with the first
        // one past the end.
        Assert.True(index.TrySelect(sorted.Length - 1, out var last));
        Assert.Equal(sorted[^1], last);
        Assert.False(index.TrySelect(sorted.Length, out _));
        // Keys run from 1 to 2^40 - 1, so long.MaxValue ranks after them all and 0 before them
        // all, without either being present.
        Assert.Equal(sorted.Length, index.RankOf(long.MaxValue));
        Assert.Equal(0, index.RankOf(0));
        Assert.False(index.Remove(0));
    }

    [Fact]
    public void Place_orders_by_score_then_by_arrival()
    {
        Assert.True(SqliteScoreStore.Place(200, 9) < SqliteScoreStore.Place(100, 1));
        Assert.True(SqliteScoreStore.Place(100, 1) < SqliteScoreStore.Place(100, 2));
        // Score outweighs arrival even at the extremes tried here: a billion points arriving at
        // 2^33 - 1 still come before zero points arriving at 0.
        Assert.True(SqliteScoreStore.Place(1_000_000_000, (1L << 33) - 1) < SqliteScoreStore.Place(0, 0));
        Assert.True(SqliteScoreStore.Place(0, (1L << 33) - 1) > 0);
    }
}
