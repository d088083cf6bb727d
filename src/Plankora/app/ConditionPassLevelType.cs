namespace Plankora;

/// <summary>What a campaign level asks the player to reach; the level format fills in the rest.</summary>
public enum ConditionPassLevelType
{
    None = 0,
}
