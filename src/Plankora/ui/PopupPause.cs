using Plankora.Engine;

namespace Plankora;

/// <summary>
/// Over a paused game: the sound and music switches, continue, restart and home. While it is up the
/// pause-game banner sits under it. Escape continues, as players expect of a pause screen.
/// </summary>
public sealed class PopupPause : SoundSwitchPopup
{
    public Button? bt_restart;
    public Button? bt_home;
    public Button? bt_close;
    private int _shownFrame = -1;

    public override void GetAllComponents()
    {
        base.GetAllComponents();
        bt_restart = UIFind.Child<Button>(this, UINames.RestartButton);
        bt_home = UIFind.Child<Button>(this, UINames.HomeButton);
        bt_close = UIFind.Child<Button>(this, UINames.ContinueButton);
    }

    public override void SetUIEvents()
    {
        base.SetUIEvents();
        bt_close?.AddListener(OnClickContinue);
        bt_restart?.AddListener(OnClickRestart);
        bt_home?.AddListener(OnClickHome);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        _shownFrame = world.frameCount;
        var ads = gameMgr.adsMgr;
        ads.ShowAds(AdsNetwork.Admob, AdsType.Banner, AdditionAdsType.BannerPauseGame);
        ads.HideBanner(AdditionAdsType.General);
        MoveUpContent();
    }

    protected override void Update()
    {
        // The key press that opened the popup must not close it again in the same frame.
        if (world.input.backPressed && world.frameCount != _shownFrame && IsTopPopup()) OnClickContinue();
    }

    /// <summary>Only the popup the player sees on top answers the key.</summary>
    private bool IsTopPopup()
    {
        var parent = transform.parent;
        return parent is null || parent.GetChild(parent.childCount - 1) == transform;
    }

    public void OnClickContinue()
    {
        if (!gameObject.activeSelf) return;
        gameMgr.gameEvents.RaiseResumeGame();
        SimplePool.Despawn(gameObject);
        var ads = gameMgr.adsMgr;
        ads.ShowAds(AdsNetwork.Admob, AdsType.Banner, AdditionAdsType.General);
        ads.HideBanner(AdditionAdsType.BannerPauseGame);
    }

    public const string RestartTitle = "Restart this game?";

    /// <summary>A game with moves in it is asked about first: restarting throws it away.</summary>
    public void OnClickRestart()
    {
        var hub = gameMgr;
        if (hub.popupMgr.CheckPopupActive(PopupName.PopupConfirm)) return;
        var board = GameLogicController.instance;
        if (board is { turnCount: > 0 } || hub.generalVariables.ScoreGame > 0)
        {
            if (PopupConfirm.Ask(hub, CanvasType.CanvasPopupGameplay, RestartTitle, "This game will be lost", IconArt.IconRestart, "Restart", "Keep playing", Restart) is not null)
                return;
        }
        Restart();
    }

    private void Restart()
    {
        if (!gameObject.activeSelf) return;
        var hub = gameMgr;
        // The game does not wait for the advertisement.
        hub.adsMgr.ShowAds(AdsNetwork.Admob, AdsType.Interstitial, AdditionAdsType.General);
        hub.gameEvents.RaiseRestart();
        SimplePool.Despawn(gameObject);
    }

    private void OnClickHome()
    {
        var hub = gameMgr;
        hub.gameEvents.RaiseLeaveGameplay();
        hub.sceneMgr.LoadSceneHome();
        if (gameObject.activeSelf) SimplePool.Despawn(gameObject);
    }
}
