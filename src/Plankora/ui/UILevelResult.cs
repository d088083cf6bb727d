/*
 * Shows how a level ended and carries the player's choice onward. Show must be called after the
 * widgets are found; it fills them for one level and, on a win, also works out and stores the
 * stars. It remembers the level index, which the next and retry buttons later turn into the
 * selected level before raising their game event. The map button instead leaves gameplay for the
 * home scene and opens the level map there.
 */
using System.Globalization;
using Plankora.Engine;

namespace Plankora;

/// <summary>The end of a level: a win offers the next level, a loss says why and offers a retry; both lead back
/// to the map.</summary>
public sealed class UILevelResult : BaseUI
{
    private Text? _title;
    private Text? _reason;
    private Button? _next;
    private Button? _retry;
    private GameObject? _stars;
    private Image? _reasonPicture;
    private bool _victory;
    private readonly Image?[] _starImages = new Image?[3];
    /// <summary>
    /// Zero-based index from the last Show; the title adds one for display.
    /// </summary>
    private int _level;

    public bool isVictory => _victory;

    public override void GetAllComponents()
    {
        base.GetAllComponents();
        _title = UIFind.Child<Text>(this, UINames.TitleText);
        _reason = UIFind.Child<Text>(this, UINames.ReasonText);
        _next = UIFind.Child<Button>(this, UINames.NextButton);
        _retry = UIFind.Child<Button>(this, UINames.RetryButton);
        _stars = UIFind.Node(this, UINames.Stars)?.gameObject;
        _reasonPicture = UIFind.Child<Image>(this, UINames.ReasonPicture);
        for (var k = 0; k < 3; k++) _starImages[k] = _stars?.transform.Find("star_" + k)?.gameObject.GetComponent<Image>();
        _next?.AddListener(OnClickNext);
        _retry?.AddListener(OnClickRetry);
        UIFind.Child<Button>(this, UINames.MapButton)?.AddListener(OnClickMap);
    }

    /// <summary>
    /// Expects the finished board to be still in place on a win, because the stars are computed
    /// from its goals and remaining time. The end type matters only for a loss, where types without
    /// their own case read as "No more moves".
    /// </summary>
    public void Show(int level, bool victory, EndGameType type)
    {
        _level = level;
        _victory = victory;
        var number = (level + 1).ToString(CultureInfo.InvariantCulture);
        if (_title is not null) _title.text = victory ? $"Level {number} complete!" : $"Level {number} failed";
        if (_reason is not null)
            _reason.text = victory ? "Every goal reached" : type switch
            {
                EndGameType.TimeOut => "Time ran out",
                EndGameType.BombBlast => "A bomb went off",
                _ => "No more moves",
            };
        // This call also writes to the saved stars, so a win is recorded by showing it; a loss
        // records nothing.
        var stars = victory ? RecordStars(level) : 0;
        for (var k = 0; k < 3; k++)
            if (_starImages[k] is { } star) star.color = k < stars ? Palette.CheerGold : Palette.ButtonDisabled;
        // The last level has no successor: with 50 levels, winning index 48 offers the next one
        // and winning index 49 does not.
        var hasNext = victory && level + 1 < LevelCatalog.LevelCount;
        _next?.gameObject.SetActive(hasNext);
        // Retry stays on a win too: a level can be played again for its own sake.
        _stars?.SetActive(victory);
        if (_reasonPicture is { } picture)
        {
            // The sprite below is set on a win as well, but the picture is hidden then.
            picture.gameObject.SetActive(!victory);
            picture.sprite = type switch
            {
                EndGameType.TimeOut => CampaignArt.TimeBonus,
                EndGameType.BombBlast => CampaignArt.Bomb,
                _ => Art.BlockStone,
            };
        }
    }

    /// <summary>Stars of this win from the board as it ended, kept when better than the level's best.</summary>
    private static int RecordStars(int level)
    {
        var hub = gameMgr;
        var board = GameLogicController.instance;
        var target = 0;
        var goals = 0;
        foreach (var c in board?.level.dataLevel?.conditions ?? [])
        {
            goals++;
            // Every condition counts as a goal, but only a score condition sets the target: one
            // for 500 points plus one of another kind gives goals 2 and target 500. If several set
            // a score, the last one wins.
            if (c.conditionType == ConditionPassLevelType.TargetScore) target = c.para;
        }
        var limit = board?.level.levelLoader.timeLimit ?? 0;
        var stars = LevelStars.Of(hub.generalVariables.ScoreGame, target, goals, board?.countdown.currentTimeCountDown ?? 0, limit);
        hub.prefsMgr.SetLevelStars(level, stars);
        return stars;
    }

    private void OnClickNext()
    {
        var hub = gameMgr;
        hub.popupMgr.HidePopUp(PopupName.UILevelResult);
        // Chosen before the event is raised, so its handlers already find the new level selected.
        hub.generalVariables.levelSelected = _level + 1;
        hub.gameEvents.RaiseNextLevel();
    }

    private void OnClickRetry()
    {
        var hub = gameMgr;
        hub.popupMgr.HidePopUp(PopupName.UILevelResult);
        hub.generalVariables.levelSelected = _level;
        hub.gameEvents.RaiseRestart();
    }

    private void OnClickMap()
    {
        var hub = gameMgr;
        hub.popupMgr.HidePopUp(PopupName.UILevelResult);
        // Gameplay is left first, then home is loaded, and the map is opened last because it goes
        // on the home popup canvas.
        hub.gameEvents.RaiseLeaveGameplay();
        hub.sceneMgr.LoadSceneHome();
        hub.popupMgr.ShowPopup(PopupName.UILevelMap, CanvasType.CanvasPopupHome);
    }
}
