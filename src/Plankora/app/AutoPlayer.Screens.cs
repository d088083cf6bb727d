using Plankora.Engine;

namespace Plankora;

/// <summary>
/// How the built-in player answers the screens around a game: it closes interstitials, watches the rewarded
/// video on a revive offer when one is loaded (declines otherwise), waits for the summary to count up and
/// plays again, and answers the rate request with "not now". Every answer is a click through the pointer.
/// </summary>
public sealed partial class AutoPlayer
{
    private Button? _screenTarget;
    private int _screenFrames;

    /// <summary>True while something other than the board has the player's attention this frame.</summary>
    private bool DriveScreens(InputState input)
    {
        var (busy, button, wait) = ScreenAnswer();
        if (!busy)
        {
            _screenTarget = null;
            return false;
        }
        AbandonDrag(input);
        if (button is null)
        {
            _screenTarget = null;
            return true;
        }
        if (button != _screenTarget)
        {
            _screenTarget = button;
            _screenFrames = 0;
        }
        _screenFrames++;
        if (button.GetComponent<RectTransform>()?.ScreenCenter() is not { } p) return true;
        input.pointer = p;
        if (_screenFrames == wait)
        {
            input.pointerPressed = true;
            input.pointerHeld = true;
        }
        else if (_screenFrames == wait + 2)
        {
            input.pointerReleased = true;
            input.pointerHeld = false;
            // A click that changed nothing is tried again.
            _screenFrames = wait - 10;
        }
        return true;
    }

    private (bool busy, Button? button, int wait) ScreenAnswer()
    {
        if (_hub.adsMgr.admob.sdk is LocalAdNetwork { isInitialized: true } network)
        {
            var overlay = network.overlay;
            if (overlay.showingRewarded is not null) return (true, null, 0);
            if (overlay.showingInterstitial is not null)
                return (true, UIFind.Child<Button>(overlay.interstitialRoot.GetComponent<RectTransform>()!, LocalAdViews.CloseButtonName), Frames(20, 90));
        }
        if (_hub.generalVariables.currentScene != SceneType.Gameplay) return (false, null, 0);
        if (Shown<PopupRevive>(PopupName.PopupRevive) is { isOpen: true } revive)
        {
            var loaded = _hub.adsMgr.CheckAdsLoaded(AdsNetwork.Admob, AdsType.RewardVideo, AdditionAdsType.General);
            if (script is not null)
            {
                // A replay revives where it says so, and declines elsewhere.
                if (!scriptRevivesNext) return (true, UIFind.Child<Button>(revive, UINames.NoThanksButton), Frames(10, 75));
                if (!loaded) return (true, null, 0);
                return (true, UIFind.Child<Button>(revive, UINames.WatchButton), Frames(10, 75));
            }
            return (true, UIFind.Child<Button>(revive, loaded ? UINames.WatchButton : UINames.NoThanksButton), Frames(10, 75));
        }
        if (Shown<PopupLevelGoals>(PopupName.PopupLevelGoals) is { } card) return (true, UIFind.Child<Button>(card, UINames.PlayButton), Frames(10, 60));
        if (Shown<PopupPause>(PopupName.PopupPause) is { } pause) return (true, UIFind.Child<Button>(pause, UINames.ContinueButton), Frames(10, 60));
        if (Shown<PopupRate>(PopupName.PopupRate) is { } rate) return (true, UIFind.Child<Button>(rate, UINames.CloseButton), Frames(30, 90));
        // A level ends on its result screen: the player plays the same level again.
        if (Shown<UILevelResult>(PopupName.UILevelResult) is { } result) return (true, UIFind.Child<Button>(result, UINames.RetryButton), Frames(30, 240));
        // The summary counts up for 1.5 s before the player moves on.
        if (Shown<UISumary>(PopupName.UISumary) is { } summary) return (true, UIFind.Child<Button>(summary, UINames.RestartButton), Frames(100, 150));
        return (false, null, 0);
    }

    private T? Shown<T>(PopupName name) where T : Component =>
        _hub.popupMgr.GetPopup<T>(name) is { } s && s.gameObject.activeInHierarchy ? s : null;

    private int Frames(int fast, int slow) => _fast ? fast : slow;
}
