namespace Plankora;

/// <summary>A replay text that cannot be read; the message names the line and the problem.</summary>
public sealed class ReplayFormatException(int line, string problem) : Exception($"line {line}: {problem}")
{
    public int line { get; } = line;
    public string problem { get; } = problem;
}
