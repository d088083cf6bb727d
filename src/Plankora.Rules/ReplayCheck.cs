namespace Plankora;

/// <summary>What checking a replay found: it plays to its own score and digest, or the reason it does not.</summary>
public sealed class ReplayCheck
{
    public bool isValid => reason is null;

    /// <summary>One line saying why the replay is refused; null when it is valid.</summary>
    public string? reason { get; init; }

    /// <summary>The state the steps played to (as far as they could be played).</summary>
    public GameState? finalState { get; init; }

    public int score => finalState?.score ?? 0;
}
