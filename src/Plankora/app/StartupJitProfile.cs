using System.Runtime;

namespace Plankora;

/// <summary>
/// The runtime's record of what start-up compiled, kept in the data folder. A start that finds one compiles the
/// same methods (generic code over the game's own types, which the precompiled images cannot hold) on a spare
/// core while the window opens. The record covers start-up to the drawn first frame and is written on a worker
/// while that frame is presented, not at exit.
/// A Release build records one start of its own (<see cref="SeedFileName"/>, beside the program), so a player's
/// very first start replays that instead of compiling everything on the main thread.
/// </summary>
public sealed class StartupJitProfile
{
    public const string FileName = "startup.jitprofile";

    /// <summary>The record the build made, shipped beside the program.</summary>
    public const string SeedFileName = "startup-seed.jitprofile";

    private static readonly TimeSpan WriteWait = TimeSpan.FromSeconds(2);

    private Task? _writing;

    private StartupJitProfile()
    {
    }

    /// <summary>Starts recording (and playing back the last record) for the data folder <paramref name="dir"/>.
    /// Once per process: the runtime keeps one record.</summary>
    public static StartupJitProfile Begin(string dir)
    {
        Seed(dir, Path.Combine(AppContext.BaseDirectory, SeedFileName));
        ProfileOptimization.SetProfileRoot(dir);
        ProfileOptimization.StartProfile(FileName);
        return new StartupJitProfile();
    }

    /// <summary>Gives a data folder without a record of its own a copy of <paramref name="seedFile"/>. A record the
    /// folder has is never replaced: it follows this player's own starts. The record only saves time, so a seed
    /// that is missing or cannot be copied leaves the folder as it is.</summary>
    internal static void Seed(string dir, string seedFile)
    {
        var own = Path.Combine(dir, FileName);
        if (File.Exists(own) || !File.Exists(seedFile)) return;
        try
        {
            // A copy cut short is read as a broken record: it costs the head start, nothing else.
            File.Copy(seedFile, own, overwrite: false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    /// <summary>The first frame is drawn: start-up is over, the record is written.</summary>
    public void FirstFrameDone() => _writing ??= Task.Run(() => ProfileOptimization.StartProfile(null));

    /// <summary>Before the process ends, so the file is whole.</summary>
    public void WaitWritten() => _writing?.Wait(WriteWait);
}
