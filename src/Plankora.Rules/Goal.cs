namespace Plankora;

/// <summary>One goal of a level: what counts, how much is asked, how much has been reached.</summary>
public sealed class Goal(ConditionPassLevelType type, int target)
{
    public ConditionPassLevelType type { get; } = type;
    public int target { get; } = target;
    public int progress { get; internal set; }
    public bool isPassed => progress >= target;

    internal Goal Copy() => new(type, target) { progress = progress };
}
