namespace Plankora;

/// <summary>Runs desktop programs by argument vector, never through a shell, so no text we pass can become a command.</summary>
public interface IProcessRunner
{
    /// <summary>
    /// Starts <paramref name="file"/> with <paramref name="args"/>, feeds it <paramref name="stdin"/> when given, and waits up to
    /// <paramref name="wait"/> for it to end; a program still running then is left running (a clipboard owner).
    /// </summary>
    ProcessResult Run(string file, IReadOnlyList<string> args, TimeSpan wait, byte[]? stdin = null);
}
