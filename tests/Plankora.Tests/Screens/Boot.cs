using Plankora.Engine;

namespace Plankora.Tests.Screens;

/// <summary>Starts the game headless for screen and flow tests.</summary>
internal static class Boot
{
    public const string LastModeKey = PrefsMgr.KeyLastModePlay;

    /// <summary>A run with nothing stored: the first launch.</summary>
    public static GameHost FirstRun(IPrefsStore? store = null) => New(store, null);

    /// <summary>A run after a board was picked before: it opens straight into that game.</summary>
    public static GameHost Returning(GameModeType mode = GameModeType.Classic1010, int best = 0, bool adReady = false) => New(null, p =>
    {
        if (adReady) Around.AdReady(p);
        p.SetString(LastModeKey, mode.ToString());
        p.SetInt(PrefsMgr.KeyFirstPlay, 1);
        if (best > 0) p.SetInt(PrefsMgr.BestScoreKey(mode), best);
    });

    private static GameHost New(IPrefsStore? store, Action<IPrefsStore>? seed) => new(store, seedPrefs: seed);

    /// <summary>Runs until the loading cover has gone (it catches every click while up).</summary>
    public static void PastSplash(this GameHost g) =>
        g.Until(() => g.hub.isStarted && !g.hub.popupMgr.ObjectLoading.activeSelf, 6, "loading cover hidden");

    public static T Screen<T>(this GameHost g, PopupName name) where T : Component =>
        g.hub.popupMgr.GetPopup<T>(name) ?? throw new InvalidOperationException($"{name} is not shown");

    public static Button ButtonOf(this GameHost g, Component screen, string name) =>
        UIFind.Child<Button>(screen, name) ?? throw new InvalidOperationException($"{screen.name} has no button '{name}'");

    /// <summary>Log lines written while <paramref name="action"/> runs.</summary>
    public static List<string> LogOf(Action action)
    {
        var lines = new List<string>();
        Mylog.Logged += lines.Add;
        try
        {
            action();
        }
        finally
        {
            Mylog.Logged -= lines.Add;
        }
        return lines;
    }
}
