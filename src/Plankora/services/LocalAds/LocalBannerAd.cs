namespace Plankora;

/// <summary>A banner of the local network: visible from the moment it loads until hidden.</summary>
public sealed class LocalBannerAd : IBannerAd
{
    private readonly LocalAdNetwork _network;
    private int _loadSerial;

    internal LocalBannerAd(LocalAdNetwork network, string unitId, AdSize size, (int x, int y)? position)
    {
        _network = network;
        this.unitId = unitId;
        this.size = size;
        this.position = position;
    }

    public event Action? OnAdLoaded;
    public event Action<string>? OnAdFailedToLoad;
    public event Action? OnAdOpening;
    public event Action? OnAdClosed;
#pragma warning disable CS0067 // the game's own promos never take the player out of the game
    public event Action? OnAdLeavingApplication;
#pragma warning restore CS0067

    public string unitId { get; }
    public AdSize size { get; }

    /// <summary>Top-left corner in density-independent units, or none for the banner docked at the bottom.</summary>
    public (int x, int y)? position { get; private set; }

    public bool isLoaded { get; private set; }
    public bool isVisible { get; private set; }
    public bool isDestroyed { get; private set; }
    public AdCreative? creative { get; private set; }

    public void LoadAd(AdRequest request)
    {
        if (isDestroyed) return;
        var serial = ++_loadSerial;
        _network.Load((card, error) =>
        {
            if (isDestroyed || serial != _loadSerial) return;
            if (card is null)
            {
                _network.callbacks.Raise(OnAdFailedToLoad, error!);
                return;
            }
            creative = card;
            isLoaded = true;
            _network.overlay.Attach(this);
            SetVisible(true);
            _network.callbacks.Raise(OnAdLoaded);
        });
    }

    public void Show()
    {
        if (isLoaded && !isDestroyed) SetVisible(true);
    }

    public void Hide() => SetVisible(false);

    private void SetVisible(bool visible)
    {
        if (visible && !isVisible) _network.bannersShown++;
        isVisible = visible;
        if (isLoaded) _network.overlay.Refresh(this);
    }

    public void Destroy()
    {
        if (isDestroyed) return;
        isDestroyed = true;
        isVisible = false;
        if (_network.isInitialized) _network.overlay.Detach(this);
    }

    public float GetHeightInPixels() => _network.BannerPixels(size).Y;

    public float GetWidthInPixels() => _network.BannerPixels(size).X;

    public void SetPosition(int x, int y)
    {
        position = (x, y);
        if (isLoaded && !isDestroyed) _network.overlay.Refresh(this);
    }

    /// <summary>
    /// The player clicked the banner. The promo is the game's own, so nothing leaves the game: the ad opens and
    /// closes at once (a phone network's banner would leave the application here).
    /// </summary>
    internal void Clicked()
    {
        _network.callbacks.Raise(OnAdOpening);
        _network.callbacks.Raise(OnAdClosed);
    }
}
