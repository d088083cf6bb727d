namespace Plankora;

/// <summary>A full-screen card of the local network, closed with its close button.</summary>
public sealed class LocalInterstitialAd : IInterstitialAd
{
    private readonly LocalAdNetwork _network;

    internal LocalInterstitialAd(LocalAdNetwork network, string unitId)
    {
        _network = network;
        this.unitId = unitId;
    }

    public event Action? OnAdLoaded;
    public event Action<string>? OnAdFailedToLoad;
    public event Action? OnAdOpening;
    public event Action? OnAdClosed;
#pragma warning disable CS0067 // the game's own promos never take the player out of the game
    public event Action? OnAdLeavingApplication;
#pragma warning restore CS0067

    public string unitId { get; }
    public bool isDestroyed { get; private set; }
    public bool isShowing { get; private set; }
    public AdCreative? creative { get; private set; }
    private bool _loaded;

    public void LoadAd(AdRequest request)
    {
        if (isDestroyed) return;
        _network.Load((card, error) =>
        {
            if (isDestroyed) return;
            if (card is null)
            {
                _network.callbacks.Raise(OnAdFailedToLoad, error!);
                return;
            }
            creative = card;
            _loaded = true;
            _network.callbacks.Raise(OnAdLoaded);
        });
    }

    public bool IsLoaded() => _loaded && !isDestroyed;

    public void Show()
    {
        if (!IsLoaded() || isShowing) return;
        // One show per load.
        _loaded = false;
        isShowing = true;
        _network.interstitialsShown++;
        _network.overlay.ShowInterstitial(this);
        _network.callbacks.Raise(OnAdOpening);
    }

    /// <summary>The close button was pressed.</summary>
    internal void Closed()
    {
        if (!isShowing) return;
        isShowing = false;
        _network.callbacks.Raise(OnAdClosed);
    }

    public void Destroy()
    {
        isDestroyed = true;
        _loaded = false;
    }
}
