namespace Plankora;

/// <summary>How a desktop program ended: not found, still running when we stopped waiting, or its exit code and error text.</summary>
public readonly record struct ProcessResult(bool started, bool exited, int exitCode, string error)
{
    public bool ok => started && (!exited || exitCode == 0);
    public static ProcessResult NotFound(string why) => new(false, false, -1, why);
}
