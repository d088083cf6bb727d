/*
 * Exercises the ads facade on the hub, the Admob adapter behind it and the local network that
 * stands for the ad service, all inside a hosted game with simulated time. Around.Ads sets how
 * often a load succeeds and how long it takes, so a test can have every ad, none, or one that
 * comes late. Loading ends on another thread and its handling waits for a frame, so tests step the
 * host before they look at the result. What they look at is banner visibility, the overlay,
 * callback counters and log lines.
 */
using Plankora.Engine;
using Plankora.Tests.Screens;

namespace Plankora.Tests.Ads;

/// <summary>The ads facade and its adapter over the local ad network, as the game meets them.</summary>
[Collection(SerialCollection.Name)]
public sealed class AdsTests
{
    private static Admob Admob(GameHost g) => g.hub.adsMgr.admob;

    /// <summary>
    /// The cast to the local type gives tests the visibility and the position that they check. The
    /// placement must already have its banner, so tests run at least a frame or seed the ads first.
    /// </summary>
    private static LocalBannerAd Banner(GameHost g, AdditionAdsType placement) => (LocalBannerAd)Admob(g).bannerView[placement];

    [Fact]
    public void The_general_banner_shows_in_games_only_and_swaps_with_the_pause_banner_while_a_popup_is_up()
    {
        // The first launch: the home flow with the mode choice over the game preview.
        using var game = new GameHost(ads: Around.Ads(delay: 0.5f));
        game.Frame();
        var ads = game.hub.adsMgr;
        // Asked for before it has loaded, the banner is not shown.
        ads.ShowBanner(AdditionAdsType.General);
        Assert.False(ads.IsBannerLoaded(AdditionAdsType.General));
        // Twice the load delay of 0.5 seconds, so both banners have arrived and been handled.
        game.Seconds(1.0);
        var general = Banner(game, AdditionAdsType.General);
        var pause = Banner(game, AdditionAdsType.BannerPauseGame);
        Assert.True(ads.IsBannerLoaded(AdditionAdsType.General));
        Assert.True(general.isLoaded && pause.isLoaded);
        // Loaded while the splash and home are up: both hidden at once.
        Assert.False(general.isVisible);
        Assert.False(pause.isVisible);

        // A start-up interstitial keeps the splash up, so it has to be closed before the wait for
        // the splash can succeed.
        if (Around.IsInterstitialUp(game)) game.CloseInterstitial();
        game.Until(() => !game.hub.popupMgr.ObjectLoading.activeSelf, 5, "the splash");
        game.Click(UIFind.Child<Button>(game.Screen<PopupModeplay>(PopupName.PopupModeplay), "bt_10x10")!);
        Assert.Equal(SceneType.Gameplay, game.hub.generalVariables.currentScene);
        Assert.True(general.isVisible);
        Assert.Equal(game.platform.ScreenWidth, general.GetWidthInPixels());
        // A new game deals its first set while input is locked. Pressing Back is left until the
        // dealing is over, the lock is off and the drag's input coroutine runs.
        game.Until(() => GameLogicController.instance is { bar.isDealing: false, isLockInput: false, drag.corouCheckInput: not null }, 5, "the first set");

        game.Back();
        Assert.False(general.isVisible);
        Assert.True(pause.isVisible);
        // The popup and the 300 x 250 rectangle are centred together, popup above.
        var popup = game.Screen<PopupPause>(PopupName.PopupPause);
        // The expected places come from the same layout method that the popup uses, fed with the
        // live sizes. This checks that banner and popup content both follow one result; it does
        // not check the arithmetic itself.
        var layout = BaseUI.ComputeBannerLayout(game.platform.ScreenWidth, game.platform.ScreenHeight, game.platform.Dpi,
            pause.GetHeightInPixels(), pause.GetWidthInPixels(), popup.heightPopup, popup.canvasHeight, popup.roofAnchorPosY);
        Assert.Equal((layout.bannerX, layout.bannerY), pause.position);
        Assert.Equal(layout.contentY, popup.rectContent!.anchoredPosition.Y, 3);
        // The size in pixels is the nominal rectangle times this screen's scale of 3: 300 x 3 =
        // 900 and 250 x 3 = 750.
        Assert.Equal((900f, 750f), (pause.GetWidthInPixels(), pause.GetHeightInPixels()));

        game.Back();
        Assert.True(general.isVisible);
        Assert.False(pause.isVisible);

        // Restart from the pause popup swaps them back too.
        game.Back();
        // Restart leaves the popup by a different route from Back, so the swap of the banners has
        // to happen there as well.
        game.Click(UIFind.Child<Button>(game.Screen<PopupPause>(PopupName.PopupPause), "bt_restart")!);
        Assert.True(general.isVisible);
        Assert.False(pause.isVisible);
        if (Around.IsInterstitialUp(game)) game.CloseInterstitial();
        game.Until(() => GameLogicController.instance is { bar.isDealing: false, isLockInput: false, drag.corouCheckInput: not null }, 5, "the new set");

        game.Back();
        game.Click(UIFind.Child<Button>(game.Screen<PopupPause>(PopupName.PopupPause), "bt_home")!);
        // Going home hides both: the pause banner with its popup, the general one because no game
        // is on screen.
        Assert.False(general.isVisible);
        Assert.False(pause.isVisible);
    }

    [Fact]
    public void Without_a_loaded_pause_banner_the_popup_content_goes_back_to_the_middle()
    {
        // A fill of 0 makes each load fail, so there is no pause banner to make room for.
        using var g = Around.Board(ads: Around.Ads(fill: 0));
        g.host.Back();
        var popup = g.host.Screen<PopupPause>(PopupName.PopupPause);
        // Pushes the content off centre first; without that, a MoveUpContent that did nothing
        // would pass as well.
        popup.rectContent!.anchoredPosition = new System.Numerics.Vector2(0, 300);
        popup.MoveUpContent();
        Assert.Equal(System.Numerics.Vector2.Zero, popup.rectContent.anchoredPosition);
        Assert.Null(g.hub.adsMgr.GetBanner(AdditionAdsType.BannerPauseGame));
    }

    [Fact]
    public void Remove_ads_stops_banners_and_interstitials_and_their_callbacks_but_not_rewarded_videos()
    {
        using var g = Around.Board(ads: Around.Ads());
        var ads = g.hub.adsMgr;
        // Waits until the rewarded video has loaded, because the flag is to be tested against ads
        // that are already there and not against missing ones.
        g.host.Until(() => ads.CheckAdsLoaded(AdsNetwork.Admob, AdsType.RewardVideo, AdditionAdsType.General), 3, "the ads");
        var network = g.host.Network();
        g.hub.prefsMgr.RemoveAds = true;
        var general = Banner(g.host, AdditionAdsType.General);
        // Hidden by hand, so that the later check shows whether ShowAds brought the banner back.
        general.Hide();
        var closed = 0;
        var rewarded = 0;

        ads.ShowAds(AdsNetwork.Admob, AdsType.Banner, AdditionAdsType.General);
        ads.ShowAds(AdsNetwork.Admob, AdsType.Interstitial, AdditionAdsType.General, () => closed++);
        Assert.False(general.isVisible);
        Assert.Null(network.overlay.showingInterstitial);

        ads.ShowAds(AdsNetwork.Admob, AdsType.RewardVideo, AdditionAdsType.General, () => rewarded++);
        Assert.NotNull(network.overlay.showingRewarded);
        // The reward comes only after the video has played for a while in simulated time, hence
        // the generous 7 seconds.
        g.host.Until(() => rewarded == 1, 7, "the reward");
        // Checked last, so the frames run for the video have also given the interstitial's
        // callback time to run by mistake.
        Assert.Equal(0, closed);
    }

    [Fact]
    public void With_remove_ads_bought_before_start_no_banner_or_interstitial_is_ever_made()
    {
        // The purchase is seeded under its raw key before the host starts, so it is in force when
        // the ads are first made.
        using var g = new GameHost(ads: Around.Ads(), seedPrefs: p => p.SetInt("removeads", 1));
        g.Seconds(1.5);
        var admob = g.hub.adsMgr.admob;
        Assert.Equal(0, admob.bannerView.Count);
        Assert.Equal(0, admob.interstitial.Count);
        // Shows that the ads did start up; the two zero counts would prove little if nothing had
        // been made at all.
        Assert.True(g.hub.adsMgr.CheckAdsLoaded(AdsNetwork.Admob, AdsType.RewardVideo, AdditionAdsType.General));
    }

    [Fact]
    public void The_interstitial_callback_runs_only_for_an_interstitial_that_was_shown_and_a_new_one_loads_after_it()
    {
        using var g = Around.Board(ads: Around.Ads(fill: 0));
        var closed = 0;
        g.hub.adsMgr.ShowAds(AdsNetwork.Admob, AdsType.Interstitial, AdditionAdsType.General, () => closed++);
        g.host.Seconds(1);
        Assert.Equal(0, closed);
        // The callback must not stay behind in the adapter, where the closing of a later
        // interstitial could run it on behalf of this request.
        Assert.Null(Admob(g.host).callbackInterstitialClose);

        using var on = Around.Board(ads: Around.Ads(fill: 1), prefs: Around.AdReadyPrefs());
        // Plays through the whole gap, so that pacing is no obstacle to the ad asked for below.
        on.host.Seconds(AdPacing.GameplaySecondsBetween);
        var ads = on.hub.adsMgr;
        on.host.Until(() => ads.IsInterstitialLoaded(AdditionAdsType.General), 3, "an interstitial");
        ads.ShowAds(AdsNetwork.Admob, AdsType.Interstitial, AdditionAdsType.General, () => closed++);
        on.host.Frame();
        // An interstitial serves once: from the moment it is shown it no longer counts as loaded.
        Assert.False(ads.IsInterstitialLoaded(AdditionAdsType.General));
        on.host.Seconds(2);
        // Two seconds with the ad still open: the callback belongs to the closing, not to the
        // showing.
        Assert.Equal(0, closed);
        var log = Boot.LogOf(() =>
        {
            // Closing only raises the event; the frame after it lets the adapter handle it, which
            // is when the callback runs and the log line is written.
            on.host.CloseInterstitial();
            on.host.Frame();
        });
        Assert.Equal(1, closed);
        Assert.Contains("HandleInterstitialClosed event received", log);
        on.host.Until(() => ads.IsInterstitialLoaded(AdditionAdsType.General), 2, "the next interstitial");
    }

    [Fact]
    public void A_failed_load_is_logged_and_the_ad_stays_unavailable_for_the_run()
    {
        // Loads fail after 0.2 seconds, so the first 3 seconds cover the failure and the next 3
        // would reveal a repeated attempt that succeeded. The reward callback throws if it is ever
        // run.
        var log = Boot.LogOf(() =>
        {
            using var g = new GameHost(ads: Around.Ads(fill: 0, delay: 0.2f));
            g.Seconds(3);
            var ads = g.hub.adsMgr;
            Assert.False(ads.CheckAdsLoaded(AdsNetwork.Admob, AdsType.RewardVideo, AdditionAdsType.General));
            Assert.False(ads.CheckAdsLoaded(AdsNetwork.Admob, AdsType.Interstitial, AdditionAdsType.General));
            Assert.False(ads.CheckAdsLoaded(AdsNetwork.Admob, AdsType.Banner, AdditionAdsType.General));
            ads.ShowAds(AdsNetwork.Admob, AdsType.RewardVideo, AdditionAdsType.General, () => throw new InvalidOperationException("no reward without a video"));
            g.Seconds(3);
            Assert.False(ads.CheckAdsLoaded(AdsNetwork.Admob, AdsType.RewardVideo, AdditionAdsType.General));
            // Another network than ours does nothing.
            Assert.False(ads.CheckAdsLoaded((AdsNetwork)1, AdsType.RewardVideo, AdditionAdsType.General));
        });
        Assert.Contains("HandleRewardedAdFailedToLoad event received with message: " + LocalAdNetwork.NoFillMessage, log);
        Assert.Contains("HandleInterstitialFailedToLoad event received with message: " + LocalAdNetwork.NoFillMessage, log);
        Assert.Contains("HandleFailedToReceiveAd event received with message: " + LocalAdNetwork.NoFillMessage, log);
        Assert.Contains("Rewarded ad is not ready yet", log);
    }

    [Fact]
    public void The_network_raises_its_events_off_the_main_thread_and_the_adapter_handles_them_on_it()
    {
        using var g = new GameHost(ads: Around.Ads(delay: 0.2f));
        // The test's own thread steps the frames, so it is the main thread for the game.
        var main = Environment.CurrentManagedThreadId;
        g.Frame();
        var network = g.Network();
        var rewarded = (IRewardedAd)g.hub.adsMgr.admob.rewardedAd[AdditionAdsType.General];
        int? raisedOn = null;
        // Added after one frame, when the rewarded ad exists, and before its delay of 0.2 seconds
        // has passed; a later handler would miss the event.
        rewarded.OnAdLoaded += () => raisedOn = Environment.CurrentManagedThreadId;
        int? handledOn = null;
        var lines = Boot.LogOf(() =>
        {
            void OnLine(string line)
            {
                // The adapter's handler writes this line, so the thread on which the line is
                // logged is the thread that handled the event.
                if (line == "HandleRewardedAdLoaded event received") handledOn = Environment.CurrentManagedThreadId;
            }
            Mylog.Logged += OnLine;
            try
            {
                g.Seconds(0.5);
            }
            finally
            {
                // The event is static: a handler left on it would go on receiving lines from later
                // tests.
                Mylog.Logged -= OnLine;
            }
        });
        Assert.NotNull(raisedOn);
        Assert.NotEqual(main, raisedOn);
        Assert.Equal(main, handledOn);
        // No raised event may still be waiting for a frame once the load has been handled.
        Assert.True(network.callbacks.isIdle);
        Assert.Contains("HandleRewardedAdLoaded event received", lines);
    }

    [Fact]
    public void The_splash_waits_for_an_interstitial_that_loads_in_time_and_lifts_when_it_is_closed()
    {
        // The stored mode sends the start straight into a game, so the cover has to lift onto the
        // board and not onto the home screen.
        using var g = new GameHost(ads: Around.Ads(delay: 1f), seedPrefs: p =>
        {
            p.SetString(Boot.LastModeKey, "Classic88");
            Around.AdReady(p);
        });
        g.Until(() => Around.IsInterstitialUp(g), 2, "the interstitial");
        // The ad appears as soon as its 1 second load is over, with a tenth of a second to spare
        // for the frames in between.
        Assert.InRange(g.world.clock.unscaledTime, 1.0, 1.1);
        g.Seconds(5);
        // Five more seconds change nothing, so it is the closing that lifts the cover and not a
        // time limit.
        Assert.True(g.hub.popupMgr.ObjectLoading.activeSelf);
        Assert.Equal(SceneType.Loading, g.hub.generalVariables.currentScene);

        g.CloseInterstitial();
        g.Frame();
        Assert.False(g.hub.popupMgr.ObjectLoading.activeSelf);
        Assert.Equal(SceneType.Gameplay, g.hub.generalVariables.currentScene);
        Assert.True(Banner(g, AdditionAdsType.General).isVisible);
    }

    /// <summary>
    /// The last column counts complaints, one for each bad value: a fill of 1.5 and a delay of -1
    /// make 2, and both fall back to 1.0 and 1.5. Text that does not parse makes one in total. A
    /// root or an Ads entry that is no object is treated as if the settings were absent, without
    /// complaint.
    /// </summary>
    [Theory]
    [InlineData("{\"Ads\": {\"Fill\": 0.25, \"LoadDelaySeconds\": 3, \"BannerId\": \"b-1\"}}", 0.25, 3f, "b-1", 0)]
    [InlineData("{\"Ads\": {\"Fill\": 1.5, \"LoadDelaySeconds\": -1}}", 1.0, 1.5f, AdsConfig.ID_ADMOB_ANDROID_BANNER, 2)]
    [InlineData("{\"Ads\": {\"Fill\": \"all\"}}", 1.0, 1.5f, AdsConfig.ID_ADMOB_ANDROID_BANNER, 1)]
    [InlineData("{ not json", 1.0, 1.5f, AdsConfig.ID_ADMOB_ANDROID_BANNER, 1)]
    [InlineData("{}", 1.0, 1.5f, AdsConfig.ID_ADMOB_ANDROID_BANNER, 0)]
    [InlineData("[1, 2]", 1.0, 1.5f, AdsConfig.ID_ADMOB_ANDROID_BANNER, 0)]
    [InlineData("{\"Ads\": 3}", 1.0, 1.5f, AdsConfig.ID_ADMOB_ANDROID_BANNER, 0)]
    public void Ad_settings_come_from_the_settings_file_and_bad_values_keep_their_defaults(string json, double fill, float delay, string bannerId, int complaints)
    {
        // A name of its own for each row, so no row can read or delete another's file.
        var path = Path.Combine(Path.GetTempPath(), $"plankora-ads-{Guid.NewGuid():N}.json");
        File.WriteAllText(path, json);
        try
        {
            var log = new List<string>();
            var s = AdSettings.Load(path, log.Add);
            Assert.Equal(fill, s.fill);
            Assert.Equal(delay, s.loadDelay);
            Assert.Equal(bannerId, s.bannerId);
            Assert.Equal(complaints, log.Count);
        }
        finally
        {
            File.Delete(path);
        }
    }
}
