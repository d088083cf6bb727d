/*
 * Follows the game from launch to the board and back to the home menu, checking the current scene,
 * the open popups and the background objects at each step. Boot supplies either a first run, which
 * opens on the choice of a board, or a returning player, who goes to the game. The tests advance
 * frames or seconds between actions, because the splash and some screen changes take time, and
 * read the outcome through the managers on the hub. Passing the same preferences store to a second
 * boot plays a second launch.
 */
using Plankora.Engine;
using Plankora.Tests.Screens;

namespace Plankora.Tests.Flow;

/// <summary>
/// Each test boots and disposes its own games and the class has no fields, so nothing carries over
/// from one test to another.
/// </summary>
public sealed class SceneFlowTests
{
    [Fact]
    public void First_run_asks_for_a_board_over_the_game_preview_and_grants_the_gifts_once()
    {
        var store = new MemoryPrefsStore();
        using (var game = Boot.FirstRun(store))
        {
            game.Frame();
            var hub = game.hub;
            var popups = hub.popupMgr;
            Assert.True(popups.CheckPopupActive(PopupName.PopupModeplay));
            Assert.False(popups.CheckPopupActive(PopupName.UIHome));
            Assert.True(hub.sceneMgr.screenGameplayPreview is { activeInHierarchy: true });
            // The first frame already grants 1000 gold and 3 hints, and the key for the first play
            // is stored with them.
            Assert.Equal((1000, 3), (store.GetInt("gold"), store.GetInt("hint")));
            Assert.True(store.HasKey(PrefsMgr.KeyFirstPlay));
            // The first choice can be closed too: it leads to the home menu (a player of levels only needs it).
            var close = UIFind.Child<Button>(game.Screen<PopupModeplay>(PopupName.PopupModeplay), "bt_close")!;
            Assert.True(close.gameObject.activeSelf);

            game.PastSplash();
            Assert.Equal(SceneType.Home, hub.generalVariables.currentScene);
            game.Seconds(0.5);
            game.Click(close);
            Assert.False(popups.CheckPopupActive(PopupName.PopupModeplay));
            Assert.True(popups.CheckPopupActive(PopupName.UIHome));
            // Closing the choice also removes the game preview that stood behind it.
            Assert.Null(hub.sceneMgr.screenGameplayPreview);
        }
        // An amount different from the gift makes a second grant visible: 40 has to stay 40.
        store.SetInt("gold", 40);
        using (var again = Boot.FirstRun(store))
        {
            again.Frame();
            Assert.Equal((40, 3), (store.GetInt("gold"), store.GetInt("hint")));
            // No board was picked in the first launch, so the choice is asked again even though
            // the gifts are not repeated.
            Assert.True(again.hub.popupMgr.CheckPopupActive(PopupName.PopupModeplay));
        }
    }

    [Theory]
    [InlineData("bt_8x8", GameModeType.Classic88, "Play 8x8")]
    [InlineData("bt_10x10", GameModeType.Classic1010, "Play 10x10")]
    public void Picking_a_board_stores_it_and_enters_the_game(string button, GameModeType mode, string analyticsEvent)
    {
        using var game = Boot.FirstRun();
        game.PastSplash();
        var hub = game.hub;
        // Kept before the click because the manager lets go of its reference; this one can still
        // show that the object was destroyed.
        var preview = hub.sceneMgr.screenGameplayPreview!;
        var choice = game.Screen<PopupModeplay>(PopupName.PopupModeplay);

        // Only the click runs inside LogOf, so the two events counted below come from picking the
        // board and not from the launch.
        var log = Boot.LogOf(() => game.Click(game.ButtonOf(choice, button)));

        Assert.Equal(mode.ToString(), game.prefs.GetString(Boot.LastModeKey));
        Assert.Equal(mode, hub.generalVariables.gameModeSelected);
        Assert.Equal(SceneType.Gameplay, hub.generalVariables.currentScene);
        Assert.True(preview.isDestroyed);
        Assert.Null(hub.sceneMgr.screenGameplayPreview);
        Assert.False(hub.popupMgr.CheckPopupActive(PopupName.PopupModeplay));
        Assert.True(hub.popupMgr.GetPopup<UIGameplay>(PopupName.UIGameplay) is { gameObject.activeInHierarchy: true });
        var analytics = log.FindAll(l => l.StartsWith("analytics:", StringComparison.Ordinal));
        Assert.Equal(2, analytics.Count);
        Assert.Contains("veltis", analytics[0], StringComparison.Ordinal);
        Assert.Contains("pyrel", analytics[1], StringComparison.Ordinal);
        Assert.All(analytics, l => Assert.Contains($"'{analyticsEvent}'", l, StringComparison.Ordinal));
    }

    [Fact]
    public void A_returning_player_due_an_ad_lands_in_the_game_behind_the_loading_cover_for_four_seconds_and_one_not_due_at_once()
    {
        // With no ad ready there is no cover to wait for, and two frames are enough to reach the
        // game.
        using (var notDue = Boot.Returning(GameModeType.Classic88))
        {
            notDue.Frames(2);
            Assert.Equal(SceneType.Gameplay, notDue.hub.generalVariables.currentScene);
            Assert.False(notDue.hub.popupMgr.ObjectLoading.activeSelf);
        }

        using var game = Boot.Returning(GameModeType.Classic88, adReady: true);
        game.Frame();
        var hub = game.hub;
        Assert.True(hub.popupMgr.CheckPopupActive(PopupName.UIGameplay));
        Assert.Null(hub.sceneMgr.backgroundHome);
        Assert.Equal(GameModeType.Classic88, hub.generalVariables.gameModeSelected);

        // The splash waits on real time, so stopping game time does not lengthen it.
        game.world.clock.timeScale = 0f;
        // Ends just before the four seconds are up, so the cover must still be on; the next wait
        // then has 0.5 seconds to see it go.
        game.Seconds(3.9);
        Assert.Equal(SceneType.Loading, hub.generalVariables.currentScene);
        Assert.True(hub.popupMgr.ObjectLoading.activeSelf);

        game.Until(() => hub.generalVariables.currentScene != SceneType.Loading, 0.5);
        Assert.Equal(SceneType.Gameplay, hub.generalVariables.currentScene);
        Assert.False(hub.popupMgr.ObjectLoading.activeSelf);
        // Measured on the unscaled clock, as the scaled one was stopped: the cover must last four
        // seconds, with a tenth allowed for frames.
        Assert.InRange(game.world.clock.unscaledTime, 4.0, 4.1);
    }

    /// <summary>
    /// Tells where the player is when the key is pressed. HomeJustEntered differs from Home only in
    /// the time since the menu was loaded, 0.05 seconds against 0.3, and that early the key does
    /// not bring up the question.
    /// </summary>
    public enum BackCase
    {
        Home,
        FirstModeChoice,
        HomeJustEntered,
        Gameplay,
    }

    [Theory]
    [InlineData(BackCase.Home, true)]
    [InlineData(BackCase.FirstModeChoice, true)]
    [InlineData(BackCase.HomeJustEntered, false)]
    [InlineData(BackCase.Gameplay, false)]
    public void Back_key_asks_to_quit_from_home_only_and_a_second_back_stays(BackCase where, bool asks)
    {
        // A returning player starts on the board, so the two home cases still have to load the
        // menu below, while Gameplay stays where it is.
        using var game = where == BackCase.FirstModeChoice ? Boot.FirstRun() : Boot.Returning();
        game.Seconds(1.0);
        if (where is BackCase.Home or BackCase.HomeJustEntered)
        {
            game.hub.sceneMgr.LoadSceneHome();
            game.Seconds(where == BackCase.Home ? 0.3 : 0.05);
        }

        game.Back();

        // Checked for all four cases: this press may open a question or close a screen, but it
        // must not quit.
        Assert.False(game.world.quitRequested);
        var popups = game.hub.popupMgr;
        if (where == BackCase.FirstModeChoice)
        {
            // Escape goes back one screen: from the first choice to the menu, and only then asks.
            Assert.False(popups.CheckPopupActive(PopupName.PopupModeplay));
            Assert.True(popups.CheckPopupActive(PopupName.UIHome));
            // A frame separates the two presses, so the second one meets the menu that the first
            // brought up.
            game.Frame();
            game.Back();
        }
        Assert.Equal(asks, popups.CheckPopupActive(PopupName.PopupConfirm));
        if (!asks) return;
        Assert.Equal(SceneMgr.QuitTitle, game.Screen<PopupConfirm>(PopupName.PopupConfirm).title);
        // Escape again is "stay"; the next one asks again, and "Quit" quits.
        game.Back();
        Assert.False(popups.CheckPopupActive(PopupName.PopupConfirm));
        Assert.False(game.world.quitRequested);
        game.Frame();
        game.Back();
        game.Click(game.ButtonOf(game.Screen<PopupConfirm>(PopupName.PopupConfirm), "bt_yes"));
        Assert.True(game.world.quitRequested);
    }

    [Fact]
    public void Going_home_and_back_reuses_the_backgrounds_the_board_and_the_header()
    {
        using var game = Boot.Returning(GameModeType.Classic1010, best: 55);
        game.Seconds(1.0);
        var scenes = game.hub.sceneMgr;
        var popups = game.hub.popupMgr;
        var bgGame = scenes.backgroundGameplay!;
        var board = scenes.boardRoot!;
        var hud = game.hub.uiMgr.uiGameplay!;
        // A score other than 0 has to reach the header first; otherwise the "0" expected on the
        // way back would prove no reset.
        game.hub.generalVariables.ScoreGame = 30;
        game.Seconds(1.0);
        Assert.Equal("30", hud.txt_score!.text);

        // What the pause popup's home button does: leave the game, which returns the board to the pool, then home.
        game.hub.gameEvents.RaiseLeaveGameplay();
        Assert.False(board.activeSelf);
        scenes.LoadSceneHome();
        var bgHome = scenes.backgroundHome!;
        Assert.False(bgGame.activeSelf);
        Assert.True(popups.CheckPopupActive(PopupName.UIHome));
        Assert.False(popups.CheckPopupActive(PopupName.UIGameplay));

        // The game was booted with a best score of 55, so 321 can show in the header only if
        // entering the game reads the stored value again.
        game.prefs.SetInt(PrefsMgr.BestScoreKey(GameModeType.Classic1010), 321);
        scenes.LoadSceneGameplay();
        // Compares identity: the background and the board were switched off on leaving and must
        // now be switched on again, not built anew.
        Assert.Same(bgGame, scenes.backgroundGameplay);
        Assert.Same(board, scenes.boardRoot);
        Assert.True(bgGame.activeSelf && board.activeSelf);
        Assert.False(bgHome.activeSelf);
        Assert.Same(hud, popups.GetPopup<UIGameplay>(PopupName.UIGameplay));
        Assert.Equal(("0", "321"), (hud.txt_score.text, hud.txt_best!.text));

        scenes.LoadSceneHome();
        Assert.Same(bgHome, scenes.backgroundHome);
        Assert.True(bgHome.activeSelf);
    }
}
