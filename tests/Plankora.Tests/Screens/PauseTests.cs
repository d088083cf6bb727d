/*
 * Drives a board through the pause popup: opening it by Escape or by button, the ways out of it
 * (continue, restart, home), and the switches it shares with the settings popup. Pausing shows in
 * several places at once, namely isPauseGame, a time scale of 0 and isLockInput, and leaving the
 * popup has to undo them. The tests move the world on through g.host, whose seconds still pass
 * while game time stands still. Where a finished deal matters, WaitReady comes before the checks
 * on the board.
 */
using Plankora.Engine;

namespace Plankora.Tests.Screens;

/// <summary>Pausing a game and the sound and music switches of the pause and settings popups.</summary>
public sealed class PauseTests
{
    private static PopupPause Pause(GameHost g) => g.Screen<PopupPause>(PopupName.PopupPause);

    /// <summary>
    /// A switch holds two children named "on" and "off" and shows its state by which of them is
    /// active, so a full check asks for one and denies the other.
    /// </summary>
    private static bool Shows(Button switchButton, string state) => switchButton.transform.Find(state)!.gameObject.activeSelf;

    [Fact]
    public void Escape_pauses_a_running_game_and_escape_again_continues_it_where_it_was()
    {
        using var g = Around.Board(ads: Around.Ads());
        var b = g.board;
        var resumes = 0;
        g.hub.gameEvents.onResumeGame += () => resumes++;
        // ToArray reads the positions now. A bare Select would run only at the comparison below,
        // read the later positions on both sides and pass whatever had moved.
        var pieces = b.bar.groupBlockInBar.Select(p => p!.transform.position).ToArray();

        g.host.Back();
        Assert.True(g.hub.popupMgr.CheckPopupActive(PopupName.PopupPause));
        Assert.True(g.hub.generalVariables.isPauseGame);
        Assert.Equal(0f, g.host.world.clock.timeScale);
        Assert.True(b.isLockInput);
        // A second press of the pause button while the popup is up makes no second copy.
        var layer = g.hub.popupMgr.trCanvasPopupGameplay;
        var copies = layer.childCount;
        // Calls the button itself instead of going through the host, so the press reaches it
        // although the popup is up.
        UIFind.Child<Button>(g.hub.uiMgr.uiGameplay!, "bt_pause")!.Click();
        Assert.Equal(copies, layer.childCount);
        g.host.Seconds(0.5);

        g.host.Back();
        Assert.False(g.hub.popupMgr.CheckPopupActive(PopupName.PopupPause));
        Assert.Equal(1, resumes);
        Assert.False(g.hub.generalVariables.isPauseGame);
        Assert.Equal(1f, g.host.world.clock.timeScale);
        Assert.False(b.isLockInput);
        Assert.Equal(pieces, b.bar.groupBlockInBar.Select(p => p!.transform.position).ToArray());

        // The pause button works too, and continue twice in a row resumes once.
        g.host.Click(UIFind.Child<Button>(g.hub.uiMgr.uiGameplay!, "bt_pause")!);
        var cont = UIFind.Child<Button>(Pause(g.host), "bt_continue")!;
        g.host.Click(cont);
        // This second press comes after the popup has already answered the first. The total of 2
        // is one resume from Escape above and one from this pair of presses.
        cont.Click();
        Assert.Equal(2, resumes);
    }

    /// <summary>
    /// ReachNoMove brings up the offer, so the first Back falls within it; declining ends the game,
    /// so the second Back falls after the end. These are two separate states, and neither may open
    /// the pause.
    /// </summary>
    [Fact]
    public void Escape_does_not_pause_during_the_revive_offer_or_after_the_game_ended()
    {
        using var g = Around.Board();
        g.ReachNoMove();
        g.host.Back();
        Assert.False(g.hub.popupMgr.CheckPopupActive(PopupName.PopupPause));
        g.host.Click(UIFind.Child<Button>(g.host.Revive(), "bt_nothank")!);
        g.host.Back();
        Assert.False(g.hub.popupMgr.CheckPopupActive(PopupName.PopupPause));
    }

    [Fact]
    public void The_switches_start_on_store_each_press_and_show_the_same_state_in_the_other_popup()
    {
        using var g = Around.Board();
        var audio = g.hub.audioMgr;
        g.host.Back();
        var pause = Pause(g.host);
        Assert.True(Shows(pause.bt_sound!, "on") && !Shows(pause.bt_sound!, "off"));
        Assert.True(Shows(pause.bt_music!, "on"));

        g.host.Click(pause.bt_sound!);
        // The fallback of -1 keeps a missing key from passing as "off": only a stored 0 gives 0.
        Assert.Equal(0, g.host.prefs.GetInt("SoundOn", -1));
        Assert.False(audio.SoundOn);
        Assert.True(Shows(pause.bt_sound!, "off") && !Shows(pause.bt_sound!, "on"));
        g.host.Click(pause.bt_music!);
        Assert.Equal(0, g.host.prefs.GetInt("MusicOn", -1));
        Assert.False(audio.MusicOn);

        // Home from the pause popup, then the settings popup shows what was chosen.
        g.host.Click(UIFind.Child<Button>(pause, "bt_home")!);
        g.host.Frames(3);
        Assert.Equal(SceneType.Home, g.hub.generalVariables.currentScene);
        Assert.False(pause.gameObject.activeSelf);
        g.host.Seconds(1);
        g.host.Click(UIFind.Child<Button>(g.host.Screen<UIHome>(PopupName.UIHome), "bt_setting")!);
        var setting = g.host.Screen<PopupSetting>(PopupName.PopupSetting);
        Assert.True(Shows(setting.bt_sound!, "off"));
        Assert.True(Shows(setting.bt_music!, "off"));
        // Only the sound is switched back on. The two settings now differ, so the last checks,
        // sound on and music off, can tell that each is kept on its own.
        g.host.Click(setting.bt_sound!);
        Assert.Equal(1, g.host.prefs.GetInt("SoundOn", -1));
        Assert.True(audio.SoundOn);
        Assert.True(Shows(setting.bt_sound!, "on"));
        g.host.Click(UIFind.Child<Button>(setting, "bt_close")!);
        Assert.False(setting.gameObject.activeSelf);

        // And back in a game the pause popup agrees.
        g.hub.sceneMgr.LoadSceneGameplay();
        g.WaitReady();
        g.host.Back();
        pause = Pause(g.host);
        Assert.True(Shows(pause.bt_sound!, "on"));
        Assert.True(Shows(pause.bt_music!, "off"));
    }

    [Fact]
    public void Restart_from_pause_is_confirmed_for_a_game_with_moves_then_asks_for_an_interstitial_and_deals_a_fresh_game()
    {
        using var g = Around.Board(GameModeType.Classic1010, Around.Ads(), Around.AdReadyPrefs());
        // Three minutes of play since the start-up interstitial.
        g.host.Seconds(AdPacing.GameplaySecondsBetween);
        // The restart can show an interstitial only if one is loaded by then; without this wait
        // the count further down might not rise.
        g.host.Until(() => g.hub.adsMgr.IsInterstitialLoaded(AdditionAdsType.General), 3, "an interstitial");
        // A tile and 77 points give the game something to lose, which is what makes the restart
        // ask first. They also serve the checks: the 77 must survive "bt_no" and Escape, and be 0
        // after "bt_yes".
        g.board.cells.SpawnBlockInCell(4, 4, 0);
        g.hub.generalVariables.ScoreGame = 77;
        // Later counts are compared with this base, so an interstitial shown earlier in the run,
        // such as the one at start-up, makes no difference.
        var shown = g.host.Network().interstitialsShown;
        g.host.Back();

        // "Keep playing" leaves the game as it was, the pause still up.
        g.host.Click(UIFind.Child<Button>(Pause(g.host), "bt_restart")!);
        var confirm = g.host.Screen<PopupConfirm>(PopupName.PopupConfirm);
        Assert.Equal(PopupPause.RestartTitle, confirm.title);
        g.host.Click(g.host.ButtonOf(confirm, "bt_no"));
        Assert.Equal(77, g.hub.generalVariables.ScoreGame);
        Assert.True(g.hub.popupMgr.CheckPopupActive(PopupName.PopupPause));
        Assert.Equal(shown, g.host.Network().interstitialsShown);
        // Escape on the question is "keep playing" too, and does not also close the pause.
        g.host.Click(UIFind.Child<Button>(Pause(g.host), "bt_restart")!);
        g.host.Back();
        Assert.False(g.hub.popupMgr.CheckPopupActive(PopupName.PopupConfirm));
        Assert.True(g.hub.popupMgr.CheckPopupActive(PopupName.PopupPause));

        g.host.Click(UIFind.Child<Button>(Pause(g.host), "bt_restart")!);
        g.host.Click(g.host.ButtonOf(g.host.Screen<PopupConfirm>(PopupName.PopupConfirm), "bt_yes"));

        Assert.Equal(shown + 1, g.host.Network().interstitialsShown);
        Assert.Equal(0, g.hub.generalVariables.ScoreGame);
        Assert.False(g.hub.popupMgr.CheckPopupActive(PopupName.PopupPause));
        g.host.CloseInterstitial();
        g.WaitReady();
        // A width of 10 shows that the restart kept the game mode, and a count of 0 that the tile
        // placed at (4, 4) is gone.
        Assert.Equal(10, g.board.cells.matrix_width);
        Assert.Equal(0, g.board.cells.GetCountTileMatrix());
        Assert.Equal(1f, g.host.world.clock.timeScale);
    }

    [Fact]
    public void A_pause_while_the_next_game_is_still_being_dealt_holds_it_and_continue_lets_it_finish()
    {
        using var g = Around.Board();
        g.hub.gameEvents.RaiseRestart();
        g.host.Seconds(0.3);
        // Null here means that input checking has not begun, so the deal is still under way 0.3 s
        // after the restart. Without this check the pause might land on a finished board and prove
        // nothing.
        Assert.Null(g.board.drag.corouCheckInput);

        g.host.Back();
        Assert.True(g.hub.popupMgr.CheckPopupActive(PopupName.PopupPause));
        g.host.Seconds(3);
        // Still null after 3 s of real time: the deal makes no progress behind the popup. After
        // continue, WaitReady must succeed and leave no slot of the bar empty.
        Assert.Null(g.board.drag.corouCheckInput);

        g.host.Click(UIFind.Child<Button>(Pause(g.host), "bt_continue")!);
        g.WaitReady();
        Assert.All(g.board.bar.groupBlockInBar, p => Assert.NotNull(p));
    }

    [Fact]
    public void Home_from_pause_keeps_the_game_and_the_same_board_picks_it_up_again()
    {
        using var g = Around.Board(GameModeType.Classic1010);
        // Two separate tiles and a score of 42 mark this game. Finding both cells filled and a
        // total of exactly 2 afterwards shows that nothing was lost and nothing was added.
        g.board.cells.SpawnBlockInCell(3, 4, 1);
        g.board.cells.SpawnBlockInCell(6, 2, 1);
        g.hub.generalVariables.ScoreGame = 42;
        g.host.Back();

        g.host.Click(UIFind.Child<Button>(Pause(g.host), "bt_home")!);
        g.host.Seconds(1);
        Assert.Equal(SceneType.Home, g.hub.generalVariables.currentScene);
        // Going home has to lift the pause as well, or whatever runs on game time in the home
        // scene would stand still.
        Assert.Equal(1f, g.host.world.clock.timeScale);
        Assert.False(g.hub.generalVariables.isPauseGame);

        g.hub.sceneMgr.LoadSceneGameplay();
        g.WaitReady();
        Assert.False(g.board.cells.CheckBlockNull(3, 4));
        Assert.False(g.board.cells.CheckBlockNull(6, 2));
        Assert.Equal(2, g.board.cells.GetCountTileMatrix());
        Assert.Equal(42, g.hub.generalVariables.ScoreGame);
    }
}
