namespace Plankora;

/// <summary>
/// The ads facade: every part of the game asks for ads here, naming the network, the kind and the placement.
/// Banners and interstitials respect the player's remove-ads purchase; rewarded videos are the player's choice
/// and always show.
/// </summary>
public sealed class AdsMgr
{
    public readonly GameMgr gameMgr;
    public readonly Admob admob;

    public AdsMgr(GameMgr gameMgr)
    {
        this.gameMgr = gameMgr;
        admob = new Admob(gameMgr, () => new LocalAdNetwork(gameMgr.world, gameMgr.context.ads, new HouseAdMoment(gameMgr)));
        pacing = new AdPacing(gameMgr);
    }

    public readonly AdPacing pacing;

    public bool isInitialized { get; private set; }

    /// <summary>Height in pixels of the bottom banner play shows once it has loaded; 0 without ads.</summary>
    public float GameplayBannerPixels() => gameMgr.prefsMgr.RemoveAds ? 0f : admob.LoadedBannerPixels(AdditionAdsType.General);

    public void InitAds(AdsNetwork network = AdsNetwork.Admob)
    {
        // The network is initialised once a run.
        if (network != AdsNetwork.Admob || isInitialized) return;
        isInitialized = true;
        admob.Init();
    }

    public void RequestAds(AdsNetwork network, AdsType type, AdditionAdsType placement)
    {
        if (network != AdsNetwork.Admob) return;
        switch (type)
        {
            case AdsType.Banner: admob.RequestBanner(placement); break;
            case AdsType.Interstitial: admob.RequestInterstitial(placement); break;
            case AdsType.RewardVideo: admob.RequestRewardvideo(placement); break;
        }
    }

    public void ShowAds(AdsNetwork network, AdsType type, AdditionAdsType placement, Action? callbackReward = null)
    {
        if (network != AdsNetwork.Admob) return;
        switch (type)
        {
            case AdsType.Banner:
                if (!gameMgr.prefsMgr.RemoveAds) admob.ShowBanner(placement);
                break;
            case AdsType.Interstitial:
                if (gameMgr.prefsMgr.RemoveAds) break;
                // Decided once the frame's moves are done, when it is known where the player is going.
                gameMgr.WaitEndOfFrame(() => ShowPacedInterstitial(placement, callbackReward));
                break;
            case AdsType.RewardVideo:
                admob.ShowRewardvideo(placement, callbackReward);
                break;
        }
    }

    private void ShowPacedInterstitial(AdditionAdsType placement, Action? closed)
    {
        if (admob.isFullScreenAdOpen) return;
        if (pacing.RefusalNow() is { } why)
        {
            Mylog.Log("interstitial skipped: " + why);
            return;
        }
        admob.ShowInterstitial(placement, closed);
        if (admob.isFullScreenAdOpen) pacing.InterstitialShown();
    }

    /// <summary>The one network the game uses.</summary>
    public void ShowAds(AdsType type, AdditionAdsType placement, Action? callbackReward = null) =>
        ShowAds(AdsNetwork.Admob, type, placement, callbackReward);

    public void ShowBanner(AdditionAdsType placement) => ShowAds(AdsNetwork.Admob, AdsType.Banner, placement);

    public void HideBanner(AdditionAdsType placement) => admob.HideBanner(placement);

    public IBannerAd? GetBanner(AdditionAdsType placement) => admob.GetBanner(placement);

    public bool CheckAdsLoaded(AdsNetwork network, AdsType type, AdditionAdsType placement)
    {
        if (network != AdsNetwork.Admob) return false;
        return type switch
        {
            AdsType.Banner => admob.IsBannerLoaded(placement),
            AdsType.Interstitial => admob.IsInterstitialLoaded(placement),
            AdsType.RewardVideo => admob.IsRewardVideoLoaded(placement),
            _ => false,
        };
    }

    public bool IsBannerLoaded(AdditionAdsType placement) => CheckAdsLoaded(AdsNetwork.Admob, AdsType.Banner, placement);

    public bool IsInterstitialLoaded(AdditionAdsType placement) => CheckAdsLoaded(AdsNetwork.Admob, AdsType.Interstitial, placement);
}
