namespace Plankora;

/// <summary>What each kind of special object is: its condition, whether it locks, and its values.</summary>
public static class SpecialObjects
{
    /// <summary>The campaign condition a breaking object of this kind counts for, or none.</summary>
    public static ConditionPassLevelType? ConditionOf(AdditionBlockType kind) => kind switch
    {
        AdditionBlockType.RocketHorzVert or AdditionBlockType.RocketDiagonal => ConditionPassLevelType.Rocket,
        AdditionBlockType.BombCountdown => ConditionPassLevelType.BombExplore,
        AdditionBlockType.Brick => ConditionPassLevelType.Stone,
        AdditionBlockType.BombIce => ConditionPassLevelType.BombIce,
        AdditionBlockType.CobWeb => ConditionPassLevelType.Cobweb,
        _ => null,
    };

    /// <summary>The block cannot be destroyed while it carries this: a clear only breaks the object.</summary>
    public static bool IsLock(AdditionBlockType kind) => kind is AdditionBlockType.Ice or AdditionBlockType.CobWeb;

    /// <summary>Kinds that take a count as their value (a bomb's drops, a bonus's seconds).</summary>
    public static bool NeedsCount(AdditionBlockType kind) =>
        kind is AdditionBlockType.BombCountdown or AdditionBlockType.BombIce or AdditionBlockType.TimeCountdown;

    /// <summary>What is wrong with a value for a kind, or none.</summary>
    public static string? CheckValue(AdditionBlockType kind, int value) => kind switch
    {
        AdditionBlockType.None => "'None' is not a special object",
        AdditionBlockType.BombCountdown or AdditionBlockType.BombIce when value < 1 => $"a bomb's countdown must be 1 or more, not {value}",
        AdditionBlockType.TimeCountdown when value < 1 => $"a time bonus must be 1 second or more, not {value}",
        _ when !NeedsCount(kind) && value != 0 => $"{kind} takes no value (0), not {value}",
        _ => null,
    };
}
