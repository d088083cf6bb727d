namespace Plankora;

/// <summary>
/// Opens one screen once start-up is over, the way a player's clicks would, so that it can be looked at in a
/// screenshot at any window size without scripting the clicks.
/// </summary>
public sealed class ScreenOpener(string name)
{
    public static readonly string[] Names = ["home", "modes", "levels", "settings", "pause", "summary", "quit", "stats"];

    private bool _done;
    private int _waited;

    /// <summary>Called after each frame; does its work once the cover has lifted and the screens have settled.</summary>
    public void Tick(GameMgr hub)
    {
        if (_done || !hub.isStarted || hub.generalVariables.currentScene == SceneType.Loading) return;
        // A few frames for the first screen's own appearance, so what is opened stands over a settled screen.
        // A game is dealt in first.
        if (++_waited < 30 || (GameLogicController.instance is { isLockInput: true } && _waited < 300)) return;
        _done = true;
        var popups = hub.popupMgr;
        if (name is "home" or "modes" or "levels" or "settings" or "quit" or "stats" && hub.generalVariables.currentScene == SceneType.Gameplay)
        {
            hub.gameEvents.RaiseLeaveGameplay();
            hub.sceneMgr.LoadSceneHome();
        }
        switch (name)
        {
            case "home":
                popups.HidePopUp(PopupName.PopupModeplay);
                popups.ShowPopup(PopupName.UIHome, CanvasType.CanvasMainHome);
                break;
            case "modes":
                popups.ShowPopup(PopupName.PopupModeplay, CanvasType.CanvasPopupHome);
                break;
            case "levels":
                popups.ShowPopup(PopupName.UILevelMap, CanvasType.CanvasPopupHome);
                break;
            case "stats":
                popups.ShowPopup(PopupName.UIStats, CanvasType.CanvasPopupHome);
                break;
            case "settings":
                popups.ShowPopup(PopupName.PopupSetting, CanvasType.CanvasPopupHome);
                break;
            case "quit":
                hub.sceneMgr.AskQuit();
                break;
            case "pause" or "summary":
                if (hub.generalVariables.currentScene != SceneType.Gameplay) return;
                if (name == "summary")
                {
                    if (GameLogicController.instance is { } board) board.cntRevive = 0;
                    hub.gameEvents.RaiseEndGame(false, EndGameType.Nomove);
                    break;
                }
                hub.uiMgr.uiGameplay?.OpenPause();
                break;
        }
    }
}
