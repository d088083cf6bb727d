namespace Plankora;

/// <summary>The rule kinds a campaign level can add to play.</summary>
public enum GamePlayLogicType
{
    Normal = 0,
    LimitTime = 1,
    BombExploreCountdown = 2,
    BombIceCountdown = 3,
    SpriderWeav = 4,
    RocketDirection = 5,
}
