/*
 * Follows the countdown of a timed level through its phases: the bar fills, the count ticks each
 * second, a bonus refills it, a pause or a video holds it, and zero ends the level. The tests open
 * the board without waiting for it to be ready, so that they can watch the clock start, and most
 * rely on the count only once the hourglass state is HourGlassTick. By then one second has already
 * been taken off, so a limit of 60 reads 59 and a limit of 3 reads 2.
 */
using Plankora.Engine;
using Plankora.Tests.Board;

namespace Plankora.Tests.Campaign;

/// <summary>The time bar of a timed level: its start, a bonus, the single time-out, and pauses.</summary>
public class TimeBarTests
{
    /// <summary>
    /// The gaps in the bottom row and the goal of 5000 points leave the clock as the only thing
    /// that can end the level.
    /// </summary>
    private static BoardGame Timed(int seconds, AdSettings? ads = null) =>
        LevelGame.Open(LevelGame.Text($"rule LimitTime {seconds}", "goal TargetScore 5000", "grid", "........", "........", "........", "........", "........", "........", "........", "r.r.r.r."), waitReady: false, ads: ads);

    [Fact]
    public void The_clock_stands_still_while_a_full_screen_video_covers_the_level()
    {
        using var g = Timed(60, Screens.Around.Ads(video: 5));
        g.host.Until(() => GameLogicController.instance is { countdown.hourglassState: CountdownBar.HourGlassTick }, 5, "the clock to run");
        var b = g.board;
        var ads = g.hub.adsMgr;
        g.host.Until(() => ads.CheckAdsLoaded(AdsNetwork.Admob, AdsType.RewardVideo, AdditionAdsType.General), 3, "a video to load");
        // Lets the count fall to 57 first, which proves the clock was running before the video
        // opened.
        g.host.Until(() => b.countdown.currentTimeCountDown <= 57, 4);

        ads.ShowAds(AdsNetwork.Admob, AdsType.RewardVideo, AdditionAdsType.General, () => { });
        Assert.True(ads.admob.isFullScreenAdOpen);
        var left = b.countdown.currentTimeCountDown;
        // Stops short of the video's end, so the screen is still covered when the count is
        // compared.
        g.host.Seconds(4.5);
        Assert.Equal(left, b.countdown.currentTimeCountDown);

        g.host.Until(() => !ads.admob.isFullScreenAdOpen, 2, "the video to close");
        g.host.Seconds(2.1);
        // The second under way when the video opened may be partly spent, so 2.1 seconds can show
        // as one to three ticks.
        Assert.InRange(b.countdown.currentTimeCountDown, left - 3, left - 1);
    }

    [Fact]
    public void A_level_of_60_s_fills_the_bar_counting_up_then_shows_59_at_once_and_one_less_each_second()
    {
        using var g = Timed(60);
        // Waits for the maximum to be set and not for the ticking state, which would come only
        // after the fill that is examined next.
        g.host.Until(() => GameLogicController.instance is { countdown.maxTimeCountDown: 60 }, 5, "the level to start its clock");
        var b = g.board;
        Assert.True(b.countdown.timeBar.activeSelf);
        // Game time stands still while the bar fills.
        Assert.Equal(0f, g.host.world.clock.timeScale);
        g.host.Seconds(0.5);
        var halfway = int.Parse(b.countdown.timeBarText!.text, System.Globalization.CultureInfo.InvariantCulture);
        // The bounds are wide because the exact number depends on the frame; they only rule out a
        // bar that jumps straight to its end.
        Assert.InRange(halfway, 20, 59);
        Assert.InRange(b.countdown.timeBarFraction, 0.3f, 0.99f);

        g.host.Until(() => b.countdown.hourglassState == CountdownBar.HourGlassTick, 2, "the bar to fill");
        Assert.Equal(59, b.countdown.currentTimeCountDown);
        Assert.Equal("59", b.countdown.timeBarText.text);
        Assert.Equal(1f, g.host.world.clock.timeScale);
        // The extra 0.02 moves the reading just past a tick, and the next whole second keeps that
        // distance.
        g.host.Seconds(1.02);
        Assert.Equal("58", b.countdown.timeBarText.text);
        g.host.Seconds(1.0);
        Assert.Equal(57, b.countdown.currentTimeCountDown);
        Assert.Equal(b.countdown.MaskPosFor(57), b.countdown.timeBarMask!.localPosition.X, 3);
    }

    [Fact]
    public void A_bonus_of_10_with_55_left_of_60_gives_60_and_the_count_waits_for_the_fill()
    {
        using var g = Timed(60);
        g.host.Until(() => GameLogicController.instance is { countdown.hourglassState: CountdownBar.HourGlassTick }, 5, "the clock to run");
        var b = g.board;
        // Restarts the count near the maximum of 60, so that a bonus of 10 has less room than it
        // needs. As at the start of a level, ticking begins one lower, at 54.
        b.countdown.StartTimeCountDown(55, 0.05f, 60);
        g.host.Until(() => b.countdown.hourglassState == CountdownBar.HourGlassTick, 1);
        g.host.Seconds(0.1);
        Assert.Equal(54, b.countdown.currentTimeCountDown);

        // 54 + 10 would be 64, and the maximum cuts it to 60. The state takes the seconds first
        // and ShowTimeBonus then displays them, so the order of these two calls matters.
        b.state.GiveTimeBonus(10, b.countdown.CountdownTime());
        b.countdown.ShowTimeBonus(0.3f);
        Assert.Equal(60, b.countdown.currentTimeCountDown);
        Assert.Equal("60", b.countdown.timeBarText!.text);
        Assert.True(b.countdown.isPauseCountDown);
        // After 0.2 of the 0.3 seconds of filling the count is still held; the further 0.15 goes
        // past the end and releases it.
        g.host.Seconds(0.2);
        Assert.Equal(60, b.countdown.currentTimeCountDown);
        g.host.Seconds(0.15);
        Assert.False(b.countdown.isPauseCountDown);
        Assert.Equal(1f, b.countdown.timeBarFraction, 2);

        // At the maximum a bonus does nothing.
        Assert.Equal(0, b.state.GiveTimeBonus(10, b.countdown.CountdownTime()));
        // With 0 seconds given, showing the bonus must not hold the count again.
        b.countdown.ShowTimeBonus(0.3f);
        Assert.False(b.countdown.isPauseCountDown);
    }

    [Fact]
    public void Running_out_ends_the_level_once_with_a_time_out_and_pausing_stops_the_clock()
    {
        using var g = Timed(3);
        var ends = new List<EndGameType>();
        g.hub.gameEvents.onEndGame += (_, t) => ends.Add(t);
        g.host.Until(() => GameLogicController.instance is { countdown.hourglassState: CountdownBar.HourGlassTick }, 5, "the clock to run");
        var b = g.board;
        Assert.Equal(2, b.countdown.currentTimeCountDown);

        // The pause lasts longer than the 2 seconds left, so a clock that kept running would have
        // ended the level.
        g.hub.gameEvents.RaisePauseGame();
        g.host.Seconds(3);
        Assert.Equal(2, b.countdown.currentTimeCountDown);
        Assert.Empty(ends);
        g.hub.gameEvents.RaiseResumeGame();

        // Runs well past zero, so a second time-out would show up in the list.
        g.host.Seconds(4);
        Assert.Equal([EndGameType.TimeOut], ends);
        Assert.True(b.isEndGame);
        Assert.Null(b.countdown.corouTimeCountdown);
        Assert.NotNull(g.LastSpawned("Others/TimeOutTextPrefab"));
        Assert.Equal("0", b.countdown.timeBarText!.text);
        g.host.Seconds(2);
        var result = g.host.Find("bt_retry");
        Assert.True(result.activeInHierarchy);
        Assert.Equal("Time ran out", g.host.Find("txt_reason").GetComponent<Text>()!.text);

        // Retry plays the same level again with a full clock.
        g.host.Click(result.GetComponent<Button>()!);
        // The retried level opens with its card again.
        g.host.Until(() => g.hub.popupMgr.CheckPopupActive(PopupName.PopupLevelGoals), 2, "the card");
        // The same board object serves the retried level, so its end flag must be clear again
        // before its clock can be read.
        g.host.Until(() => Screens.Around.PastLevelCard(g.host) && b.countdown.hourglassState == CountdownBar.HourGlassTick && !b.isEndGame, 10, "the retried level's clock");
        Assert.Equal(0, b.level.levelIndex);
        Assert.Equal(2, b.countdown.currentTimeCountDown);
        Assert.Single(ends);
    }
}
