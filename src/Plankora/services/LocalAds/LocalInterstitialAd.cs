/*
 * Tracks an interstitial through load, show and close, while the network's overlay displays it.
 * LoadAd sets _loaded, Show spends it and hands the ad to the overlay, and the overlay calls
 * Closed once it has hidden the card.
 */
namespace Plankora;

/// <summary>A full-screen card of the local network, closed with its close button.</summary>
public sealed class LocalInterstitialAd : LocalAd, IInterstitialAd
{
    internal LocalInterstitialAd(LocalAdNetwork network, string unitId)
        : base(network, unitId)
    {
    }

#pragma warning disable CS0067 // the game's own promos never take the player out of the game
    public event Action? OnAdLeavingApplication;
#pragma warning restore CS0067

    public bool isDestroyed { get; private set; }
    public bool isShowing { get; private set; }
    private bool _loaded;

    public void LoadAd(AdRequest request)
    {
        if (isDestroyed) return;
        // The first delegate is the condition for accepting the card: an ad destroyed in the
        // meantime does not become loaded.
        RequestCard(() => !isDestroyed, () => _loaded = true);
    }

    public bool IsLoaded() => _loaded && !isDestroyed;

    public void Show()
    {
        if (!IsLoaded() || isShowing) return;
        // One show per load.
        _loaded = false;
        // Set before the opening event, so a handler that calls Show again is turned away by the
        // check above.
        isShowing = true;
        network.interstitialsShown++;
        network.overlay.ShowInterstitial(this);
        RaiseOpening();
    }

    /// <summary>The close button was pressed.</summary>
    internal void Closed()
    {
        // Keeps the closed event to one per show.
        if (!isShowing) return;
        isShowing = false;
        RaiseClosed();
    }

    public void Destroy()
    {
        isDestroyed = true;
        _loaded = false;
    }
}
