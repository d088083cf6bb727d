/*
 * Moves the game between home and play by showing, hiding and reusing one set of popups, canvases
 * and backgrounds, with no scene unloaded. LoadSceneHome and LoadSceneGameplay mirror each other:
 * each sets the clock to normal speed, swaps music, popups, background and canvas, replaces the
 * key watcher, and writes currentScene last. Both share the background fields, the mode-choice
 * preview and the single _watcher routine. While home is shown, the watcher turns a back press
 * into closing one screen or, through AskQuit, into the question about quitting.
 */
using System.Numerics;
using Plankora.Engine;

namespace Plankora;

/// <summary>
/// Switches between the home flow and the gameplay flow over the same objects: screens, canvases,
/// backgrounds, music, ads and the pooled board. Also watches the back key while home is shown.
/// </summary>
public sealed class SceneMgr(GameMgr gameMgr)
{
    public readonly GameMgr gameMgr = gameMgr;
    public GameObject? backgroundHome;
    public GameObject? backgroundGameplay;
    public GameObject? screenGameplayPreview;
    /// <summary>
    /// Comes from SimplePool, so it goes back through SimplePool.Despawn. LoadSceneHome leaves it
    /// alone; ScreenOpener, for one, raises RaiseLeaveGameplay before going home from a game.
    /// </summary>
    public GameObject? boardRoot;
    private Routine? _watcher;

    private PopupMgr popups => gameMgr.popupMgr;

    public void LoadSceneHome()
    {
        gameMgr.adsMgr.pacing.GameplayHidden();
        gameMgr.world.clock.timeScale = 1f;
        gameMgr.adsMgr.HideBanner(AdditionAdsType.General);
        gameMgr.adsMgr.HideBanner(AdditionAdsType.BannerPauseGame);
        gameMgr.audioMgr.PlayRandomMusicHome();
        gameMgr.audioMgr.StopAllMuiscGameplay();

        popups.ShowPopup(PopupName.UIHome, CanvasType.CanvasMainHome);
        popups.HidePopUp(PopupName.UIGameplay);
        popups.HidePopUp(PopupName.PopupPause);
        popups.HidePopUp(PopupName.PopupRevive);
        popups.HidePopUp(PopupName.UISumary);
        popups.HidePopUp(PopupName.PopupRate);

        backgroundHome = ShowBackground(backgroundHome);
        backgroundGameplay?.SetActive(false);

        popups.ActiveCanvasHome();
        popups.DeactiveCanvasGameplay();

        StartWatcher(ieWatchHome());

        // Without a playable last mode, the menu shown above is hidden again and the mode choice
        // stands over a preview. The null check keeps a second visit from stacking another
        // preview.
        if (!PlayableModes.Contains(gameMgr.prefsMgr.LastModePlay))
        {
            popups.HidePopUp(PopupName.UIHome);
            popups.ShowPopup(PopupName.PopupModeplay, CanvasType.CanvasPopupHome);
            var preview = gameMgr.prefabMgr.GetPrefab(PrefabName.ScreenGameplayPreview);
            if (preview is not null && screenGameplayPreview is null)
                screenGameplayPreview = gameMgr.world.Instantiate(preview, Vector3.Zero);
        }
        // Written last because ScreenOpener reads it to decide when it may act.
        gameMgr.generalVariables.currentScene = SceneType.Home;
    }

    public void LoadSceneGameplay()
    {
        gameMgr.world.clock.timeScale = 1f;
        // Cleared before the board is spawned, so whatever runs as the board becomes active
        // already reads the new game's values.
        gameMgr.generalVariables.ScoreGame = 0;
        gameMgr.generalVariables.isNewRecord = false;
        gameMgr.audioMgr.PlayRandomMusicGameplay();
        gameMgr.audioMgr.StopAllMusicHome();

        var board = gameMgr.prefabMgr.GetPrefab(PrefabName.MainGameplay);
        if (board is not null) boardRoot = SimplePool.Spawn(board, new Vector3(0f, BoardTemplates.RootY, 0f), 0f);

        backgroundGameplay = ShowBackground(backgroundGameplay);
        backgroundHome?.SetActive(false);

        popups.ShowPopup(PopupName.UIGameplay, CanvasType.CanvasGameplay);
        popups.HidePopUp(PopupName.UIHome);
        popups.HidePopUp(PopupName.PopupModeplay);

        popups.ActiveCanvasGameplay();
        popups.DeactiveCanvasHome();

        StartWatcher(ieWatchGameplay());

        if (screenGameplayPreview is not null)
        {
            // Clearing the field as well as destroying the object is what lets LoadSceneHome make
            // a new preview later.
            GameObject.Destroy(screenGameplayPreview);
            screenGameplayPreview = null;
        }
        gameMgr.adsMgr.ShowBanner(AdditionAdsType.General);
        gameMgr.adsMgr.pacing.GameplayShown();
        gameMgr.generalVariables.currentScene = SceneType.Gameplay;
    }

    /// <summary>The home menu in place of the first choice and its game preview.</summary>
    public void ShowHomeMenu()
    {
        if (screenGameplayPreview is not null)
        {
            GameObject.Destroy(screenGameplayPreview);
            screenGameplayPreview = null;
        }
        popups.ShowPopup(PopupName.UIHome, CanvasType.CanvasMainHome);
    }

    /// <summary>
    /// Instantiates once, then only reactivates. If the template is missing it returns null, and
    /// the next scene load tries again.
    /// </summary>
    private GameObject? ShowBackground(GameObject? existing)
    {
        if (existing is not null)
        {
            existing.SetActive(true);
            return existing;
        }
        var t = gameMgr.prefabMgr.GetPrefab(PrefabName.BgPrefab);
        return t is null ? null : gameMgr.world.Instantiate(t, Vector3.Zero);
    }

    /// <summary>
    /// Stopping the old routine first matters because the home watcher loops without end: left
    /// running, it would go on answering the back key during a game.
    /// </summary>
    private void StartWatcher(IEnumerator<object?> routine)
    {
        gameMgr.StopCoroutine(_watcher);
        _watcher = gameMgr.StartCoroutine(routine);
    }

    /// <summary>
    /// One press closes at most one screen, in the order tested. With settings over the level map,
    /// the first press closes settings, the second the map, the third asks about quitting. UIRank's
    /// empty branch keeps the press from reaching AskQuit, while a mode choice that cannot close
    /// lets it through.
    /// </summary>
    private IEnumerator<object?> ieWatchHome()
    {
        yield return new WaitForSeconds(0.2f);
        while (true)
        {
            // The question answers its own key.
            if (gameMgr.world.input.backPressed && !popups.CheckPopupActive(PopupName.PopupConfirm))
            {
                // Escape goes back one screen at a time; on the menu itself it asks about quitting.
                if (popups.CheckPopupActive(PopupName.PopupSetting)) popups.HidePopUp(PopupName.PopupSetting);
                else if (popups.CheckPopupActive(PopupName.UIRank)) { }
                else if (popups.CheckPopupActive(PopupName.UILevelMap)) popups.HidePopUp(PopupName.UILevelMap);
                else if (popups.CheckPopupActive(PopupName.UIStats)) popups.HidePopUp(PopupName.UIStats);
                else if (popups.GetPopup<PopupModeplay>(PopupName.PopupModeplay) is { isActiveAndEnabled: true } choice && choice.canClose) choice.Close();
                else AskQuit();
            }
            yield return WaitForInput.instance;
        }
    }

    /// <summary>
    /// Ends after its short wait; its use is to take the home watcher's place in _watcher.
    /// </summary>
    private static IEnumerator<object?> ieWatchGameplay()
    {
        // The back key does nothing during a game.
        yield return new WaitForSeconds(0.2f);
    }

    public const string QuitTitle = "Quit Plankora?";

    /// <summary>Escape on home: quitting is asked, not done, so a stray press does not close the game.</summary>
    public void AskQuit()
    {
        // A question already open is left as it is, so repeated calls do not stack. If Ask returns
        // null there is nothing to answer, and the game quits directly.
        if (popups.CheckPopupActive(PopupName.PopupConfirm)) return;
        if (PopupConfirm.Ask(gameMgr, CanvasType.CanvasPopupHome, QuitTitle, "Your best scores are kept", IconArt.IconClose, "Quit", "Stay", Quit) is null) Quit();
    }

    /// <summary>Quitting the application: the window closes after this frame.</summary>
    public void Quit()
    {
        Mylog.Log("back key on home: quitting");
        gameMgr.world.Quit();
    }
}
