namespace Plankora.ScoreServer.Tests;

/// <summary>A clock that says what the test set last.</summary>
public sealed class SetClock(DateTimeOffset now) : TimeProvider
{
    public DateTimeOffset now { get; set; } = now;

    public override DateTimeOffset GetUtcNow() => now;
}
