using System.Globalization;
using Plankora.Engine;

namespace Plankora;

/// <summary>The mode choice: a classic game on the 10x10 or the 8x8 board.</summary>
public sealed class PopupModeplay : BaseUI
{
    private Button? _close;
    private Text? _best1010;
    private Text? _best88;

    public override void GetAllComponents()
    {
        base.GetAllComponents();
        UIFind.Child<Button>(this, "bt_8x8")?.AddListener(OnClick8x8);
        UIFind.Child<Button>(this, "bt_10x10")?.AddListener(OnClick10x10);
        UIFind.Child<Button>(this, "bt_campaign")?.AddListener(static () => gameMgr.popupMgr.ShowPopup(PopupName.UILevelMap, CanvasType.CanvasPopupHome));
        UIFind.Child<Button>(this, "bt_daily_mode")?.AddListener(static () => UIHome.PlayDaily(gameMgr));
        _close = UIFind.Child<Button>(this, "bt_close");
        _close?.AddListener(OnClickClose);
        _best1010 = UIFind.Child<Text>(this, "txt_best_10x10");
        _best88 = UIFind.Child<Text>(this, "txt_best_8x8");
    }

    protected override void OnEnable()
    {
        var hub = gameMgr;
        var prefs = hub.prefsMgr;
        SetBest(_best1010, prefs.GetBestScore(GameModeType.Classic1010));
        SetBest(_best88, prefs.GetBestScore(GameModeType.Classic88));
        // The very first choice stands over the game preview with no menu behind it: closing it would leave
        // the player with nothing to press, so it can only be answered.
        _close?.gameObject.SetActive(PlayableModes.Contains(prefs.LastModePlay) || hub.popupMgr.CheckPopupActive(PopupName.UIHome));
    }

    private void OnClick8x8() => Choose(GameModeType.Classic88, "Play 8x8");

    private void OnClick10x10() => Choose(GameModeType.Classic1010, "Play 10x10");

    private static void Choose(GameModeType mode, string analyticsEvent)
    {
        AnalyticsLogMgr.VeltisCustomEvent(analyticsEvent);
        AnalyticsLogMgr.PyrelLogEvent(analyticsEvent);
        var hub = gameMgr;
        hub.generalVariables.gameModeSelected = mode;
        hub.prefsMgr.LastModePlay = mode;
        hub.sceneMgr.LoadSceneGameplay();
    }

    private static void OnClickClose() => gameMgr.popupMgr.HidePopUp(PopupName.PopupModeplay);

    private static void SetBest(Text? text, int best)
    {
        if (text is not null) text.text = best > 0 ? "Best " + best.ToString(CultureInfo.InvariantCulture) : "Not played yet";
    }
}
