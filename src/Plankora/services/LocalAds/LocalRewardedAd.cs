namespace Plankora;

/// <summary>
/// A rewarded "video" of the local network: a promo card that runs for the set seconds with a visible
/// countdown, then grants the reward and closes. Closed early, it grants nothing.
/// </summary>
public sealed class LocalRewardedAd : IRewardedAd
{
    public const string NotLoadedMessage = "The rewarded ad is not loaded";

    private readonly LocalAdNetwork _network;
    private bool _loaded;

    internal LocalRewardedAd(LocalAdNetwork network, string unitId)
    {
        _network = network;
        this.unitId = unitId;
    }

    public event Action? OnAdLoaded;
    public event Action<string>? OnAdFailedToLoad;
    public event Action? OnAdOpening;
    public event Action<string>? OnAdFailedToShow;
    public event Action? OnUserEarnedReward;
    public event Action? OnAdClosed;

    public string unitId { get; }
    public bool isShowing { get; private set; }
    public bool rewardGranted { get; private set; }
    public AdCreative? creative { get; private set; }

    public void LoadAd(AdRequest request) => _network.Load((card, error) =>
    {
        if (card is null)
        {
            _network.callbacks.Raise(OnAdFailedToLoad, error!);
            return;
        }
        creative = card;
        _loaded = true;
        _network.callbacks.Raise(OnAdLoaded);
    });

    public bool IsLoaded() => _loaded;

    public void Show()
    {
        if (!_loaded || isShowing)
        {
            _network.callbacks.Raise(OnAdFailedToShow, NotLoadedMessage);
            return;
        }
        _loaded = false;
        isShowing = true;
        rewardGranted = false;
        _network.rewardedShown++;
        _network.overlay.ShowRewarded(this, _network.settings.videoSeconds);
        _network.callbacks.Raise(OnAdOpening);
    }

    /// <summary>The video ran to its end.</summary>
    internal void Finished()
    {
        if (!isShowing || rewardGranted) return;
        rewardGranted = true;
        _network.callbacks.Raise(OnUserEarnedReward);
    }

    /// <summary>The video went away, watched to the end or not.</summary>
    internal void Closed()
    {
        if (!isShowing) return;
        isShowing = false;
        _network.callbacks.Raise(OnAdClosed);
    }
}
