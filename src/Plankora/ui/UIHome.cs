/*
 * Runs the main menu's buttons, its entry animation and the caption for today's daily score.
 * GetAllComponents has to run before SetUIEvents, because the listeners are attached to the fields
 * it fills; a widget that was not found stays null and is skipped. Each enable restarts the show
 * clip and rewrites the daily caption. Play, rank, levels, stats and settings open popups, while
 * the daily button and the end of the hide clip load the gameplay scene directly.
 */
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
    public Button? bt_daily;
    private Text? _txtDaily;
    public ScreenAnimator? m_animator;
    /// <summary>
    /// Guards the clip event alone: a second SetUIEvents call would otherwise add it again, and one
    /// run of the clip would load the gameplay scene twice.
    /// </summary>
    private bool _hideEventAdded;

    public override void GetAllComponents()
    {
        base.GetAllComponents();
        bt_play = UIFind.Child<Button>(this, UINames.PlayButton);
        bt_rank = UIFind.Child<Button>(this, UINames.RankButton);
        bt_rate = UIFind.Child<Button>(this, UINames.RateButton);
        bt_setting = UIFind.Child<Button>(this, UINames.SettingsButton);
        bt_levels = UIFind.Child<Button>(this, UINames.LevelsButton);
        bt_daily = UIFind.Child<Button>(this, UINames.DailyButton);
        _txtDaily = UIFind.Child<Text>(this, UINames.DailyText);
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
        // Looked up on the spot and not kept in a field, since nothing else here touches this
        // button.
        UIFind.Child<Button>(this, "bt_stats")?.AddListener(() => gameMgr.popupMgr.ShowPopup(PopupName.UIStats, CanvasType.CanvasPopupHome));
        bt_daily?.AddListener(OnClickDaily);
        // The hide clip, when the screen has one, leads into the game once it has played for a second.
        if (!_hideEventAdded && m_animator?.FindClip(ClipHide) is { } hide)
        {
            hide.AddEvent(1.0f, EventTriggerEndAnimation);
            _hideEventAdded = true;
        }
    }

    protected override void OnEnable()
    {
        m_animator?.Play(StateShow, 0, 0f);
        ShowDaily();
    }

    /// <summary>Today's best on this profile, then its place on today's board once the server answers.</summary>
    private void ShowDaily()
    {
        if (_txtDaily is null) return;
        var best = DailyPlay.TodaysBest(gameMgr.prefsMgr);
        _txtDaily.text = DailyCaption(best, null);
        // With no score today there is no place to ask for, so no request is sent.
        if (best <= 0) return;
        var text = _txtDaily;
        gameMgr.serverMgr.GetMyRank(GameModeType.Daily, (result, answer) =>
        {
            // A failed request or any answer code but Ok leaves the caption with the score alone.
            if (result != HttpRequestCallback.Success || ServerMgr.Parse(answer) is not { code: Plankora.Protocol.ResponseCode.Ok } r) return;
            // NumberStyles.None accepts digits only, so a sign, a space or empty text fails the
            // parse and the caption keeps its first form.
            if (long.TryParse(r.msg, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var place)) text.text = DailyCaption(best, place);
        });
    }

    /// <summary>
    /// A best of zero or less counts as not played, whatever the place. The place is zero-based:
    /// best 120 with place 0 gives "today 120 · #1", and with a null place "today 120".
    /// </summary>
    public static string DailyCaption(int best, long? place) => best <= 0
        ? "today: not played"
        : place is { } p ? $"today {best.ToString(System.Globalization.CultureInfo.InvariantCulture)} · #{(p + 1).ToString(System.Globalization.CultureInfo.InvariantCulture)}"
        : $"today {best.ToString(System.Globalization.CultureInfo.InvariantCulture)}";

    private void OnClickDaily() => PlayDaily(gameMgr);

    /// <summary>Starts today's daily; it is never the mode a launch resumes.</summary>
    public static void PlayDaily(GameMgr hub)
    {
        hub.popupMgr.HidePopUp(PopupName.PopupModeplay);
        // Set before the scene load, so that the gameplay scene starts with the daily mode already
        // chosen.
        hub.generalVariables.gameModeSelected = GameModeType.Daily;
        hub.sceneMgr.LoadSceneGameplay();
    }

    protected override void OnDisable() => StopAllCoroutines();

    public void EventTriggerEndAnimation() => gameMgr.sceneMgr.LoadSceneGameplay();

    private void OnClickPlay() => gameMgr.popupMgr.ShowPopup(PopupName.PopupModeplay, CanvasType.CanvasPopupHome);

    private void OnClickRank()
    {
        var hub = gameMgr;
        // Without a popup there is no leaderboard to fill, so the method stops before reading
        // uiRank.
        if (hub.popupMgr.ShowPopup(PopupName.UIRank, CanvasType.CanvasPopupHome) is null) return;
        // The leaderboard opened from home always lists the 8x8 board.
        (hub.uiMgr.uiRank as IRankScreen)?.ShowRankGameType(GameModeType.Classic88);
    }

    private void OnClickRate() => PopupRate.OpenStorePageOrSaySo(gameMgr);

    private void OnClickLevels() => gameMgr.popupMgr.ShowPopup(PopupName.UILevelMap, CanvasType.CanvasPopupHome);

    private void OnClickSetting()
    {
        var popups = gameMgr.popupMgr;
        // A click while the settings are already up does nothing.
        if (!popups.CheckPopupActive(PopupName.PopupSetting)) popups.ShowPopup(PopupName.PopupSetting, CanvasType.CanvasPopupHome);
    }
}
