namespace Plankora.Testing;

/// <summary>
/// Tests that use what the whole process or machine shares — a window or the display, PulseAudio, environment
/// variables, fixed ports or paths, the current directory, the log's listeners, a game process — run one at a time,
/// after the tests that run side by side.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SerialCollection
{
    public const string Name = "serial";
}
