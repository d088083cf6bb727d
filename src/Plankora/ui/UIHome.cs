using Plankora.Engine;

namespace Plankora;

/// <summary>The main menu: play (mode choice), leaderboard, rate the game, settings.</summary>
public sealed class UIHome : BaseUI
{
    public const string StateShow = "show";
    public const string ClipHide = "UIHome_hide";

    public Button? bt_play;
    public Button? bt_rank;
    public Button? bt_rate;
    public Button? bt_setting;
    public Button? bt_levels;
    public ScreenAnimator? m_animator;
    private bool _hideEventAdded;

    public override void GetAllComponents()
    {
        base.GetAllComponents();
        bt_play = UIFind.Child<Button>(this, UINames.PlayButton);
        bt_rank = UIFind.Child<Button>(this, UINames.RankButton);
        bt_rate = UIFind.Child<Button>(this, UINames.RateButton);
        bt_setting = UIFind.Child<Button>(this, UINames.SettingsButton);
        bt_levels = UIFind.Child<Button>(this, UINames.LevelsButton);
        m_animator = GetComponent<ScreenAnimator>();
    }

    public override void SetUIEvents()
    {
        base.SetUIEvents();
        bt_play?.AddListener(OnClickPlay);
        bt_rank?.AddListener(OnClickRank);
        bt_rate?.AddListener(OnClickRate);
        bt_setting?.AddListener(OnClickSetting);
        bt_levels?.AddListener(OnClickLevels);
        UIFind.Child<Button>(this, "bt_stats")?.AddListener(() => gameMgr.popupMgr.ShowPopup(PopupName.UIStats, CanvasType.CanvasPopupHome));
        // The hide clip, when the screen has one, leads into the game once it has played for a second.
        if (!_hideEventAdded && m_animator?.FindClip(ClipHide) is { } hide)
        {
            hide.AddEvent(1.0f, EventTriggerEndAnimation);
            _hideEventAdded = true;
        }
    }

    protected override void OnEnable() => m_animator?.Play(StateShow, 0, 0f);

    protected override void OnDisable() => StopAllCoroutines();

    public void EventTriggerEndAnimation() => gameMgr.sceneMgr.LoadSceneGameplay();

    private void OnClickPlay() => gameMgr.popupMgr.ShowPopup(PopupName.PopupModeplay, CanvasType.CanvasPopupHome);

    private void OnClickRank()
    {
        var hub = gameMgr;
        if (hub.popupMgr.ShowPopup(PopupName.UIRank, CanvasType.CanvasPopupHome) is null) return;
        // The leaderboard opened from home always lists the 8x8 board.
        (hub.uiMgr.uiRank as IRankScreen)?.ShowRankGameType(GameModeType.Classic88);
    }

    private void OnClickRate() => PopupRate.OpenStorePageOrSaySo(gameMgr);

    private void OnClickLevels() => gameMgr.popupMgr.ShowPopup(PopupName.UILevelMap, CanvasType.CanvasPopupHome);

    private void OnClickSetting()
    {
        var popups = gameMgr.popupMgr;
        if (!popups.CheckPopupActive(PopupName.PopupSetting)) popups.ShowPopup(PopupName.PopupSetting, CanvasType.CanvasPopupHome);
    }
}
