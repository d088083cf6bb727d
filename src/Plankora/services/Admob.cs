/*
 * Keeps banners, interstitials and rewarded videos in maps keyed by placement and turns the game's
 * request, show and hide calls into calls on them. Init must run first, because the request
 * methods return while there is no SDK and the show methods find nothing in empty maps. A request
 * creates an ad, wires its events and starts the load; a later show stores the caller's callback
 * and opens the ad. The SDK's events then come back through OnMain to the handlers, which update
 * the flags, run the stored callback and request the next full-screen ad.
 */
using Plankora.Engine;

namespace Plankora;

/// <summary>
/// The adapter for our one ad network. One ad object per kind and placement; banners are marked once they
/// have loaded; full-screen ads reload after they close. The SDK may fire its events on any thread, so every
/// handler is posted to the main thread before it runs.
/// </summary>
public sealed class Admob : BaseAds
{
    /// <summary>
    /// Game calls and event handlers share these maps without a lock, which works only while both
    /// stay on the main thread.
    /// </summary>
    public readonly EnumMap<AdditionAdsType, IBannerAd> bannerView = new();
    public readonly EnumMap<AdditionAdsType, IInterstitialAd> interstitial = new();
    public readonly EnumMap<AdditionAdsType, IRewardedAd> rewardedAd = new();
    /// <summary>
    /// Set when an interstitial is shown, so that the closed handler, which gets no argument, knows
    /// which placement to reload.
    /// </summary>
    public AdditionAdsType lastInterTypeShow;
    public AdditionAdsType lastRewardTypeShow;
    /// <summary>
    /// This class only ever stores true here, so the presence of a key already means that a banner
    /// of that placement has loaded.
    /// </summary>
    public readonly EnumMap<AdditionAdsType, bool> dictBannerLoaded = new();

    /// <summary>An interstitial or rewarded video covers the game (from its show until its closed event).</summary>
    public bool isFullScreenAdOpen { get; private set; }

    private readonly GameMgr _gameMgr;
    /// <summary>
    /// Held as a factory so that constructing this adapter creates no SDK; Init calls it.
    /// </summary>
    private readonly Func<IAdSdk> _createSdk;
    private IAdSdk? _sdk;

    public Admob(GameMgr gameMgr, Func<IAdSdk> createSdk)
    {
        _gameMgr = gameMgr;
        _createSdk = createSdk;
    }

    /// <summary>The SDK once <see cref="Init"/> has run.</summary>
    public IAdSdk? sdk => _sdk;

    /// <summary>
    /// Read through the game manager on each use rather than copied, as are the world and the
    /// remove-ads flag, so a purchase counts from the next request on.
    /// </summary>
    private AdSettings settings => _gameMgr.context.ads;
    private World world => _gameMgr.world;
    private bool removeAds => _gameMgr.prefsMgr.RemoveAds;

    public override void Init()
    {
        // The SDK must be assigned before the requests below, which return early while it is null.
        // A repeated call keeps the same SDK but initializes it and requests the ads again.
        _sdk ??= _createSdk();
        _sdk.SetAppPauseOnFullScreenAd(true);
        _sdk.Initialize(settings.appId);
        RequestBanner(AdditionAdsType.General);
        RequestBanner(AdditionAdsType.BannerPauseGame);
        // Only the General placement is preloaded for full-screen ads; another placement has
        // nothing to show until it is requested.
        RequestInterstitial(AdditionAdsType.General);
        RequestRewardvideo(AdditionAdsType.General);
    }

    /// <summary>Height in pixels a loaded banner takes on the screen as it is now; 0 before it loads.</summary>
    public float LoadedBannerPixels(AdditionAdsType type) =>
        dictBannerLoaded.GetValueOrDefault(type) && bannerView.TryGetValue(type, out var banner) ? banner.GetHeightInPixels() : 0f;

    public string GetIdBanner() => settings.bannerId;
    public string GetIdBannerPauseGame() => settings.bannerPauseGameId;
    public string GetIdInterstitial() => settings.interstitialId;
    public string GetIdRewardVideo() => settings.rewardVideoId;

    /// <summary>
    /// Only banners have an id per placement: Banner with BannerPauseGame gives the pause banner's
    /// id, while Interstitial gives the same id for either placement.
    /// </summary>
    public string UnitId(AdsType kind, AdditionAdsType type) => kind switch
    {
        AdsType.Banner => type switch
        {
            AdditionAdsType.General => GetIdBanner(),
            AdditionAdsType.BannerPauseGame => GetIdBannerPauseGame(),
            _ => "unused",
        },
        AdsType.Interstitial => GetIdInterstitial(),
        _ => GetIdRewardVideo(),
    };

    public static AdRequest CreateAdRequest() => new("game");

    /// <summary>Runs an SDK event's handler on the main thread, whichever thread the SDK used.</summary>
    private Action OnMain(Action handler) => () => world.Post(handler);

    /// <summary>
    /// The lambda captures the message along with the handler, so the text is still there when the
    /// posted call runs later.
    /// </summary>
    private Action<string> OnMain(Action<string> handler) => message => world.Post(() => handler(message));

    public override void RequestBanner(AdditionAdsType type)
    {
        // Checked before anything is created, so a player who removed ads causes no banner load.
        if (removeAds || _sdk is null) return;
        // The old banner is destroyed first, so that two banners of one placement are not on
        // screen together.
        if (bannerView.TryGetValue(type, out var old)) old.Destroy();
        IBannerAd banner;
        switch (type)
        {
            case AdditionAdsType.General:
                banner = _sdk.CreateBanner(UnitId(AdsType.Banner, type), AdSize.AnchoredAdaptiveFullWidth, AdPosition.Bottom);
                // The loaded handler differs by placement, since each has its own rule for hiding;
                // the other events are wired once below for both.
                banner.OnAdLoaded += OnMain(HandleGeneralBannerLoaded);
                break;
            case AdditionAdsType.BannerPauseGame:
                // Far below the screen until a popup places it.
                banner = _sdk.CreateBanner(UnitId(AdsType.Banner, type), AdSize.MediumRectangle, 0, 5000);
                banner.OnAdLoaded += OnMain(HandlePauseBannerLoaded);
                break;
            default:
                return;
        }
        bannerView[type] = banner;
        banner.OnAdFailedToLoad += OnMain(HandleAdFailedToLoad);
        banner.OnAdOpening += OnMain(HandleAdOpened);
        banner.OnAdClosed += OnMain(HandleAdClosed);
        banner.OnAdLeavingApplication += OnMain(HandleAdLeftApplication);
        // Loading starts only after the banner is stored and its events are wired, so an event
        // fired during the call still finds its handler.
        banner.LoadAd(CreateAdRequest());
    }

    private void HandleGeneralBannerLoaded()
    {
        // The flag has to be set before hiding, because HideBanner ignores a placement that is not
        // marked as loaded.
        dictBannerLoaded[AdditionAdsType.General] = true;
        // The network shows a banner as soon as it loads, so one that arrives in the Loading or
        // Home scene must be hidden; in other scenes it stays visible.
        if (_gameMgr.generalVariables.currentScene is SceneType.Loading or SceneType.Home) HideBanner(AdditionAdsType.General);
    }

    private void HandlePauseBannerLoaded()
    {
        dictBannerLoaded[AdditionAdsType.BannerPauseGame] = true;
        // Hidden in every scene, so this banner appears only after a ShowBanner call.
        HideBanner(AdditionAdsType.BannerPauseGame);
    }

    public override void RequestInterstitial(AdditionAdsType type)
    {
        if (removeAds || _sdk is null) return;
        // Removes the entry and destroys the ad in one step, so a placement holds at most one
        // interstitial.
        if (interstitial.Remove(type, out var old)) old.Destroy();
        var ad = _sdk.CreateInterstitial(GetIdInterstitial());
        interstitial[type] = ad;
        ad.OnAdLoaded += OnMain(HandleInterstitialLoaded);
        ad.OnAdFailedToLoad += OnMain(HandleInterstitialFailedToLoad);
        ad.OnAdOpening += OnMain(HandleInterstitialOpened);
        ad.OnAdClosed += OnMain(HandleInterstitialClosed);
        ad.OnAdLeavingApplication += OnMain(HandleInterstitialLeftApplication);
        ad.LoadAd(CreateAdRequest());
    }

    public override void RequestRewardvideo(AdditionAdsType type)
    {
        // Unlike the other two requests, this one does not check remove-ads, so rewarded videos
        // keep loading after the purchase.
        if (_sdk is null) return;
        // Rewarded ads are dropped, not destroyed.
        rewardedAd.Remove(type);
        var ad = _sdk.CreateRewarded(GetIdRewardVideo());
        rewardedAd[type] = ad;
        ad.OnAdLoaded += OnMain(HandleRewardedAdLoaded);
        ad.OnAdFailedToLoad += OnMain(HandleRewardedAdFailedToLoad);
        ad.OnAdOpening += OnMain(HandleRewardedAdOpening);
        ad.OnAdFailedToShow += OnMain(HandleRewardedAdFailedToShow);
        ad.OnUserEarnedReward += OnMain(HandleUserEarnedReward);
        ad.OnAdClosed += OnMain(HandleRewardedAdClosed);
        ad.LoadAd(CreateAdRequest());
    }

    public override void ShowBanner(AdditionAdsType type)
    {
        if (dictBannerLoaded.ContainsKey(type) && bannerView.TryGetValue(type, out var b)) b.Show();
    }

    public override void HideBanner(AdditionAdsType type)
    {
        if (dictBannerLoaded.ContainsKey(type) && bannerView.TryGetValue(type, out var b)) b.Hide();
    }

    /// <summary>
    /// Gives null until the banner has loaded, so callers must handle a missing banner.
    /// </summary>
    public override IBannerAd? GetBanner(AdditionAdsType type) =>
        dictBannerLoaded.ContainsKey(type) && bannerView.TryGetValue(type, out var b) ? b : null;

    public override bool IsBannerLoaded(AdditionAdsType type) => dictBannerLoaded.ContainsKey(type);

    public override void ShowInterstitial(AdditionAdsType type, Action? callback)
    {
        if (interstitial.TryGetValue(type, out var ad) && ad.IsLoaded())
        {
            // The callback and the open flag are set before Show, so both are in place when the
            // ad's events arrive.
            callbackInterstitialClose = callback;
            isFullScreenAdOpen = true;
            ad.Show();
            lastInterTypeShow = type;
            return;
        }
        // With no ad ready, the passed callback is dropped without being run and any earlier one
        // is cleared, so callers cannot count on it to continue the game.
        callbackInterstitialClose = null;
    }

    public override void ShowRewardvideo(AdditionAdsType type, Action? callback)
    {
        if (rewardedAd.TryGetValue(type, out var ad) && ad.IsLoaded())
        {
            // Kept for the earned-reward event, not for closing: a video closed without that event
            // runs no callback.
            callbackRewardvideoDone = callback;
            isFullScreenAdOpen = true;
            ad.Show();
            lastRewardTypeShow = type;
            return;
        }
        callbackRewardvideoDone = null;
        Mylog.Log("Rewarded ad is not ready yet");
    }

    public override bool IsInterstitialLoaded(AdditionAdsType type) => interstitial.TryGetValue(type, out var ad) && ad.IsLoaded();

    public override bool IsRewardVideoLoaded(AdditionAdsType type) => rewardedAd.TryGetValue(type, out var ad) && ad.IsLoaded();

    // ---- SDK events, on the main thread ----

    private static void HandleAdFailedToLoad(string message) => Mylog.Log("HandleFailedToReceiveAd event received with message: " + message);
    private static void HandleAdOpened() => Mylog.Log("HandleAdOpened event received");
    private static void HandleAdClosed() => Mylog.Log("HandleAdClosed event received");
    private static void HandleAdLeftApplication() => Mylog.Log("HandleAdLeftApplication event received");
    private static void HandleInterstitialLoaded() => Mylog.Log("HandleInterstitialLoaded event received");
    private static void HandleInterstitialFailedToLoad(string message) => Mylog.Log("HandleInterstitialFailedToLoad event received with message: " + message);
    private static void HandleInterstitialOpened() => Mylog.Log("HandleInterstitialOpened event received");

    private void HandleInterstitialClosed()
    {
        Mylog.Log("HandleInterstitialClosed event received");
        isFullScreenAdOpen = false;
        // Runs before the reload, while the closed ad is still in the map.
        callbackInterstitialClose?.Invoke();
        // Requests a fresh ad for the placement just shown; this loads nothing if remove-ads has
        // been bought meanwhile.
        RequestInterstitial(lastInterTypeShow);
    }

    private static void HandleInterstitialLeftApplication() => Mylog.Log("HandleInterstitialLeftApplication event received");
    private static void HandleRewardedAdLoaded() => Mylog.Log("HandleRewardedAdLoaded event received");
    private static void HandleRewardedAdFailedToLoad(string message) => Mylog.Log("HandleRewardedAdFailedToLoad event received with message: " + message);
    private static void HandleRewardedAdOpening() => Mylog.Log("HandleRewardedAdOpening event received");
    private void HandleRewardedAdFailedToShow(string message)
    {
        // Cleared here too, so the game does not go on counting as covered by a video that failed
        // to appear.
        isFullScreenAdOpen = false;
        Mylog.Log("HandleRewardedAdFailedToShow event received with message: " + message);
    }

    private void HandleRewardedAdClosed()
    {
        isFullScreenAdOpen = false;
        // Replaces the used video with a newly loading one, so IsRewardVideoLoaded depends on the
        // new ad from here on.
        RequestRewardvideo(lastRewardTypeShow);
        Mylog.Log("HandleRewardedAdClosed event received");
    }

    /// <summary>
    /// Leaves the open flag alone, since the video still covers the game until its closed event.
    /// </summary>
    private void HandleUserEarnedReward() => callbackRewardvideoDone?.Invoke();
}
