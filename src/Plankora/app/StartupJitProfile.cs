using System.Runtime;

namespace Plankora;

/// <summary>
/// The runtime's record of what start-up compiled, kept in the data folder. A start that finds one compiles the
/// same methods (generic code over the game's own types, which the precompiled images cannot hold) on a spare
/// core while the window opens. The record covers start-up to the drawn first frame and is written on a worker
/// while that frame is presented, not at exit.
/// </summary>
public sealed class StartupJitProfile
{
    public const string FileName = "startup.jitprofile";

    private static readonly TimeSpan WriteWait = TimeSpan.FromSeconds(2);

    private Task? _writing;

    private StartupJitProfile()
    {
    }

    /// <summary>Starts recording (and playing back the last record) for the data folder <paramref name="dir"/>.
    /// Once per process: the runtime keeps one record.</summary>
    public static StartupJitProfile Begin(string dir)
    {
        ProfileOptimization.SetProfileRoot(dir);
        ProfileOptimization.StartProfile(FileName);
        return new StartupJitProfile();
    }

    /// <summary>The first frame is drawn: start-up is over, the record is written.</summary>
    public void FirstFrameDone() => _writing ??= Task.Run(() => ProfileOptimization.StartProfile(null));

    /// <summary>Before the process ends, so the file is whole.</summary>
    public void WaitWritten() => _writing?.Wait(WriteWait);
}
