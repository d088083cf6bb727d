/*
 * Drives a hosted game in simulated time and checks when AdPacing lets an interstitial through,
 * and which house cards the local network picks. The helpers end or restart a game the way a
 * player would, by button clicks, and each steps a frame or more so that the result can be read
 * straight after. Tests count the network's shown interstitials or ask its Fitting method for a
 * card. Profiles that must already have play behind them are seeded through the preferences, since
 * a fresh one has no ended game.
 */
using Plankora.Engine;
using Plankora.Tests.Board;
using Plankora.Tests.Screens;

namespace Plankora.Tests.Ads;

/// <summary>When full-screen ads may come, and the house cards that fit the moment.</summary>
[Collection(SerialCollection.Name)]
public sealed class AdPacingTests
{
    /// <summary>
    /// Raises the end-of-game event directly instead of filling the board, with cntRevive set to
    /// zero first. The end screen appears some time later, so frames are run until it is active and
    /// carries its UISumary, for 4 seconds at most, and then a little longer before anyone clicks
    /// on it.
    /// </summary>
    private static GameObject EndGame(BoardGame g)
    {
        g.board.cntRevive = 0;
        g.hub.gameEvents.RaiseEndGame(false, EndGameType.Nomove);
        g.host.Until(() => g.board.endScreen is { activeInHierarchy: true } s && s.GetComponent<UISumary>() is not null, 4, "the end screen");
        g.host.Seconds(0.2);
        return g.board.endScreen!;
    }

    /// <summary>
    /// Goes through a real game end, so it also adds to the count of ended games, which a restart
    /// from the pause popup is not used for here.
    /// </summary>
    private static void PlayAgain(BoardGame g)
    {
        var screen = EndGame(g);
        g.host.Click(UIFind.Child<Button>(screen.GetComponent<UISumary>()!, "bt_restart")!);
        g.host.Frame();
    }

    /// <summary>
    /// Back opens the pause popup only from the running game, so callers wait for the board to be
    /// ready first. The last frame gives an allowed interstitial the chance to appear before the
    /// caller counts.
    /// </summary>
    private static void RestartFromPause(BoardGame g)
    {
        g.host.Back();
        g.host.Click(UIFind.Child<Button>(g.host.Screen<PopupPause>(PopupName.PopupPause), "bt_restart")!);
        g.host.Frame();
    }

    [Fact]
    public void A_fresh_profile_meets_no_interstitial_until_a_game_has_ended_and_three_minutes_of_play_have_passed()
    {
        using var g = new BoardGame(GameModeType.Classic1010, waitReady: false, ads: Around.Ads());
        // No start-up ad and no wait for one: the cover lifts as soon as the game is built.
        g.host.Until(() => !g.hub.popupMgr.ObjectLoading.activeSelf, 1, "the start-up cover to lift");
        g.WaitReady();
        var network = g.host.Network();
        // An ad must be ready before the zero counts below mean anything; otherwise they would
        // pass for want of an ad.
        g.host.Until(() => g.hub.adsMgr.IsInterstitialLoaded(AdditionAdsType.General), 3, "an interstitial");

        // Play again after the first game: under three minutes of play, none.
        PlayAgain(g);
        Assert.Equal(0, network.interstitialsShown);
        Assert.Equal(1, g.hub.prefsMgr.GamesEnded);

        // Three minutes on the gameplay screen later, a restart brings one.
        g.WaitReady();
        // Stops 10 seconds short of the gap, so the restart is refused. The 12 seconds after it
        // then cross the limit, which works only if a refused restart leaves the counted time as
        // it was: with a gap of 180, 170 + 12 = 182.
        g.host.Seconds(AdPacing.GameplaySecondsBetween - 10);
        RestartFromPause(g);
        Assert.Equal(0, network.interstitialsShown);
        g.WaitReady();
        g.host.Seconds(12);
        RestartFromPause(g);
        Assert.Equal(1, network.interstitialsShown);
        Assert.Equal(LocalAdViews.BackToGameHint, network.overlay.interstitialHint.text);
        g.host.CloseInterstitial();

        // The next one waits for three more minutes.
        g.WaitReady();
        g.host.Until(() => g.hub.adsMgr.IsInterstitialLoaded(AdditionAdsType.General), 3, "the next interstitial");
        RestartFromPause(g);
        // The ad is loaded and a game has ended, so the count can stay at 1 only because showing
        // the first one started the time afresh.
        Assert.Equal(1, network.interstitialsShown);
        Assert.NotNull(g.hub.adsMgr.pacing.firstInterstitial);
    }

    [Fact]
    public void Time_on_the_home_screen_does_not_count_and_played_time_is_kept_across_runs()
    {
        var prefs = new MemoryPrefsStore();
        // One ended game is seeded, so that condition is already met and the played time alone
        // decides.
        prefs.SetInt(PrefsMgr.KeyGamesEnded, 1);
        using (var g = Around.Board(GameModeType.Classic88, Around.Ads(), prefs))
        {
            g.host.Seconds(100);
            g.host.Back();
            g.host.Click(UIFind.Child<Button>(g.host.Screen<PopupPause>(PopupName.PopupPause), "bt_home")!);
            g.host.Frame();
            var played = g.hub.adsMgr.pacing.gameplaySeconds;
            Assert.InRange(played, 100f, 102f);
            // An hour on the home screen adds nothing.
            g.host.Seconds(600);
            // Exact equality, so not one frame of the 600 seconds at home may be counted.
            Assert.Equal(played, g.hub.adsMgr.pacing.gameplaySeconds);
            Assert.Equal(0, g.host.Network().interstitialsShown);
        }
        // Read after the first game is disposed: the played time must have reached the store by
        // then, because the second game gets nothing but this same store.
        Assert.InRange(prefs.GetFloat(PrefsMgr.KeyAdGameplaySeconds), 100f, 102f);

        // The next run starts from what was played: 100 s more make the allowance, and the start-up had none.
        prefs.SetString(Boot.LastModeKey, "Classic88");
        using var next = Around.Board(GameModeType.Classic88, Around.Ads(), prefs);
        Assert.Equal(0, next.host.Network().interstitialsShown);
        // The lower bound proves the stored time was taken over. The room above 100 is for the
        // play that passes while the second board becomes ready.
        Assert.InRange(next.hub.adsMgr.pacing.gameplaySeconds, 100f, 105f);
    }

    [Fact]
    public void No_interstitial_comes_on_the_way_to_the_level_map()
    {
        // A finished game but no play since: the level map is named first among the reasons.
        using var host = new GameHost(ads: Around.Ads(delay: 0.1f), seedPrefs: p => p.SetInt(PrefsMgr.KeyGamesEnded, 1), startLevel: 0,
            resources: r => r.RegisterText(LevelDocument.ResourceOf(0), "<LevelData><Width>3</Width></LevelData>"));
        // Level 0 is given a document with a width and nothing else, so the level cannot start and
        // the game falls back to the map.
        host.Until(() => host.hub.isStarted && host.hub.popupMgr.CheckPopupActive(PopupName.UILevelMap), 10, "the map after the broken level");
        host.Seconds(2);
        // Rules out a missing ad as the cause of the zero that follows.
        Assert.True(host.hub.adsMgr.IsInterstitialLoaded(AdditionAdsType.General));
        Assert.Equal(0, host.Network().interstitialsShown);
        // No time has been played either, so more than one reason to skip applies; the test pins
        // which of them gets logged.
        Assert.Contains("interstitial skipped: on the way to the level map", Boot.LogOf(() =>
        {
            host.hub.adsMgr.ShowAds(AdsType.Interstitial, AdditionAdsType.General);
            host.Frame();
        }));
    }

    [Fact]
    public void The_music_card_shows_only_while_the_music_is_off_and_its_button_turns_the_music_on()
    {
        // Single throws unless exactly one card turns the music on, so a second such card would
        // fail here.
        var music = AdCreative.All.Single(c => c.turnsMusicOn);
        using var g = Around.Board(GameModeType.Classic88, Around.Ads(), Around.AdReadyPrefs());
        var network = g.host.Network();
        Assert.True(g.hub.prefsMgr.MusicOn);
        // The argument is the card asked for; a card that does not fit the moment is replaced by
        // another.
        Assert.NotSame(music, network.Fitting(music));
        // With null the network chooses for itself. Asking twice as often as there are cards gives
        // a choice that moves along the list time to pass the music card more than once.
        for (var i = 0; i < AdCreative.All.Count * 2; i++) Assert.False(network.Fitting(null).turnsMusicOn);

        g.hub.prefsMgr.MusicOn = false;
        Assert.Same(music, network.Fitting(music));
        g.host.Until(() => g.hub.adsMgr.IsInterstitialLoaded(AdditionAdsType.General), 3, "an interstitial");
        ((LocalInterstitialAd)g.hub.adsMgr.admob.interstitial[AdditionAdsType.General]).Show();
        // Showing the ad object directly goes round the facade and its pacing. The music card is
        // then put on the open overlay by hand, so the click does not depend on which card the
        // network chose.
        var overlay = network.overlay;
        overlay.interstitialCard.Show(music);
        g.host.Click(overlay.interstitialCard.action.transform.parent!.gameObject.GetComponent<Button>()!);
        Assert.Null(overlay.showingInterstitial);
        Assert.True(g.hub.prefsMgr.MusicOn);
        // The setting and the audio manager are checked apart, since a stored setting alone would
        // not make the music play.
        Assert.True(g.hub.audioMgr.MusicOn);
    }

    [Theory]
    [InlineData(GameModeType.Classic88, 8)]
    [InlineData(GameModeType.Classic1010, 10)]
    public void A_boards_card_is_not_shown_during_a_game_on_that_board(GameModeType mode, int cells)
    {
        using var g = Around.Board(mode, Around.Ads(), Around.AdReadyPrefs());
        var network = g.host.Network();
        var own = AdCreative.All.Single(c => c.boardCells == cells);
        // The pattern "is > 0" leaves out cards without a board size. For the 8-cell mode the one
        // card left is the 10-cell one, and the other way round.
        var other = AdCreative.All.Single(c => c.boardCells is > 0 && c.boardCells != cells);
        Assert.NotSame(own, network.Fitting(own));
        Assert.Same(other, network.Fitting(other));
        for (var i = 0; i < AdCreative.All.Count * 2; i++) Assert.NotEqual(cells, network.Fitting(null).boardCells);
    }

    [Fact]
    public void An_interstitial_away_from_a_game_does_not_promise_to_go_back_to_one()
    {
        // A start that leads to the home screen: its interstitial has no game behind it.
        using var host = new GameHost(ads: Around.Ads(delay: 0.1f), seedPrefs: Around.AdReady);
        // No last mode is seeded here, only what makes the profile ready for ads, so the start
        // goes to the home screen.
        host.Until(() => host.hub.isStarted && Around.IsInterstitialUp(host), 10, "the start-up interstitial");
        Assert.Equal(SceneType.Home, host.hub.currentSceneTemp);
        Assert.Equal(LocalAdViews.CarryOnHint, host.Network().overlay.interstitialHint.text);
    }
}
