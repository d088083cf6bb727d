namespace Plankora;

/// <summary>What every ad of the local network shares: its unit, its events and a load that keeps the card it gets.</summary>
public abstract class LocalAd
{
    private protected LocalAd(LocalAdNetwork network, string unitId)
    {
        this.network = network;
        this.unitId = unitId;
    }

    public event Action? OnAdLoaded;
    public event Action<string>? OnAdFailedToLoad;
    public event Action? OnAdOpening;
    public event Action? OnAdClosed;

    public string unitId { get; }
    public AdCreative? creative { get; private set; }

    private protected LocalAdNetwork network { get; }

    /// <summary>
    /// Asks the network for a card. A reply that is no longer wanted is dropped; otherwise the card is kept,
    /// <paramref name="loaded"/> runs and the loaded event follows.
    /// </summary>
    private protected void RequestCard(Func<bool> wanted, Action loaded) => network.Load((card, error) =>
    {
        if (!wanted()) return;
        if (card is null)
        {
            network.callbacks.Raise(OnAdFailedToLoad, error!);
            return;
        }
        creative = card;
        loaded();
        network.callbacks.Raise(OnAdLoaded);
    });

    private protected void RaiseOpening() => network.callbacks.Raise(OnAdOpening);

    private protected void RaiseClosed() => network.callbacks.Raise(OnAdClosed);
}
