namespace Plankora;

/// <summary>What a campaign level asks the player to reach. Block colour index k counts as condition k + 1.</summary>
public enum ConditionPassLevelType
{
    TargetScore = 0,
    Block_Blue = 1,
    Block_Cyan = 2,
    Block_Green = 3,
    Block_Pink = 4,
    Block_Red = 5,
    Block_Yellow = 6,
    Cobweb = 7,
    BombExplore = 8,
    BombIce = 9,
    Stone = 10,
    Rocket = 11,
}
