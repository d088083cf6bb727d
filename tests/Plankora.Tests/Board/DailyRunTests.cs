/*
 * Plays whole daily games headless through GameRunner and compares the deal digests in their JSON
 * reports. Play replaces the static clock and log switch for one run and restores them afterwards,
 * even on failure. Each run has its own data folder under one temporary directory, which Dispose
 * deletes.
 */
using System.Text.Json;

namespace Plankora.Tests.Board;

/// <summary>The daily deals by the UTC day alone: two fresh profiles with different run seeds get the same pieces.</summary>
public sealed class DailyRunTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("plankora-daily-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private sealed class SetClock(DateTimeOffset now) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => now;
    }

    private string[] Play(string name, int seed, DateTimeOffset now)
    {
        var report = Path.Combine(_dir, name + ".json");
        Mylog.toConsole = false;
        DailyPlay.clock = new SetClock(now);
        try
        {
            var rc = GameRunner.Run(new RunOptions
            {
                headless = true,
                autoplay = true,
                mode = GameModeType.Daily,
                games = 1,
                frames = 200_000,
                seed = seed,
                dataDir = Path.Combine(_dir, name),
                report = report,
                adFill = 0,
            });
            Assert.Equal(0, rc);
        }
        finally
        {
            DailyPlay.clock = TimeProvider.System;
            Mylog.toConsole = true;
        }
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        Assert.Equal("Daily", doc.RootElement.GetProperty("mode").GetString());
        return doc.RootElement.GetProperty("dealDigests").EnumerateArray().Select(e => e.GetString()!).ToArray();
    }

    [Fact]
    public void Two_fresh_profiles_get_the_same_deals_on_a_day_and_other_deals_the_next()
    {
        // One second past midnight UTC; 23.9 hours later is 23:54:01, still the same day.
        var morning = new DateTimeOffset(2027, 1, 5, 0, 0, 1, TimeSpan.Zero);
        var one = Play("one", 11, morning);
        var two = Play("two", 12, morning.AddHours(23.9));
        // Reuses the seed of the first run, so only the day can account for different deals.
        var next = Play("next", 11, morning.AddDays(1));

        // One game gives one digest; two empty lists would also compare as equal.
        Assert.Single(one);
        Assert.Equal(one, two);
        Assert.NotEqual(one, next);
    }
}
