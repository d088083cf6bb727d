using System.Numerics;
using Plankora.Engine;

namespace Plankora;

/// <summary>
/// Base of every screen and popup. Wiring order: when first created, find children and hook the click
/// sound (<see cref="GetAllComponents"/>), then attach button handlers (<see cref="SetUIEvents"/>); one step
/// later, on the first frame, subscribe to game events (<see cref="AddDelegateEvent"/>); unsubscribe only
/// when destroyed. Screens are pooled, so a hidden screen stays subscribed.
/// </summary>
public abstract class BaseUI : Component
{
    public RectTransform? rectContent;
    public float heightPopup;
    public float roofAnchorPosY;
    public float canvasHeight = GameWindow.ReferenceHeight;

    protected static GameMgr gameMgr => GameMgr.instance ?? throw new InvalidOperationException("the hub is not running");

    protected override void Awake()
    {
        gameObject.dontDestroyOnLoad = true;
        GetAllComponents();
        SetUIEvents();
    }

    protected override void Start() => AddDelegateEvent();

    protected override void OnDestroy() => RemoveDelegateEvent();

    public virtual void GetAllComponents()
    {
        var buttons = new List<Button>();
        gameObject.GetComponentsInChildren(buttons);
        foreach (var b in buttons)
            if (b.gameObject.activeInHierarchy) b.AddListener(PlayClick);

        rectContent = TransformSearch.FindRecursive(transform, UINames.Content)?.gameObject.GetComponent<RectTransform>();
        var floor = transform.Find("floor")?.gameObject.GetComponent<RectTransform>();
        if (floor is null) return;
        var roof = transform.Find("roof")?.gameObject.GetComponent<RectTransform>();
        var r = roof?.anchoredPosition.Y ?? 0f;
        heightPopup = r - floor.anchoredPosition.Y;
        roofAnchorPosY = r;
    }

    private static void PlayClick() => gameMgr.audioMgr.PlaySound(AudioConfig.Sound_buttonTick, true);

    public virtual void SetUIEvents() { }
    public virtual void AddDelegateEvent() { }
    public virtual void RemoveDelegateEvent() { }

    /// <summary>Centres the popup and the pause-game banner together, popup above banner.</summary>
    public void MoveUpContent()
    {
        if (rectContent is null) return;
        var admob = gameMgr.adsMgr.admob;
        if (!admob.IsBannerLoaded(AdditionAdsType.BannerPauseGame) || admob.GetBanner(AdditionAdsType.BannerPauseGame) is not { } banner)
        {
            rectContent.anchoredPosition = Vector2.Zero;
            return;
        }
        var layout = ComputeBannerLayout(world.screenWidth, world.screenHeight, world.platform.Dpi, banner.GetHeightInPixels(), banner.GetWidthInPixels(), heightPopup, canvasHeight, roofAnchorPosY);
        banner.SetPosition(layout.bannerX, layout.bannerY);
        rectContent.anchoredPosition = new Vector2(0f, layout.contentY);
    }

    /// <summary>Where the banner goes (density-independent units from the top-left) and where the content moves.</summary>
    public static (int bannerX, int bannerY, float contentY) ComputeBannerLayout(
        float screenW, float screenH, float dpi, float bannerH, float bannerW, float heightPopup, float canvasHeight, float roofAnchorPosY)
    {
        var p = heightPopup / canvasHeight * screenH;
        var m = (screenH - p - bannerH - GameConfig.SpacingBannerToPopup) * 0.5f;
        var x = (int)MathF.Round((screenW - bannerW) * 0.5f * 160f / dpi, MidpointRounding.ToEven);
        var y = (int)MathF.Round((screenH - bannerH - m) * 160f / dpi, MidpointRounding.ToEven);
        var contentY = canvasHeight * 0.5f - m / screenH * canvasHeight - roofAnchorPosY;
        return (x, y, contentY);
    }
}
