/*
 * Sets the contract Admob drives: subscribe to the events, call LoadAd, check IsLoaded, then Show,
 * and Destroy before replacing.
 */
namespace Plankora;

/// <summary>A full-screen ad shown between games.</summary>
public interface IInterstitialAd
{
    event Action? OnAdLoaded;
    event Action<string>? OnAdFailedToLoad;
    event Action? OnAdOpening;
    event Action? OnAdClosed;
    event Action? OnAdLeavingApplication;

    void LoadAd(AdRequest request);
    bool IsLoaded();
    void Show();
    void Destroy();
}
