namespace Plankora;

/// <summary>
/// A rewarded "video" of the local network: a promo card that runs for the set seconds with a visible
/// countdown, then grants the reward and closes. Closed early, it grants nothing.
/// </summary>
public sealed class LocalRewardedAd : LocalAd, IRewardedAd
{
    public const string NotLoadedMessage = "The rewarded ad is not loaded";

    private bool _loaded;

    internal LocalRewardedAd(LocalAdNetwork network, string unitId)
        : base(network, unitId)
    {
    }

    public event Action<string>? OnAdFailedToShow;
    public event Action? OnUserEarnedReward;

    public bool isShowing { get; private set; }
    public bool rewardGranted { get; private set; }

    public void LoadAd(AdRequest request) => RequestCard(() => true, () => _loaded = true);

    public bool IsLoaded() => _loaded;

    public void Show()
    {
        if (!_loaded || isShowing)
        {
            network.callbacks.Raise(OnAdFailedToShow, NotLoadedMessage);
            return;
        }
        _loaded = false;
        isShowing = true;
        rewardGranted = false;
        network.rewardedShown++;
        network.overlay.ShowRewarded(this, network.settings.videoSeconds);
        RaiseOpening();
    }

    /// <summary>The video ran to its end.</summary>
    internal void Finished()
    {
        if (!isShowing || rewardGranted) return;
        rewardGranted = true;
        network.callbacks.Raise(OnUserEarnedReward);
    }

    /// <summary>The video went away, watched to the end or not.</summary>
    internal void Closed()
    {
        if (!isShowing) return;
        isShowing = false;
        RaiseClosed();
    }
}
