namespace Plankora;

/// <summary>A banner of the local network: visible from the moment it loads until hidden.</summary>
public sealed class LocalBannerAd : LocalAd, IBannerAd
{
    private int _loadSerial;

    internal LocalBannerAd(LocalAdNetwork network, string unitId, AdSize size, (int x, int y)? position)
        : base(network, unitId)
    {
        this.size = size;
        this.position = position;
    }

#pragma warning disable CS0067 // the game's own promos never take the player out of the game
    public event Action? OnAdLeavingApplication;
#pragma warning restore CS0067

    public AdSize size { get; }

    /// <summary>Top-left corner in density-independent units, or none for the banner docked at the bottom.</summary>
    public (int x, int y)? position { get; private set; }

    public bool isLoaded { get; private set; }
    public bool isVisible { get; private set; }
    public bool isDestroyed { get; private set; }

    public void LoadAd(AdRequest request)
    {
        if (isDestroyed) return;
        var serial = ++_loadSerial;
        RequestCard(() => !isDestroyed && serial == _loadSerial, () =>
        {
            isLoaded = true;
            network.overlay.Attach(this);
            SetVisible(true);
        });
    }

    public void Show()
    {
        if (isLoaded && !isDestroyed) SetVisible(true);
    }

    public void Hide() => SetVisible(false);

    private void SetVisible(bool visible)
    {
        if (visible && !isVisible) network.bannersShown++;
        isVisible = visible;
        if (isLoaded) network.overlay.Refresh(this);
    }

    public void Destroy()
    {
        if (isDestroyed) return;
        isDestroyed = true;
        isVisible = false;
        if (network.isInitialized) network.overlay.Detach(this);
    }

    public float GetHeightInPixels() => network.BannerPixels(size).Y;

    public float GetWidthInPixels() => network.BannerPixels(size).X;

    public void SetPosition(int x, int y)
    {
        position = (x, y);
        if (isLoaded && !isDestroyed) network.overlay.Refresh(this);
    }

    /// <summary>
    /// The player clicked the banner. The promo is the game's own, so nothing leaves the game: the ad opens and
    /// closes at once (a phone network's banner would leave the application here).
    /// </summary>
    internal void Clicked()
    {
        RaiseOpening();
        RaiseClosed();
    }
}
