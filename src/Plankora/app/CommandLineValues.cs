/*
 * Carries the typed values from the option table to the checks as an immutable record, built up by
 * copies that each change one property.
 */
namespace Plankora;

/// <summary>The command line's values as typed, before <see cref="RunOptions.TryCreate"/> checks them.</summary>
public sealed record CommandLineValues
{
    /// <summary>
    /// Null means the option was not given; Frames, for example, can still hold "abc" here.
    /// </summary>
    public string? DataDir { get; init; }
    public string? Seed { get; init; }
    public string? Window { get; init; }
    /// <summary>
    /// False when the flag is absent.
    /// </summary>
    public bool Fullscreen { get; init; }
    public bool Headless { get; init; }
    public string? Frames { get; init; }
    public string? Screenshot { get; init; }
    public bool Autoplay { get; init; }
    public string? Mode { get; init; }
    public string? Player { get; init; }
    public string? Games { get; init; }
    public string? Report { get; init; }
    public string? AdFill { get; init; }
    public bool NoReminder { get; init; }
    public string? Server { get; init; }
    public string? Level { get; init; }
    public string? Open { get; init; }
    public bool BuildLevels { get; init; }
    public string? Replay { get; init; }
}
