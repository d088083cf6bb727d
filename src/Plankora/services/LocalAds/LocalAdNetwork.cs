using System.Numerics;
using Plankora.Engine;

namespace Plankora;

/// <summary>
/// The desktop's ad network: "loads" ads after a wall-clock delay, fills a share of the requests, and shows
/// them in the window as the game's own promo cards. Its API is called on the main thread; its events are
/// raised on its callback thread, as a phone SDK raises them on its own.
/// </summary>
public sealed class LocalAdNetwork : IAdSdk
{
    public const string NoFillMessage = "No fill";
    public const string NotInitializedMessage = "The ad network is not initialised";

    private readonly Random _random;
    private int _nextCreative;
    private LocalAdOverlay? _overlay;

    public LocalAdNetwork(World world, AdSettings settings, IHouseAdMoment? moment = null)
    {
        this.world = world;
        this.settings = settings;
        this.moment = moment ?? HouseAdMoment.Any;
        _random = new Random(world.random.Next());
        callbacks = new AdCallbackQueue(Mylog.Log);
    }

    public World world { get; }

    /// <summary>What the game is doing, so that a card fits the moment it is shown in.</summary>
    public IHouseAdMoment moment { get; }
    public AdSettings settings { get; }
    public AdCallbackQueue callbacks { get; }
    public string? appId { get; private set; }
    public bool pauseOnFullScreenAd { get; private set; }

    /// <summary>How many times each kind of ad came on screen.</summary>
    public int bannersShown { get; internal set; }
    public int interstitialsShown { get; internal set; }
    public int rewardedShown { get; internal set; }

    /// <summary>The window layer the ads are drawn on; made on initialisation.</summary>
    public LocalAdOverlay overlay => _overlay ?? throw new InvalidOperationException(NotInitializedMessage);

    public bool isInitialized => _overlay is not null;

    public void SetAppPauseOnFullScreenAd(bool pause) => pauseOnFullScreenAd = pause;

    public void Initialize(string appId)
    {
        this.appId = appId;
        _overlay ??= LocalAdViews.BuildOverlay(this);
        Mylog.Log($"ad network: local network ready for app '{appId}' (load {settings.loadDelay:0.##} s, fill {settings.fill:0.##})");
    }

    public IBannerAd CreateBanner(string unitId, AdSize size, AdPosition position) => new LocalBannerAd(this, unitId, size, null);

    public IBannerAd CreateBanner(string unitId, AdSize size, int x, int y) => new LocalBannerAd(this, unitId, size, (x, y));

    public IInterstitialAd CreateInterstitial(string unitId) => new LocalInterstitialAd(this, unitId);

    public IRewardedAd CreateRewarded(string unitId) => new LocalRewardedAd(this, unitId);

    /// <summary>Finishes a load after the delay: the answer is whether the request was filled, or an error message.</summary>
    internal void Load(Action<AdCreative?, string?> done)
    {
        if (!isInitialized)
        {
            done(null, NotInitializedMessage);
            return;
        }
        world.clock.Delay(settings.loadDelay, () =>
        {
            // NextDouble is below 1, so a fill of 1 fills every request and 0 none.
            if (_random.NextDouble() < settings.fill) done(NextCreative(), null);
            else done(null, NoFillMessage);
        });
    }

    private AdCreative NextCreative()
    {
        var all = AdCreative.All;
        var c = all[_nextCreative % all.Count];
        _nextCreative++;
        return c;
    }

    /// <summary><paramref name="c"/> when it fits the moment, else the next card in the rotation that does.</summary>
    public AdCreative Fitting(AdCreative? c)
    {
        if (c is not null && moment.Fits(c)) return c;
        var all = AdCreative.All;
        for (var i = 0; i < all.Count; i++)
        {
            var next = NextCreative();
            if (moment.Fits(next)) return next;
        }
        return c ?? all[0];
    }

    /// <summary>Width of the banner in a wide window, in density-independent units.</summary>
    public const float WideBannerDp = 640f;

    /// <summary>Pixels per density-independent unit.</summary>
    public float pixelsPerDp => Math.Max(1f, world.platform.Dpi) / 160f;

    /// <summary>A banner's size in pixels for the window as it is now.</summary>
    public Vector2 BannerPixels(AdSize size)
    {
        var k = pixelsPerDp;
        if (size == AdSize.MediumRectangle) return new Vector2(300f * k, 250f * k);
        // The adaptive banner: full width, 15 % of the width in height within the usual 50..90 units. A window
        // wider than tall keeps it to a fixed width in the middle, so it does not stretch across a monitor.
        var width = world.screenWidth > world.screenHeight ? Math.Min(world.screenWidth, MathF.Round(WideBannerDp * k)) : world.screenWidth;
        var widthDp = width / k;
        var heightDp = Math.Clamp(MathF.Round(widthDp * 0.15f), 50f, 90f);
        return new Vector2(width, MathF.Round(heightDp * k));
    }
}
