namespace Plankora;

/// <summary>
/// What the game needs from an ad network's SDK, and nothing more. Calls come from the main thread; the ad
/// objects' events may fire on any thread, so listeners hand them to the main thread themselves.
/// </summary>
public interface IAdSdk
{
    /// <summary>Whether the app should pause while a full-screen ad covers it (honoured only on some phones).</summary>
    void SetAppPauseOnFullScreenAd(bool pause);

    void Initialize(string appId);

    /// <summary>A banner docked to an edge of the screen.</summary>
    IBannerAd CreateBanner(string unitId, AdSize size, AdPosition position);

    /// <summary>A banner at (x, y) in density-independent units from the top-left corner of the screen.</summary>
    IBannerAd CreateBanner(string unitId, AdSize size, int x, int y);

    IInterstitialAd CreateInterstitial(string unitId);

    IRewardedAd CreateRewarded(string unitId);
}
