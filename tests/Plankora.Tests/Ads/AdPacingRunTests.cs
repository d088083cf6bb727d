/*
 * Plays the real game headless on autoplay through GameRunner.Run and judges the ad pacing only
 * from the JSON report that the run leaves behind. The profile and the report both lie in one new
 * temporary directory, so no earlier play counts, and the directory goes again whatever the
 * outcome.
 */
namespace Plankora.Tests.Ads;

/// <summary>The pacing over a whole run of the program, as a player who never stops would meet it.</summary>
[Collection("Log file")]
public sealed class AdPacingRunTests
{
    [Fact]
    public void Half_an_hour_of_autoplay_on_a_fresh_profile_shows_at_most_ten_interstitials_the_first_after_a_finished_game()
    {
        var dir = Directory.CreateTempSubdirectory("plankora-adpace-").FullName;
        var report = Path.Combine(dir, "run.json");
        Mylog.toConsole = false;
        try
        {
            // At 60 frames a second, 108,000 frames make 1,800 seconds, the half hour of the
            // test's name.
            var rc = GameRunner.Run(new RunOptions
            {
                headless = true,
                autoplay = true,
                frames = 108_000,
                seed = 21,
                dataDir = Path.Combine(dir, "data"),
                report = report,
            });
            Assert.Equal(0, rc);
            using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(report));
            var root = doc.RootElement;
            var shown = root.GetProperty("adsShown").GetProperty("interstitial").GetInt32();
            // The lower bound matters too: a run without a single interstitial would otherwise
            // pass, and there would be no first one to examine below.
            Assert.InRange(shown, 1, 10);
            var first = root.GetProperty("firstInterstitial");
            Assert.True(first.GetProperty("afterGames").GetInt32() >= 1);
            Assert.True(first.GetProperty("seconds").GetDouble() >= AdPacing.GameplaySecondsBetween);
        }
        finally
        {
            // The switch is static, so leaving it off would silence the console for tests that run
            // later.
            Mylog.toConsole = true;
            Directory.Delete(dir, true);
        }
    }
}
