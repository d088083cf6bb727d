using Plankora.Engine;
using Plankora.Tests.Board;

namespace Plankora.Tests.Screens;

/// <summary>Games with the local ad network on, and the situations the screens around a game start from.</summary>
internal static class Around
{
    private static readonly TileStatus[,] Square3 = BoardGame.Shape("XXX", "XXX", "XXX");

    /// <summary>Ads that load after <paramref name="delay"/> seconds and fill the given share of requests.</summary>
    public static AdSettings Ads(double fill = 1, float delay = 0.5f, float video = 5f) =>
        AdSettings.Default with { fill = fill, loadDelay = delay, videoSeconds = video };

    /// <summary>A profile that may be shown an interstitial: a game finished and three minutes played since the last one.</summary>
    public static void AdReady(IPrefsStore p)
    {
        p.SetInt(PrefsMgr.KeyGamesEnded, 1);
        p.SetFloat(PrefsMgr.KeyAdGameplaySeconds, AdPacing.GameplaySecondsBetween);
    }

    public static IPrefsStore AdReadyPrefs()
    {
        var p = new MemoryPrefsStore();
        AdReady(p);
        return p;
    }

    /// <summary>Presses Play on a level's goal card when one is up, as a player would; always true, for use in waits.</summary>
    public static bool PastLevelCard(this GameHost g)
    {
        if (g.hub is { isStarted: true } && g.hub.popupMgr.GetPopup<PopupLevelGoals>(PopupName.PopupLevelGoals) is { gameObject.activeInHierarchy: true } card) card.Play();
        return true;
    }

    public static LocalAdNetwork Network(this GameHost g) =>
        g.hub.adsMgr.admob.sdk as LocalAdNetwork ?? throw new InvalidOperationException("the ad network has not started");

    /// <summary>A game of <paramref name="mode"/> past the splash (its interstitial closed), ready to play.</summary>
    public static BoardGame Board(GameModeType mode = GameModeType.Classic88, AdSettings? ads = null, IPrefsStore? prefs = null)
    {
        var g = new BoardGame(mode, waitReady: false, ads: ads, prefs: prefs);
        var host = g.host;
        host.Until(() => !host.hub.popupMgr.ObjectLoading.activeSelf || IsInterstitialUp(host), 6, "the splash to end");
        if (IsInterstitialUp(host)) host.CloseInterstitial();
        g.WaitReady();
        return g;
    }

    public static bool IsInterstitialUp(GameHost g) =>
        g.hub.adsMgr?.admob.sdk is LocalAdNetwork { isInitialized: true } n && n.overlay.showingInterstitial is not null;

    /// <summary>Clicks the close button of the interstitial on screen.</summary>
    public static void CloseInterstitial(this GameHost g)
    {
        var overlay = g.Network().overlay;
        g.Click(UIFind.Child<Button>(overlay.interstitialRoot.GetComponent<RectTransform>()!, LocalAdViews.CloseButtonName)!);
    }

    /// <summary>A checkerboard with three 3 x 3 squares in the bar, then the no-move test.</summary>
    public static void ReachNoMove(this BoardGame g)
    {
        var b = g.board;
        g.ClearBar();
        for (var x = 0; x < b.cells.matrix_width; x++)
            for (var y = 0; y < b.cells.matrix_height; y++)
                if ((x + y) % 2 == 0 && b.cells.CheckBlockNull(x, y)) b.cells.SpawnBlockInCell(x, y, 0);
        for (var i = 0; i < 3; i++) g.Deal(i, Square3);
        b.bar.CheckAllGroupBlockCanDrop();
    }

    public static PopupRevive Revive(this GameHost g) => g.Screen<PopupRevive>(PopupName.PopupRevive);

    /// <summary>Every toast on screen now.</summary>
    public static List<string> Toasts(this GameHost g)
    {
        var list = new List<string>();
        var layer = g.hub.popupMgr.trCanvasPopupGeneral;
        for (var i = 0; i < layer.childCount; i++)
            if (layer.GetChild(i) is var t && t.gameObject.activeSelf && t.gameObject.GetComponent<PopupText>() is { txt_content: { } text }) list.Add(text.text);
        return list;
    }
}
