namespace Plankora;

/// <summary>What the local ad network asks of the game so that its cards fit the moment they show in.</summary>
public interface IHouseAdMoment
{
    /// <summary>Whether the card makes sense now (the music card only while the music is off).</summary>
    bool Fits(AdCreative card);

    /// <summary>Whether a game stands behind the ad, to go back to when it closes.</summary>
    bool isInGame { get; }

    /// <summary>The card's button was pressed: do what it offers.</summary>
    void Act(AdCreative? card);
}
