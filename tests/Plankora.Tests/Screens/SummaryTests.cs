/*
 * Ends games on purpose and checks what comes up: the counting summary, its buttons, the rate
 * request that sometimes comes first, and toasts. EndGame sets the score, raises the no-move
 * ending and returns whichever end screen the board shows, so callers look for UISumary or
 * PopupRate on it. Tests that play several games press restart and call WaitReady between them.
 * Sound and ad counts are compared with a base taken just before, while OneFrame and Sheet let the
 * share test run without a real capture or share sheet.
 */
using System.Globalization;
using Plankora.Engine;
using Plankora.Tests.Board;

namespace Plankora.Tests.Screens;

/// <summary>The summary at the end of a game, the rate request that stands in for it now and then, and toasts.</summary>
public sealed class SummaryTests
{
    private const string Pop = "AudioSources/Sounds/pop";

    /// <summary>Ends the game on an empty board and waits until its end screen is up.</summary>
    private static GameObject EndGame(BoardGame g, int score)
    {
        g.hub.generalVariables.ScoreGame = score;
        g.board.cntRevive = 0;
        g.hub.gameEvents.RaiseEndGame(false, EndGameType.Nomove);
        // The wait has a meaning only if endScreen was null before, which is why callers that end
        // several games restart and wait for the board in between.
        g.host.Until(() => g.board.endScreen is not null, 4, "the end screen");
        return g.board.endScreen!;
    }

    private static int Pops(BoardGame g) => g.Requests(Pop);

    /// <summary>
    /// The count takes one step per point up to 30 steps: 250 gives 30, 12 gives 12, and 0 gives
    /// none and no pop.
    /// </summary>
    [Theory]
    [InlineData(250, 30)]
    [InlineData(12, 12)]
    [InlineData(1, 1)]
    [InlineData(0, 0)]
    public void The_score_counts_up_after_half_a_second_with_a_pop_per_step(int score, int steps)
    {
        using var g = Around.Board();
        var screen = EndGame(g, score).GetComponent<UISumary>()!;
        var text = screen.txt_myscore!;
        var pops0 = Pops(g);
        // Starts with the text already on show, so a score of 0 leaves exactly this one entry.
        var shown = new List<(double t, string v)> { (0, text.text) };
        var t0 = g.host.world.clock.unscaledTime;
        double? firstPop = null;
        // The frames have to reach beyond 1.5 s, half a second of rest and one second of counting,
        // for the final score to be seen.
        for (var i = 0; i < 120; i++)
        {
            g.host.Frame();
            var now = g.host.world.clock.unscaledTime - t0;
            if (text.text != shown[^1].v) shown.Add((now, text.text));
            if (firstPop is null && Pops(g) > pops0) firstPop = now;
        }

        Assert.Equal("0", shown[0].v);
        Assert.Equal(score.ToString(CultureInfo.InvariantCulture), text.text);
        Assert.Equal(steps, Pops(g) - pops0);
        // Nothing moves for the first half second; the count takes one second.
        if (steps > 0)
        {
            // A pop is noticed only after a frame has run, hence the margin of two frames; the
            // tiny extra absorbs rounding.
            Assert.InRange(firstPop!.Value, 0.5, 0.5 + 2 * g.dt + 1e-6);
            Assert.InRange(shown[^1].t, 1.5 - g.dt, 1.5 + 2 * g.dt);
        }
        else Assert.Single(shown);
        // 250 / 30 is about 8.33 a step, so the first three steps are 8.33, 16.67 and 25, shown
        // rounded as 8, 17 and 25.
        if (score == 250)
            Assert.Equal(new[] { "8", "17", "25" }, shown.Skip(1).Take(3).Select(s => s.v));
    }

    [Fact]
    public void Play_again_asks_for_an_interstitial_and_starts_a_fresh_game_even_mid_count()
    {
        using var g = Around.Board(ads: Around.Ads(), prefs: Around.AdReadyPrefs());
        // Play time since the last interstitial has to reach this spacing before another may be
        // shown.
        g.host.Seconds(AdPacing.GameplaySecondsBetween);
        var network = g.host.Network();
        g.host.Until(() => g.hub.adsMgr.IsInterstitialLoaded(AdditionAdsType.General), 3, "an interstitial");
        var screen = EndGame(g, 250);
        // The count runs from 0.5 to 1.5 s, so 0.8 s is in the middle of it.
        g.host.Seconds(0.8);
        var restarts = 0;
        g.hub.gameEvents.onRestart += () => restarts++;
        var shown = network.interstitialsShown;

        var again = UIFind.Child<Button>(screen.GetComponent<UISumary>()!, "bt_restart")!;
        g.host.Click(again);
        // A second click while the screen goes away does nothing more.
        again.Click();

        Assert.Equal(1, restarts);
        Assert.False(screen.activeSelf);
        Assert.Equal(shown + 1, network.interstitialsShown);
        g.host.CloseInterstitial();
        g.WaitReady();
        Assert.False(g.board.isEndGame);
        Assert.Equal(0, g.hub.generalVariables.ScoreGame);

        // The next summary starts again at 0.
        var next = EndGame(g, 40).GetComponent<UISumary>()!;
        Assert.Equal("0", next.txt_myscore!.text);
        g.host.Seconds(1.6);
        Assert.Equal("40", next.txt_myscore.text);
    }

    private sealed class OneFrame : IFrameCapture
    {
        /// <summary>
        /// Delivers the bytes at the end of the frame and not at once, so the share test has to run
        /// a frame after the click before the sheet has its request.
        /// </summary>
        public void CaptureNextFrame(Action<byte[]?> onCaptured) => World.Current!.RunAtEndOfFrame(() => onCaptured([1, 2, 3]));
    }

    /// <summary>
    /// Keeps the requests it is given, so a test can count them.
    /// </summary>
    private sealed class Sheet : IShareSheet
    {
        public readonly List<ShareRequest> shared = new();
        public void Share(ShareRequest request) => shared.Add(request);
    }

    [Fact]
    public void Share_hands_the_final_screen_to_the_share_sheet_rank_opens_over_it_and_home_leaves_the_game()
    {
        using var g = Around.Board();
        var sheet = new Sheet();
        // Built after the board, whose hub it takes, and set before the share button is pressed.
        ShareMgr.instance = new ShareMgr(g.hub, new OneFrame(), sheet);
        var screen = EndGame(g, 30).GetComponent<UISumary>()!;

        g.host.Click(UIFind.Child<Button>(screen, "bt_share")!);
        g.host.Frame();
        Assert.Single(sheet.shared);
        Assert.True(screen.gameObject.activeSelf);

        // The leaderboard opens over the summary, on the same layer, and the summary stays under it.
        g.host.Click(UIFind.Child<Button>(screen, "bt_rank")!);
        var rank = g.host.Screen<UIRank>(PopupName.UIRank);
        Assert.Same(g.hub.popupMgr.trCanvasPopupGameplay, rank.transform.parent);
        // Among siblings the later one is drawn on top, so a higher index puts the leaderboard
        // over the summary.
        Assert.True(rank.transform.GetSiblingIndex() > screen.transform.GetSiblingIndex());
        Assert.True(screen.gameObject.activeSelf);
        g.hub.popupMgr.HidePopUp(PopupName.UIRank);

        g.host.Click(UIFind.Child<Button>(screen, "bt_home")!);
        g.host.Frames(3);
        Assert.Equal(SceneType.Home, g.hub.generalVariables.currentScene);
        Assert.False(screen.gameObject.activeSelf);
        Assert.True(g.hub.popupMgr.CheckPopupActive(PopupName.UIHome));
    }

    [Fact]
    public void The_rate_request_comes_after_the_3rd_7th_and_13th_ended_game_and_leads_to_the_summary()
    {
        using var g = Around.Board();
        var rateAt = new List<int>();
        for (var game = 1; game <= 13; game++)
        {
            var end = EndGame(g, game);
            // On most endings the summary comes up directly. When the rate request is there
            // instead, closing it must bring the summary, which then takes its place for the rest
            // of the round.
            if (end.GetComponent<PopupRate>() is { } rate)
            {
                rateAt.Add(game);
                g.host.Click(UIFind.Child<Button>(rate, "bt_close")!);
                end = g.host.Screen<UISumary>(PopupName.UISumary).gameObject;
                Assert.False(rate.gameObject.activeSelf);
            }
            var summary = end.GetComponent<UISumary>()!;
            Assert.True(summary.gameObject.activeSelf);
            summary.bt_restart!.Click();
            g.WaitReady();
        }
        Assert.Equal(new[] { 3, 7, 13 }, rateAt);
        // Closing the request is not an answer. The flag stays false, which is why the request
        // could return after games 7 and 13.
        Assert.False(g.hub.prefsMgr.IsRateGame);
    }

    [Fact]
    public void Rating_stores_the_answer_opens_the_store_page_and_the_request_never_comes_back()
    {
        var prefs = new MemoryPrefsStore();
        using (var g = Around.Board(prefs: prefs))
        {
            // Starting the counter at 1 brings the request at the first ending, without playing up
            // to the third game.
            g.hub.generalVariables.markShowRate = 1;
            var rate = EndGame(g, 5).GetComponent<PopupRate>()!;
            g.host.Click(UIFind.Child<Button>(rate, "bt_rate")!);
            Assert.True(g.hub.prefsMgr.IsRateGame);
            Assert.Equal(new[] { GameConfig.LinkRateGame }, g.host.platform.openedUrls);
            var summary = g.host.Screen<UISumary>(PopupName.UISumary);
            // The count begins when the summary opens, not when the game ends, so it still stands
            // at 0 after the time spent on the rate request.
            Assert.Equal("0", summary.txt_myscore!.text);
            g.host.Seconds(1.6);
            Assert.Equal("5", summary.txt_myscore.text);
        }
        // A later launch with the answer stored: the rate request never shows.
        using var next = Around.Board(prefs: prefs);
        // Four endings go past the third, at which the request would come up if no answer were
        // stored.
        for (var i = 0; i < 4; i++)
        {
            var end = EndGame(next, 1);
            Assert.NotNull(end.GetComponent<UISumary>());
            end.GetComponent<UISumary>()!.bt_restart!.Click();
            next.WaitReady();
        }
    }

    /// <summary>
    /// Two of the cases are well-formed addresses with another scheme and one is no address at all.
    /// For all three the call must return false, open nothing and leave a log line.
    /// </summary>
    [Theory]
    [InlineData("ftp://plankora.example/rate")]
    [InlineData("not a url")]
    [InlineData("file:///etc/passwd")]
    public void A_store_page_setting_that_is_not_a_web_address_is_refused_with_a_log_line(string url)
    {
        var platform = new HeadlessPlatform(1080, 2340);
        var log = Boot.LogOf(() => Assert.False(PopupRate.OpenStorePage(platform, url)));
        Assert.Empty(platform.openedUrls);
        Assert.Contains(log, l => l.Contains("not an http or https address", StringComparison.Ordinal));
    }

    [Fact]
    public void Two_toasts_half_a_second_apart_each_stay_for_their_own_1_5_s_of_wall_clock_time()
    {
        using var g = Around.Board();
        var popups = g.hub.popupMgr;
        // With game time stopped, toasts can only run out if they are timed on the real clock.
        g.host.world.clock.timeScale = 0f;
        popups.ShowPopupText("Network Error !", CanvasType.CanvasPopupGeneral);
        g.host.Seconds(0.5);
        popups.ShowPopupText("Server Error !", CanvasType.CanvasPopupGeneral);
        Assert.Equal(new[] { "Network Error !", "Server Error !" }, g.host.Toasts());
        // The first toast is now 0.5 + 1.02 = 1.52 s old and gone, while the second is 1.02 s old
        // and stays. Another 0.5 s takes the second to 1.52 s as well.
        g.host.Seconds(1.02);
        Assert.Equal(new[] { "Server Error !" }, g.host.Toasts());
        g.host.Seconds(0.5);
        Assert.Empty(g.host.Toasts());
    }
}
