using Plankora.Engine;

namespace Plankora;

/// <summary>
/// Now and then at the end of a game: asks for a store rating, then leads to the summary whichever button
/// is pressed. Once the player has chosen to rate it never comes back.
/// </summary>
public sealed class PopupRate : BaseUI
{
    public int cntShowed;
    private Button? bt_rate;
    private Button? bt_close;

    public override void GetAllComponents()
    {
        base.GetAllComponents();
        bt_rate = UIFind.Child<Button>(this, UINames.RateButton);
        bt_close = UIFind.Child<Button>(this, UINames.CloseButton);
        bt_rate?.AddListener(OnClickRate);
        bt_close?.AddListener(OnClickClose);
    }

    /// <summary>Each show moves the next one further away: after games 3, 7, 13, 21, 31 ... of a launch.</summary>
    protected override void OnEnable()
    {
        var gv = gameMgr.generalVariables;
        gv.markShowRate = gv.cntLevelPlayed + 2 * cntShowed + 4;
        cntShowed++;
        Mylog.Log($"rate: asking after {gv.cntLevelPlayed} ended games; next time after {gv.markShowRate}");
    }

    private void OnClickRate()
    {
        if (!gameObject.activeSelf) return;
        var hub = gameMgr;
        hub.prefsMgr.IsRateGame = true;
        ToSummary();
        OpenStorePageOrSaySo(hub);
    }

    private void OnClickClose()
    {
        if (!gameObject.activeSelf) return;
        ToSummary();
    }

    private void ToSummary()
    {
        SimplePool.Despawn(gameObject);
        var popups = gameMgr.popupMgr;
        if (!popups.CheckPopupActive(PopupName.UISumary)) popups.ShowPopup(PopupName.UISumary, CanvasType.CanvasPopupGameplay);
    }

    /// <summary>The toast when no browser took the store page, so the press is not met with nothing.</summary>
    public const string TextNoStorePage = "The store page could not be opened";

    /// <summary>The rate buttons' action: the store page, or a toast when nothing took it.</summary>
    public static void OpenStorePageOrSaySo(GameMgr hub)
    {
        if (!OpenStorePage(hub.world.platform, GameConfig.LinkRateGame))
            hub.popupMgr.ShowPopupText(TextNoStorePage, CanvasType.CanvasPopupGeneral);
    }

    /// <summary>Opens the store page in the browser; only an http or https address is handed over.</summary>
    public static bool OpenStorePage(IPlatform platform, string? url)
    {
        if (!WebUrl.IsWeb(url))
        {
            Mylog.Log($"rate: the store page setting '{url}' is not an http or https address; nothing opened");
            return false;
        }
        if (platform.OpenUrl(url!)) return true;
        Mylog.Log("rate: the browser could not be opened for the store page");
        return false;
    }
}
