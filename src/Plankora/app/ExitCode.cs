namespace Plankora;

/// <summary>What the program's exit status means.</summary>
public static class ExitCode
{
    public const int Ok = 0;
    /// <summary>The run went, but something failed in it (an exception, a window that would not open).</summary>
    public const int Failed = 1;
    /// <summary>Refused before anything ran: a bad command line, an unusable data folder or display.</summary>
    public const int Refused = 2;
    /// <summary>Another copy is running with the same data folder.</summary>
    public const int AlreadyRunning = 3;
}
