namespace Plankora;

/// <summary>What a run's report tells of revive offers and ads: offers seen, taken and declined, ads on screen by kind.</summary>
public sealed class ReviveAdCounts
{
    private bool _wasOffer;

    public int revivesOffered { get; private set; }
    public int revivesTaken { get; private set; }
    public int revivesDeclined { get; private set; }

    /// <summary>Called once a frame: an offer that closes on a running game was taken, on an ended one declined.</summary>
    public void Observe()
    {
        var gl = GameLogicController.instance;
        var offer = gl is not null && gl.isActiveAndEnabled && gl.isReviveOffer;
        if (offer && !_wasOffer) revivesOffered++;
        if (!offer && _wasOffer)
        {
            if (gl is { isEndGame: false }) revivesTaken++;
            else revivesDeclined++;
        }
        _wasOffer = offer;
    }

    public void AddTo(Dictionary<string, object> report, GameMgr? hub)
    {
        report["revivesOffered"] = revivesOffered;
        report["revivesTaken"] = revivesTaken;
        report["revivesDeclined"] = revivesDeclined;
        var network = hub?.adsMgr.admob.sdk as LocalAdNetwork;
        report["adsShown"] = new Dictionary<string, int>
        {
            ["banner"] = network?.bannersShown ?? 0,
            ["interstitial"] = network?.interstitialsShown ?? 0,
            ["rewarded"] = network?.rewardedShown ?? 0,
        };
        // When the first interstitial of the run came: real seconds since start and the games ended before it.
        if (hub?.adsMgr.pacing.firstInterstitial is { } first)
            report["firstInterstitial"] = new Dictionary<string, object> { ["seconds"] = Math.Round(first.seconds, 1), ["afterGames"] = first.afterGames };
    }
}
