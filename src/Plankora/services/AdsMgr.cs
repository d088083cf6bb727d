using Plankora.Engine;

namespace Plankora;

/// <summary>
/// Ads facade. No ad network is wired into this build yet, so nothing ever loads: banners stay hidden,
/// interstitials report not loaded and a requested one simply lets the flow go on.
/// </summary>
public sealed class AdsMgr(GameMgr gameMgr)
{
    public readonly GameMgr gameMgr = gameMgr;
    public bool isInitialized { get; private set; }
    public readonly HashSet<AdditionAdsType> bannersShown = new();

    public void InitAds()
    {
        if (isInitialized) return;
        isInitialized = true;
        Mylog.Log("ads: no ad network in this build");
    }

    public bool IsInterstitialLoaded(AdditionAdsType placement) => false;
    public bool IsRewardVideoLoaded() => false;
    public bool IsBannerLoaded(AdditionAdsType placement) => false;

    /// <summary>The banner of a placement; only asked for once it reports loaded.</summary>
    public BannerView GetBanner(AdditionAdsType placement) => throw new InvalidOperationException($"no banner is loaded for {placement}");

    /// <summary>Remembers which banner placements the game wants up; none can show without a network.</summary>
    public void ShowBanner(AdditionAdsType placement) => bannersShown.Add(placement);
    public void HideBanner(AdditionAdsType placement) => bannersShown.Remove(placement);

    /// <summary>Asks for an ad; with none available the completion runs at once so the flow continues.</summary>
    public void ShowAds(AdsType type, AdditionAdsType placement, Action? onDone = null) => onDone?.Invoke();
}
