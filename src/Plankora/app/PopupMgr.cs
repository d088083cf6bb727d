/*
 * Maps each PopupName to a template path, loads the template the first time it is asked for, and
 * takes instances from SimplePool and gives them back. ShowPopup fills the template cached in
 * UIInfo; HidePopUp, CheckPopupActive and GetPopup read that cache and then ask the pool for the
 * last active instance, so a screen not yet shown counts as absent. Toasts use their own template
 * and go back to the pool through a delayed action. The canvases are looked up once, in the
 * constructor, so the scene must already be in the world by then.
 */
using System.Numerics;
using Plankora.Engine;

namespace Plankora;

/// <summary>
/// Creates, shows and hides the screens on the five UI layers, shows toasts and owns the loading cover.
/// Screens come from the pool: the first show builds one, later shows reuse it with its state.
/// </summary>
public sealed class PopupMgr
{
    public const float TIME_HIDE_POPUP_TEXT = GameConfig.TIME_HIDE_POPUP_TEXT;

    public readonly GameMgr gameMgr;
    public readonly Transform trCanvasHome;
    public readonly Transform trCanvasPopupHome;
    public readonly Transform trCanvasGameplay;
    public readonly Transform trCanvasPopupGameplay;
    public readonly Transform trCanvasPopupGeneral;
    public readonly Template popupTextPrefab;
    public readonly GameObject ObjectLoading;
    public readonly EnumMap<PopupName, UIInfo> uiPrefabs = new();

    /// <summary>
    /// Throws, naming what is missing, when a canvas, the loading cover or the toast template is
    /// not found, so these fields are never null afterwards. Screen templates are not checked here;
    /// a missing one shows up in ShowPopup.
    /// </summary>
    public PopupMgr(GameMgr gameMgr)
    {
        this.gameMgr = gameMgr;
        var world = gameMgr.world;
        trCanvasHome = FindCanvas(world, "CanvasHome");
        trCanvasPopupHome = FindCanvas(world, "CanvasPopupHome");
        trCanvasGameplay = FindCanvas(world, "CanvasGameplay");
        trCanvasPopupGameplay = FindCanvas(world, "CanvasPopupGameplay");
        trCanvasPopupGeneral = FindCanvas(world, "CanvasPopupGeneral");
        var loading = FindCanvas(world, "CanvasLoading");
        ObjectLoading = TransformSearch.FindRecursive(loading, "firstLoading")?.gameObject
            ?? throw new InvalidOperationException("the scene's 'CanvasLoading' has no 'firstLoading'");
        // This class only turns the cover on; it is turned off through ObjectLoading.
        ObjectLoading.SetActive(true);
        popupTextPrefab = world.resources.LoadTemplate("UI/PopupText") ?? throw new InvalidOperationException("missing template 'UI/PopupText'");
        // Only paths are recorded here. A new PopupName needs its own entry, because the methods
        // below read uiPrefabs without checking for one.
        uiPrefabs[PopupName.UIHome] = new UIInfo("UI/UIHome");
        uiPrefabs[PopupName.UIGameplay] = new UIInfo("UI/UIGameplay");
        uiPrefabs[PopupName.PopupPause] = new UIInfo("UI/PopupPause");
        uiPrefabs[PopupName.PopupRevive] = new UIInfo("UI/PopupRevive");
        uiPrefabs[PopupName.UISumary] = new UIInfo("UI/UISumary");
        uiPrefabs[PopupName.PopupSetting] = new UIInfo("UI/PopupSetting");
        uiPrefabs[PopupName.UIRank] = new UIInfo("UI/UIRank");
        uiPrefabs[PopupName.PopupRate] = new UIInfo("UI/PopupRate");
        uiPrefabs[PopupName.PopupModeplay] = new UIInfo("UI/PopupModeplay");
        uiPrefabs[PopupName.UILevelMap] = new UIInfo("UI/UILevelMap");
        uiPrefabs[PopupName.UILevelResult] = new UIInfo("UI/UILevelResult");
        uiPrefabs[PopupName.PopupConfirm] = new UIInfo("UI/PopupConfirm");
        uiPrefabs[PopupName.PopupLevelGoals] = new UIInfo("UI/PopupLevelGoals");
        uiPrefabs[PopupName.UIStats] = new UIInfo("UI/UIStats");
    }

    private static Transform FindCanvas(World world, string name) =>
        world.Find(name)?.transform ?? throw new InvalidOperationException($"the scene has no canvas '{name}'");

    /// <summary>
    /// Gives null for a value outside the five layers; ShowPopup and ShowPopupText then leave the
    /// object under the parent it has.
    /// </summary>
    public Transform? CanvasOf(CanvasType type) => type switch
    {
        CanvasType.CanvasMainHome => trCanvasHome,
        CanvasType.CanvasPopupHome => trCanvasPopupHome,
        CanvasType.CanvasGameplay => trCanvasGameplay,
        CanvasType.CanvasPopupGameplay => trCanvasPopupGameplay,
        CanvasType.CanvasPopupGeneral => trCanvasPopupGeneral,
        _ => null,
    };

    private static bool IsPopupLayer(CanvasType type) =>
        type is CanvasType.CanvasPopupHome or CanvasType.CanvasPopupGameplay or CanvasType.CanvasPopupGeneral;

    /// <summary>Shows a screen on a layer (on top, for the popup layers) and returns its instance.</summary>
    public GameObject? ShowPopup(PopupName popupname, CanvasType canvasType)
    {
        var info = uiPrefabs[popupname];
        // A loaded template is kept for later shows. A failed load leaves null, so the next show
        // tries again.
        info.uiPrefab ??= gameMgr.world.resources.LoadTemplate(info.uiResoucePath);
        if (info.uiPrefab is null)
        {
            Mylog.Log($"screen '{info.uiResoucePath}' is not available yet");
            return null;
        }
        var obj = SimplePool.Spawn(info.uiPrefab, Vector3.Zero, 0f);
        var canvas = CanvasOf(canvasType);
        if (canvas is not null)
        {
            obj.transform.SetParent(canvas, false);
            // A reused instance may already sit under this canvas, behind popups shown since;
            // moving it last brings it to the front. The two main layers keep their order.
            if (IsPopupLayer(canvasType)) obj.transform.SetAsLastSibling();
        }
        // Runs after parenting, so that scale, position and stretch apply relative to the canvas
        // and replace what an earlier use left.
        ResetLayout(obj);
        return obj;
    }

    private static void ResetLayout(GameObject obj)
    {
        obj.transform.localScale = Vector3.One;
        obj.transform.localPosition = Vector3.Zero;
        var rt = obj.GetComponent<RectTransform>() ?? obj.AddComponent<RectTransform>();
        rt.Stretch();
    }

    public void HidePopUp(PopupName popupname)
    {
        var prefab = uiPrefabs[popupname].uiPrefab;
        if (prefab is null) return;
        // Hides one instance per call: if the same screen was shown twice, the other stays up.
        var live = SimplePool.GetLastActiveobj(prefab);
        if (live is not null) SimplePool.Despawn(live);
    }

    public bool CheckPopupActive(PopupName popupname)
    {
        var prefab = uiPrefabs[popupname].uiPrefab;
        if (prefab is null) return false;
        var live = SimplePool.GetLastActiveobj(prefab);
        // Looks at the screen's own flag, so a screen under a switched-off canvas can still count
        // as active.
        return live is not null && live.activeSelf;
    }

    /// <summary>The most recently shown live instance of a screen, if any.</summary>
    public T? GetPopup<T>(PopupName popupname) where T : Component
    {
        var prefab = uiPrefabs[popupname].uiPrefab;
        // Also null when the live instance has no T component.
        return prefab is null ? null : SimplePool.GetLastActiveobj(prefab)?.GetComponent<T>();
    }

    /// <summary>
    /// Each of these four methods switches a main layer together with its popup layer and leaves
    /// the other pair alone, so changing sides takes two calls. The general popup layer is not
    /// touched by them.
    /// </summary>
    public void ActiveCanvasHome() { trCanvasHome.gameObject.SetActive(true); trCanvasPopupHome.gameObject.SetActive(true); }
    public void DeactiveCanvasHome() { trCanvasHome.gameObject.SetActive(false); trCanvasPopupHome.gameObject.SetActive(false); }
    public void ActiveCanvasGameplay() { trCanvasGameplay.gameObject.SetActive(true); trCanvasPopupGameplay.gameObject.SetActive(true); }
    public void DeactiveCanvasGameplay() { trCanvasGameplay.gameObject.SetActive(false); trCanvasPopupGameplay.gameObject.SetActive(false); }

    /// <summary>A short message that goes away by itself after 1.5 s of wall-clock time, longer for a long one.</summary>
    public void ShowPopupText(string content, CanvasType canvasType)
    {
        // Each call spawns its own instance, so several toasts can be up at once, each with its
        // own delay.
        var obj = SimplePool.Spawn(popupTextPrefab, Vector3.Zero, 0f);
        var canvas = CanvasOf(canvasType);
        if (canvas is not null) obj.transform.SetParent(canvas, false);
        ResetLayout(obj);
        obj.GetComponent<PopupText>()?.SetText(content);
        gameMgr.DelayAction(PopupText.SecondsFor(content), () =>
        {
            // The toast may have been put away before the delay ran out; the check avoids
            // despawning an inactive object.
            if (obj.activeSelf) SimplePool.Despawn(obj);
        });
    }
}
