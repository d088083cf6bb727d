/*
 * Clicks buttons on the home screen of a headless game and checks what they leave behind: opened
 * addresses, toasts, popups and the stored mode. The constructor boots a returning Classic88
 * player, waits for the loading cover to go and then loads home, so each test begins there. The
 * home property looks the screen up on every use and throws when it is not shown.
 */
using Plankora.Engine;

namespace Plankora.Tests.Screens;

[Collection(SerialCollection.Name)]
public sealed class HomeTests : IDisposable
{
    private readonly GameHost _game = Boot.Returning(GameModeType.Classic88);

    /// <summary>A returning player who went home from the game.</summary>
    public HomeTests()
    {
        // The loading cover catches every click while it is up, so it has to be gone before a test
        // can press a button.
        _game.PastSplash();
        _game.hub.sceneMgr.LoadSceneHome();
        _game.Seconds(1.0);
    }

    public void Dispose() => _game.Dispose();

    private UIHome home => _game.Screen<UIHome>(PopupName.UIHome);

    [Theory]
    [InlineData("https://plankora.example/rate", true)]
    [InlineData("http://plankora.example/rate?from=home", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("", false)]
    public void Rate_opens_only_web_addresses_and_says_so_when_nothing_opened(string url, bool opened)
    {
        // The link is static and would outlive this test, so the old value is put back in the
        // finally block even when the click throws.
        var saved = GameConfig.LinkRateGame;
        GameConfig.LinkRateGame = url;
        try
        {
            _game.Click(_game.ButtonOf(home, "bt_rate"));
        }
        finally
        {
            GameConfig.LinkRateGame = saved;
        }
        Assert.Equal(opened ? new[] { url } : Array.Empty<string>(), _game.platform.openedUrls);
        // The toast is the exact opposite of an opened address: a refused link must show it and an
        // opened one must not.
        Assert.Equal(!opened, _game.Toasts().Contains(PopupRate.TextNoStorePage));
    }

    [Fact]
    public void Rate_without_a_browser_says_the_store_page_could_not_be_opened()
    {
        _game.platform.hasBrowser = false;
        _game.Click(_game.ButtonOf(home, "bt_rate"));
        Assert.Empty(_game.platform.openedUrls);
        Assert.Equal(new[] { PopupRate.TextNoStorePage }, _game.Toasts());
    }

    [Fact]
    public void Rank_opens_the_leaderboard_of_the_classic_boards_over_home()
    {
        _game.Click(_game.ButtonOf(home, "bt_rank"));
        var rank = _game.Screen<UIRank>(PopupName.UIRank);
        Assert.Same(_game.hub.popupMgr.trCanvasPopupHome, rank.transform.parent);
        Assert.Equal(GameModeType.Classic88, rank.mode);
        Assert.True(home.gameObject.activeInHierarchy);
    }

    [Fact]
    public void Play_opens_the_mode_choice_and_closing_it_changes_no_mode()
    {
        _game.Click(_game.ButtonOf(home, "bt_play"));
        var popups = _game.hub.popupMgr;
        var choice = _game.Screen<PopupModeplay>(PopupName.PopupModeplay);
        Assert.Same(popups.trCanvasPopupHome, choice.transform.parent);
        _game.Seconds(0.5);

        _game.Click(_game.ButtonOf(choice, "bt_close"));

        Assert.False(popups.CheckPopupActive(PopupName.PopupModeplay));
        Assert.True(popups.CheckPopupActive(PopupName.UIHome));
        // The choice has to survive in three places: the selected mode in memory, the mode name in
        // the prefs, and the current scene.
        Assert.Equal(GameModeType.Classic88, _game.hub.generalVariables.gameModeSelected);
        Assert.Equal("Classic88", _game.prefs.GetString(Boot.LastModeKey));
        Assert.Equal(SceneType.Home, _game.hub.generalVariables.currentScene);
    }

    [Fact]
    public void Showing_home_again_replays_its_entrance_from_the_first_frame()
    {
        // At rest the entrance has finished: nothing plays and the slot is at full scale 1.
        var animator = home.m_animator!;
        var slot = _game.Find("play_slot").transform;
        Assert.False(animator.isPlaying);
        Assert.Equal(1f, slot.localScale.X);

        _game.hub.sceneMgr.LoadSceneGameplay();
        _game.Seconds(1.0);
        _game.hub.sceneMgr.LoadSceneHome();

        // No frame runs between loading home and these checks, so the state time must be exactly 0
        // and the slot already at its small starting scale.
        Assert.Equal(UIHome.StateShow, animator.currentState);
        Assert.Equal(0f, animator.stateTime);
        Assert.True(slot.localScale.X < 0.8f, $"play starts small, was {slot.localScale.X}");
        _game.Seconds(1.0);
        Assert.Equal(1f, slot.localScale.X);
    }
}
