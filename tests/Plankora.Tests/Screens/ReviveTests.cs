/*
 * Plays games to a dead end and checks the revive offer that follows: a count from 10 to 1, a bar
 * that drains beside it, and the three ways out, which are watching a video, declining and running
 * out of time. ReachNoMove opens the offer, host.Revive returns its popup, and Watch steps the
 * frames while it notes numbers and endings against the unscaled clock. A reward raises
 * onReviveDone and gives either three single squares or a cleared 5 x 5 area, while the other
 * answers raise onEndGame. StoreAtOffer leaves a saved game in a store for a later launch to
 * resume.
 */
using Plankora.Engine;
using Plankora.Tests.Board;

namespace Plankora.Tests.Screens;

/// <summary>The second-chance offer: its count on real time, its answers, and the revive it buys.</summary>
[Collection(SerialCollection.Name)]
public sealed class ReviveTests
{
    /// <summary>The numbers shown, each with the real time it appeared at since the offer opened, and when the game ended.</summary>
    private static (List<(double t, string n)> shown, List<double> ends) Watch(BoardGame g, PopupRevive popup, double seconds, Action<double>? at = null)
    {
        var shown = new List<(double, string)>();
        var ends = new List<double>();
        // Times are measured from this moment, so Watch has to be called just as the count starts;
        // a delay before it would shift the noted numbers by the same amount.
        var t0 = g.host.world.clock.unscaledTime;
        // Endings go into a list, so that a game ended twice shows up as two entries where a flag
        // would hide it.
        g.hub.gameEvents.onEndGame += (_, _) => ends.Add(g.host.world.clock.unscaledTime - t0);
        var last = "";
        // Seconds become a whole number of frames: with a frame of 1/60 s, for example, 11 s are
        // 660 frames.
        var frames = (int)Math.Round(seconds / g.dt);
        for (var i = 0; i < frames; i++)
        {
            var now = g.host.world.clock.unscaledTime - t0;
            var text = popup.txt_countdown!.text;
            // The empty start value makes the first number count as a change, so "10" is noted at
            // about 0 s. After that a text is noted once, on the frame it is first seen with the
            // popup active.
            if (popup.gameObject.activeSelf && text != last)
            {
                shown.Add((now, text));
                last = text;
            }
            // Runs after the text is read and before the next frame, so a callback that waits for
            // a number acts while that number is still on show.
            at?.Invoke(now);
            g.host.Frame();
        }
        return (shown, ends);
    }

    /// <summary>A game stored at its revive offer: a sieve where single squares fit and pairs never do, a single dropped.</summary>
    private static void StoreAtOffer(IPrefsStore prefs)
    {
        using var g = Around.Board(prefs: prefs);
        var b = g.board;
        g.ClearBar();
        // A cell stays empty when (x + 3y) % 4 is 0: in row 0 at x = 0 and 4, in row 1 at x = 1
        // and 5. A step sideways changes the sum by 1 and a step up by 3, so two empty cells never
        // touch and no pair fits.
        for (var x = 0; x < 8; x++)
            for (var y = 0; y < 8; y++)
                if ((x + 3 * y) % 4 != 0) b.cells.SpawnBlockInCell(x, y, 1);
        g.Deal(0, BoardGame.Shape("X"));
        g.Deal(2, BoardGame.Shape("XX"));
        // Two pieces were put into the cleared bar, in slots 0 and 2, and the count has to agree
        // with them.
        b.bar.CountGroupBlock = 2;
        // The single fills one gap, but its row and column each had two, so no line is completed
        // and nothing clears. Only the pair is left and it fits nowhere, which opens the offer.
        // The game is then disposed of, and its state stays in prefs.
        g.Drop(0, 0, 0);
        Assert.True(b.isReviveOffer);
    }

    [Fact]
    public void An_offer_resumed_under_the_start_up_interstitial_waits_for_it_to_close_then_counts_10_to_1()
    {
        var prefs = new MemoryPrefsStore();
        StoreAtOffer(prefs);
        // Comes after the stored game, so that the launch below finds both an offer to resume and
        // an interstitial that may be shown.
        Around.AdReady(prefs);
        // With waitReady false the test has the launch in hand from the start and can catch the ad
        // while it is up.
        using var g = new BoardGame(GameModeType.Classic88, waitReady: false, ads: Around.Ads(), prefs: prefs);
        g.host.Until(() => Around.IsInterstitialUp(g.host), 8, "the start-up interstitial");
        g.host.Until(() => g.hub.popupMgr.GetPopup<PopupRevive>(PopupName.PopupRevive) is { isOpen: true }, 8, "the stored offer");
        Assert.True(Around.IsInterstitialUp(g.host));
        var popup = g.host.Revive();

        // Longer than the whole offer: nothing of it runs behind the ad.
        g.host.Seconds(12);
        Assert.True(popup.isOpen);
        Assert.False(g.board.isEndGame);
        Assert.Equal("10", popup.txt_countdown!.text);
        Assert.Equal(1f, popup.img_process!.fillAmount);

        g.host.CloseInterstitial();
        // Watching begins right after the ad closes. Ten seconds from here to the end prove that
        // the 12 s behind the ad used up none of the count.
        var (shown, ends) = Watch(g, popup, 11);
        Assert.Equal(Enumerable.Range(1, 10).Reverse().Select(i => i.ToString()), shown.Select(s => s.n));
        Assert.Single(ends);
        Assert.InRange(ends[0], 10 - 0.05, 10 + 0.05);
    }

    [Fact]
    public void Left_alone_the_offer_counts_10_to_1_on_real_time_with_game_time_stopped_then_ends_the_game_once()
    {
        using var g = Around.Board();
        g.ReachNoMove();
        var popup = g.host.Revive();
        Assert.Equal(0f, g.host.world.clock.timeScale);
        Assert.True(g.board.isLockInput);
        Assert.Equal(0, g.board.cntRevive);
        var gameTime = g.host.world.clock.time;

        var (shown, ends) = Watch(g, popup, 11);

        // The expected list runs from 10 down to 1. There is no 0, because the game ends when the
        // 1 has had its second.
        Assert.Equal(Enumerable.Range(1, 10).Reverse().Select(i => i.ToString()), shown.Select(s => s.n));
        // Entry i must appear at second i: "10" at 0, "9" at 1 and so on to "1" at 9. The ending
        // follows at 10.
        for (var i = 0; i < shown.Count; i++) Assert.InRange(shown[i].t, i - 0.02, i + 0.02);
        Assert.Single(ends);
        Assert.InRange(ends[0], 10 - 0.02, 10 + 0.02);
        Assert.False(popup.gameObject.activeSelf);
        Assert.True(g.board.isEndGame);
        // Game time stood still for the first second only.
        Assert.InRange(g.host.world.clock.time - gameTime, 9.9, 10.1);
    }

    [Fact]
    public void The_bar_drains_over_9_seconds_of_real_time_and_a_second_offer_starts_full_at_10()
    {
        using var g = Around.Board();
        g.ReachNoMove();
        var popup = g.host.Revive();
        Assert.Equal(1f, popup.img_process!.fillAmount);
        g.host.Seconds(4.5);
        // After 4.5 of 9 seconds the bar should stand at 1 - 4.5 / 9 = 0.5. The next 4.6 s bring
        // the total to 9.1, past the end of the bar but still short of the 10 s at which the offer
        // ends, so declining is still possible.
        Assert.InRange(popup.img_process.fillAmount, 0.48, 0.52);
        g.host.Seconds(4.6);
        Assert.Equal(0f, popup.img_process.fillAmount);
        g.host.Click(UIFind.Child<Button>(popup, "bt_nothank")!);

        // The next game's offer starts again from the top.
        g.hub.gameEvents.RaiseRestart();
        g.WaitReady();
        g.ReachNoMove();
        // The second offer reuses the same popup object, so the empty bar and the last number of
        // the first offer must be reset when it opens.
        Assert.Same(popup, g.host.Revive());
        Assert.Equal(1f, popup.img_process.fillAmount);
        Assert.Equal("10", popup.txt_countdown!.text);
    }

    [Fact]
    public void Declining_while_7_shows_ends_the_game_at_once_and_no_number_follows()
    {
        using var g = Around.Board();
        g.ReachNoMove();
        var popup = g.host.Revive();
        var decline = UIFind.Child<Button>(popup, "bt_nothank")!;
        var clicked = false;

        var (shown, ends) = Watch(g, popup, 6, now =>
        {
            // The callback runs on each frame and the text can stay at "7" once the popup has
            // closed, so the flag limits it to one press. The number 7 appears after 10 - 7 = 3 s,
            // which is where the ending is expected.
            if (clicked || popup.txt_countdown!.text != "7") return;
            clicked = true;
            decline.Click();
        });

        Assert.Equal(new[] { "10", "9", "8", "7" }, shown.Select(s => s.n));
        Assert.Single(ends);
        Assert.InRange(ends[0], 3 - 0.02, 3 + 0.05);
        Assert.True(g.board.isEndGame);
        Assert.Equal(1f, g.host.world.clock.timeScale);
    }

    [Fact]
    public void Watch_with_no_video_loaded_shows_the_toast_and_the_count_goes_on()
    {
        // A fill of 0 leaves the network with no video to offer, so the press on watch must be
        // answered by the toast alone.
        using var g = Around.Board(ads: Around.Ads(fill: 0));
        g.ReachNoMove();
        var popup = g.host.Revive();
        g.host.Seconds(2.0);
        Assert.Equal("8", popup.txt_countdown!.text);

        var log = Boot.LogOf(() => g.host.Click(UIFind.Child<Button>(popup, "bt_watch")!));

        Assert.Equal(new[] { PopupRevive.VideoNotAvailable }, g.host.Toasts());
        Assert.Equal("Video not available.", PopupRevive.VideoNotAvailable);
        // The log without an opening event shows that no video was started behind the toast.
        Assert.DoesNotContain(log, l => l.StartsWith("HandleRewardedAdOpening", StringComparison.Ordinal));
        Assert.True(popup.isOpen);
        // This is 2.0 + 1.5 = 3.5 s into the offer: the toast has run out and "7" is on show.
        // About 6.5 s are left, which fits the limit of 7 on the wait below.
        g.host.Seconds(1.5);
        Assert.Empty(g.host.Toasts());
        Assert.Equal("7", popup.txt_countdown.text);
        g.host.Until(() => g.board.isEndGame, 7, "the time-out");
    }

    [Fact]
    public void The_watched_video_deals_three_single_squares_and_the_next_no_move_ends_the_game()
    {
        using var g = Around.Board(ads: Around.Ads(video: 3));
        var revived = new List<ReviveType>();
        g.hub.gameEvents.onReviveDone += t => revived.Add(t);
        g.ReachNoMove();
        var popup = g.host.Revive();
        g.host.Click(UIFind.Child<Button>(popup, "bt_watch")!);
        var network = g.host.Network();
        Assert.NotNull(network.overlay.showingRewarded);
        // The count holds behind the video.
        g.host.Seconds(2.0);
        Assert.Equal("10", popup.txt_countdown!.text);

        g.host.Until(() => revived.Count > 0, 3, "the reward");
        Assert.Equal(new[] { ReviveType.Convert3SingleJewel }, revived);
        Assert.False(popup.gameObject.activeSelf);
        Assert.False(g.board.isEndGame);
        Assert.Equal(1f, g.host.world.clock.timeScale);
        // The reward event comes before the new pieces are in place. The bar is checked only once
        // the deal is over and the input lock is gone.
        g.host.Until(() => !g.board.bar.isDealing && !g.board.isLockInput, 2, "the singles to arrive");
        Assert.All(g.board.bar.groupBlockInBar, p =>
        {
            Assert.NotNull(p);
            Assert.Single(p!.blocks);
        });
        Assert.Equal(3, g.board.bar.CountGroupBlock);
        // The video can stay up after granting its reward, so it has to be gone before the game is
        // played on to the next dead end.
        g.host.Until(() => network.overlay.showingRewarded is null, 2, "the video to close");

        // The revive is spent: the next dead end ends the game without an offer.
        g.ReachNoMove();
        Assert.True(g.board.isEndGame);
        Assert.False(popup.gameObject.activeSelf);
    }

    [Fact]
    public void Three_single_squares_that_fit_nowhere_end_the_game_once_they_have_arrived()
    {
        using var g = Around.Board(ads: Around.Ads(video: 1));
        var b = g.board;
        g.ReachNoMove();
        var popup = g.host.Revive();
        // A board with no room left (a level's bricks can keep lines from clearing).
        for (var x = 0; x < b.cells.matrix_width; x++)
            for (var y = 0; y < b.cells.matrix_height; y++)
                if (b.cells.CheckBlockNull(x, y)) b.cells.SpawnBlockInCell(x, y, 1);
        var ends = new List<EndGameType>();
        g.hub.gameEvents.onEndGame += (_, t) => ends.Add(t);

        g.host.Click(UIFind.Child<Button>(popup, "bt_watch")!);
        g.host.Until(() => ends.Count > 0, 6, "the game to end after the singles arrive");

        // The list must hold exactly one ending, of the no-move kind. The bar still holds its
        // three singles, which shows that they were dealt before the verdict.
        Assert.Equal([EndGameType.Nomove], ends);
        Assert.True(b.isEndGame);
        Assert.All(b.bar.groupBlockInBar, p => Assert.Single(p!.blocks));
    }

    [Fact]
    public void Watching_as_2_shows_holds_the_count_behind_the_video_and_its_reward_revives()
    {
        using var g = Around.Board(ads: Around.Ads(video: 5));
        var revived = 0;
        g.hub.gameEvents.onReviveDone += _ => revived++;
        g.ReachNoMove();
        var popup = g.host.Revive();
        // "2" appears 8 s into the offer, with 2 s left. The 4.5 s spent behind the video are
        // longer than that, so a count that kept running would have ended the game before the
        // reward.
        g.host.Until(() => popup.txt_countdown!.text == "2", 9);
        var fill = popup.img_process!.fillAmount;
        g.host.Click(UIFind.Child<Button>(popup, "bt_watch")!);

        g.host.Seconds(4.5);
        Assert.Equal("2", popup.txt_countdown!.text);
        // The bar stands near 1 - 8 / 9 = 0.11 here. It may lose up to 0.01 around the click but
        // must not drain further or refill.
        Assert.InRange(popup.img_process.fillAmount, fill - 0.01f, fill);
        Assert.False(g.board.isEndGame);
        g.host.Until(() => revived > 0, 2, "the reward");

        Assert.Equal(1, revived);
        Assert.False(popup.isOpen);
        Assert.False(g.board.isEndGame);
    }

    [Fact]
    public void A_reward_that_comes_after_the_offer_was_withdrawn_revives_nothing()
    {
        using var g = Around.Board(ads: Around.Ads(video: 3));
        var revived = 0;
        g.hub.gameEvents.onReviveDone += _ => revived++;
        g.ReachNoMove();
        var popup = g.host.Revive();
        g.host.Click(UIFind.Child<Button>(popup, "bt_watch")!);
        var ad = g.host.Network().overlay.showingRewarded!;
        g.host.Seconds(0.5);
        // Closes the offer while its video is still playing, so the reward arrives with no open
        // offer to answer.
        popup.Withdraw();

        // Waits until the ad has both granted its reward and closed. A count of 0 revives then
        // means that a reward did come and was turned down, which the log line confirms.
        var log = Boot.LogOf(() => g.host.Until(() => ad.rewardGranted && !ad.isShowing, 5, "the video to end"));

        Assert.Equal(0, revived);
        Assert.False(popup.isOpen);
        Assert.Contains(log, l => l.Contains("came after the offer had closed", StringComparison.Ordinal));
    }

    [Fact]
    public void A_video_closed_early_grants_nothing_and_the_count_decides()
    {
        using var g = Around.Board(ads: Around.Ads(video: 5));
        var revived = 0;
        g.hub.gameEvents.onReviveDone += _ => revived++;
        g.ReachNoMove();
        g.host.Click(UIFind.Child<Button>(g.host.Revive(), "bt_watch")!);
        var overlay = g.host.Network().overlay;
        g.host.Seconds(1.0);

        var log = Boot.LogOf(() =>
        {
            // Closes the video about 1 s after it started, before its reward is due. The offer
            // must still be open afterwards, and its count then runs out and ends the game with no
            // revive.
            g.host.Click(UIFind.Child<Button>(overlay.rewardedRoot.GetComponent<RectTransform>()!, LocalAdViews.CloseButtonName)!);
            g.host.Frame();
        });

        Assert.Null(overlay.showingRewarded);
        Assert.Contains("HandleRewardedAdClosed event received", log);
        Assert.Equal(0, revived);
        Assert.True(g.host.Revive().isOpen);
        g.host.Until(() => g.board.isEndGame, 10, "the time-out");
        Assert.Equal(0, revived);
    }

    /// <summary>
    /// The corner is the low end of the area in both directions, which reaches to corner + 4. On a
    /// board of 10 the highest corner is 4, so the area ends at 8 and index 9 stays untouched; on a
    /// board of 8 the highest is 2 and the area ends at 6.
    /// </summary>
    [Theory]
    [InlineData(GameModeType.Classic1010, 10)]
    [InlineData(GameModeType.Classic88, 8)]
    public void The_5x5_area_never_reaches_the_last_column_or_the_top_row(GameModeType mode, int size)
    {
        using var g = Around.Board(mode);
        var b = g.board;
        var corners = new HashSet<(int, int)>();
        // 400 draws for at most 25 corners is 16 for each on average, enough for the full set to
        // be expected. The set drops the repeats.
        for (var i = 0; i < 400; i++)
        {
            // The corner follows the deal stream's state, which the revive itself leaves as it was.
            b.bar.dealRandom.NextUInt();
            var deal = b.bar.dealRandom.state;
            var corner = b.state.ReviveCorner();
            Assert.Equal(deal, b.bar.dealRandom.state);
            corners.Add((corner.x, corner.y));
        }
        // Size 10 gives 4, so 5 x 5 = 25 different corners are expected; size 8 gives 2, so 3 x 3
        // = 9.
        var last = size - 6;
        Assert.All(corners, c =>
        {
            Assert.InRange(c.Item1, 0, last);
            Assert.InRange(c.Item2, 0, last);
        });
        // Every corner the rule allows comes up.
        Assert.Equal((last + 1) * (last + 1), corners.Count);
    }

    [Fact]
    public void The_5x5_revive_shakes_then_breaks_the_area_and_gives_the_controls_back_after_2_5_s_of_game_time()
    {
        using var g = Around.Board(GameModeType.Classic1010, Around.Ads(video: 1));
        var b = g.board;
        g.ReachNoMove();
        var popup = g.host.Revive();
        // Set before watch is pressed, because the reward is expected to carry the type the popup
        // holds.
        popup.reviveType = ReviveType.Destroy5x5Matrix;
        var score = g.hub.generalVariables.ScoreGame;
        var filledBefore = b.cells.GetCountTileMatrix();
        // The corner the revive's own stream will draw.
        var fork = b.bar.dealRandom.Fork();
        var corner = new Vector2Int(fork.Next(0, b.cells.matrix_width - 5), fork.Next(0, b.cells.matrix_height - 5));
        // Counts the filled cells of the area beforehand, so the drop in the total can show that
        // just these cells were broken and no others.
        var inArea = 0;
        for (var x = corner.x; x < corner.x + 5; x++)
            for (var y = corner.y; y < corner.y + 5; y++)
                if (!b.cells.CheckBlockNull(x, y)) inArea++;
        var revived = new List<ReviveType>();
        var start = 0.0;
        // Notes the game time of the reward, from which the 2.5 s until the controls come back are
        // measured.
        g.hub.gameEvents.onReviveDone += t => { revived.Add(t); start = g.time; };

        g.host.Click(UIFind.Child<Button>(popup, "bt_watch")!);
        g.host.Until(() => revived.Count > 0, 3, "the reward");

        Assert.Equal(new[] { ReviveType.Destroy5x5Matrix }, revived);
        Assert.Equal(corner, b.revive.lastReviveArea);
        Assert.True(b.isLockInput);
        Assert.True(b.countdown.isPauseCountDown);
        // The area must still be whole at 0.9 s and gone at 0.9 + 0.2 = 1.1 s, so the break falls
        // between the two, after the shake.
        g.host.Seconds(0.9);
        Assert.Equal(filledBefore, b.cells.GetCountTileMatrix());
        g.host.Seconds(0.2);
        Assert.Equal(filledBefore - inArea, b.cells.GetCountTileMatrix());
        for (var x = corner.x; x < corner.x + 5; x++)
            for (var y = corner.y; y < corner.y + 5; y++)
                Assert.True(b.cells.CheckBlockNull(x, y));
        // Cells broken by the revive earn no points, and the controls stay locked for a while
        // after the break.
        Assert.Equal(score, g.hub.generalVariables.ScoreGame);
        Assert.True(b.isLockInput);

        g.host.Until(() => !b.isLockInput, 2, "the controls to come back");
        Assert.InRange(g.time - start, 2.5 - 0.02, 2.5 + 0.05);
        Assert.False(b.countdown.isPauseCountDown);
        Assert.False(b.isEndGame);
        // The cleared area now takes a 3 x 3 square: the verdict finds a move and the game goes on.
        Assert.All(b.bar.groupBlockInBar, p => Assert.False(p!.isLock));
    }
}
