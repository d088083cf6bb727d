/*
 * Offers the two classic boards, the campaign map and the daily game, and carries out the player's
 * choice. GetAllComponents finds the widgets and wires the buttons; OnEnable then refills the best
 * scores and continue marks from the stored data each time the popup is enabled. Both board
 * buttons go through Choose, which records the mode and loads the gameplay scene. The close button
 * and Close share one handler, which hides the popup and brings up the home menu if it is not
 * already active.
 */
using System.Globalization;
using Plankora.Engine;

namespace Plankora;

/// <summary>The mode choice: a classic game on the 10x10 or the 8x8 board.</summary>
public sealed class PopupModeplay : BaseUI
{
    private Button? _close;
    private Text? _best1010;
    private Text? _best88;
    private GameObject? _continue1010;
    private GameObject? _continue88;

    public const string ContinueName = "continue";

    public override void GetAllComponents()
    {
        base.GetAllComponents();
        UIFind.Child<Button>(this, UINames.Board8x8Button)?.AddListener(OnClick8x8);
        UIFind.Child<Button>(this, UINames.Board10x10Button)?.AddListener(OnClick10x10);
        UIFind.Child<Button>(this, UINames.CampaignButton)?.AddListener(static () => gameMgr.popupMgr.ShowPopup(PopupName.UILevelMap, CanvasType.CanvasPopupHome));
        UIFind.Child<Button>(this, UINames.DailyChoiceButton)?.AddListener(static () => UIHome.PlayDaily(gameMgr));
        _close = UIFind.Child<Button>(this, UINames.CloseButton);
        _close?.AddListener(OnClickClose);
        _best1010 = UIFind.Child<Text>(this, UINames.Best10x10Text);
        _best88 = UIFind.Child<Text>(this, UINames.Best8x8Text);
        // Both board buttons name their mark "continue", so each search starts at its own button.
        // A missing button or mark leaves the field null, and OnEnable then skips it.
        _continue1010 = TransformSearch.FindRecursive(transform, UINames.Board10x10Button)?.Find(ContinueName)?.gameObject;
        _continue88 = TransformSearch.FindRecursive(transform, UINames.Board8x8Button)?.Find(ContinueName)?.gameObject;
    }

    protected override void OnEnable()
    {
        var hub = gameMgr;
        var prefs = hub.prefsMgr;
        SetBest(_best1010, prefs.GetBestScore(GameModeType.Classic1010));
        SetBest(_best88, prefs.GetBestScore(GameModeType.Classic88));
        var stored = hub.gameDataMgr.dataSaveGame;
        _continue1010?.SetActive(stored.GetStatusGamemode(GameModeType.Classic1010).isDataAvailable);
        _continue88?.SetActive(stored.GetStatusGamemode(GameModeType.Classic88).isDataAvailable);
        // canClose reads this active flag, so each time the popup is enabled it can be closed
        // again, even if the button was hidden before.
        _close?.gameObject.SetActive(true);
    }

    private void OnClick8x8() => Choose(GameModeType.Classic88, "Play 8x8");

    private void OnClick10x10() => Choose(GameModeType.Classic1010, "Play 10x10");

    private static void Choose(GameModeType mode, string analyticsEvent)
    {
        AnalyticsLogMgr.VeltisCustomEvent(analyticsEvent);
        AnalyticsLogMgr.PyrelLogEvent(analyticsEvent);
        var hub = gameMgr;
        // The mode is set before the scene loads because the gameplay header reads
        // gameModeSelected to pick its title and best score.
        hub.generalVariables.gameModeSelected = mode;
        hub.prefsMgr.LastModePlay = mode;
        hub.sceneMgr.LoadSceneGameplay();
    }

    /// <summary>Whether the close button is there to press (Escape does the same).</summary>
    public bool canClose => _close is { gameObject.activeSelf: true };

    public void Close() => OnClickClose();

    /// <summary>The very first choice stands over the game preview with no menu behind it: closing it brings the menu.</summary>
    private static void OnClickClose()
    {
        var hub = gameMgr;
        hub.popupMgr.HidePopUp(PopupName.PopupModeplay);
        if (!hub.popupMgr.CheckPopupActive(PopupName.UIHome)) hub.sceneMgr.ShowHomeMenu();
    }

    /// <summary>
    /// A best of 1250 shows as "Best 1250", without group separators; 0 counts as never played.
    /// </summary>
    private static void SetBest(Text? text, int best)
    {
        if (text is not null) text.text = best > 0 ? "Best " + best.ToString(CultureInfo.InvariantCulture) : "Not played yet";
    }
}
