/*
 * Plays complete headless runs with the automatic player and compares what their JSON reports say
 * about scores and dealt pieces. Each run gets a name, which selects its own report and data
 * directory, so runs share nothing but the seed passed in.
 */
using System.Text.Json;

namespace Plankora.Tests.Board;

/// <summary>A seed makes a whole run repeatable: the same scores and the same pieces dealt in every game.</summary>
public sealed class RepeatableRunTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so this directory belongs to one test and
    /// Dispose removes it with all that the runs wrote.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("plankora-repeat-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private (int[] scores, string[] digests) Run(string name, int seed)
    {
        var report = Path.Combine(_dir, name + ".json");
        // The log switch is static and outlives this call, so the finally block turns it back on
        // even when the run or its assertion throws.
        Mylog.toConsole = false;
        try
        {
            var rc = GameRunner.Run(new RunOptions
            {
                headless = true,
                autoplay = true,
                greedyPlayer = true,
                mode = GameModeType.Classic88,
                games = 2,
                frames = 200_000,
                seed = seed,
                dataDir = Path.Combine(_dir, name),
                report = report,
            });
            Assert.Equal(0, rc);
        }
        finally
        {
            Mylog.toConsole = true;
        }
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        var root = doc.RootElement;
        // Both sequences are turned into arrays before returning, because the JSON elements cannot
        // be read once the document is disposed.
        return (root.GetProperty("scores").EnumerateArray().Select(e => e.GetInt32()).ToArray(),
                root.GetProperty("dealDigests").EnumerateArray().Select(e => e.GetString()!).ToArray());
    }

    [Fact]
    public void The_same_seed_deals_the_same_pieces_and_scores_the_same_another_seed_does_not()
    {
        var first = Run("a", 11);
        var again = Run("b", 11);
        var other = Run("c", 12);

        Assert.Equal(2, first.digests.Length);
        Assert.All(first.digests, d => Assert.Matches("^[0-9a-f]{16}$", d));
        Assert.Equal(first.scores, again.scores);
        Assert.Equal(first.digests, again.digests);
        // Every game of a run deals its own pieces.
        Assert.Equal(2, first.digests.Distinct().Count());
        // Only the digests are compared for the other seed; different deals could still happen to
        // end in equal scores.
        Assert.NotEqual(first.digests, other.digests);
    }
}
