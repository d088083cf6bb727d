namespace Plankora;

/// <summary>What every ad network adapter offers the facade; the bodies here do nothing.</summary>
public class BaseAds
{
    /// <summary>Runs when the player earns the reward of the rewarded video being shown.</summary>
    public Action? callbackRewardvideoDone;

    /// <summary>Runs when the interstitial being shown closes.</summary>
    public Action? callbackInterstitialClose;

    public virtual void Init() { }
    public virtual void RequestBanner(AdditionAdsType type) { }
    public virtual void RequestInterstitial(AdditionAdsType type) { }
    public virtual void RequestRewardvideo(AdditionAdsType type) { }
    public virtual void ShowBanner(AdditionAdsType type) { }
    public virtual void HideBanner(AdditionAdsType type) { }
    public virtual IBannerAd? GetBanner(AdditionAdsType type) => null;
    public virtual void ShowInterstitial(AdditionAdsType type, Action? callback) { }
    public virtual void ShowRewardvideo(AdditionAdsType type, Action? callback) { }
    public virtual bool IsBannerLoaded(AdditionAdsType type) => false;
    public virtual bool IsInterstitialLoaded(AdditionAdsType type) => false;
    public virtual bool IsRewardVideoLoaded(AdditionAdsType type) => false;
}
