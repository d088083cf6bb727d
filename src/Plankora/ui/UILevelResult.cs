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
        _next?.AddListener(OnClickNext);
        _retry?.AddListener(OnClickRetry);
        UIFind.Child<Button>(this, UINames.MapButton)?.AddListener(OnClickMap);
    }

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
        var hasNext = victory && level + 1 < LevelCatalog.LevelCount;
        _next?.gameObject.SetActive(hasNext);
        // Retry stays on a win too: a level can be played again for its own sake.
        _stars?.SetActive(victory);
        if (_reasonPicture is { } picture)
        {
            picture.gameObject.SetActive(!victory);
            picture.sprite = type switch
            {
                EndGameType.TimeOut => Art.TimeBonus,
                EndGameType.BombBlast => Art.Bomb,
                _ => Art.BlockStone,
            };
        }
    }

    private void OnClickNext()
    {
        var hub = gameMgr;
        hub.popupMgr.HidePopUp(PopupName.UILevelResult);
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
        hub.gameEvents.RaiseLeaveGameplay();
        hub.sceneMgr.LoadSceneHome();
        hub.popupMgr.ShowPopup(PopupName.UILevelMap, CanvasType.CanvasPopupHome);
    }
}
