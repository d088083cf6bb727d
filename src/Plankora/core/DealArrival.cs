namespace Plankora;

/// <summary>What the bar waits for: nothing, a dealt set (its arrival runs the no-move test) or single pieces.</summary>
public enum DealArrival
{
    None,
    Set,
    Single,
}
