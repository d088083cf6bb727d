using System.Globalization;
using System.Runtime;

namespace Plankora;

/// <summary>
/// The runtime's record of what start-up compiled, kept in the data folder. A start that finds one compiles the
/// same methods (generic code over the game's own types, which the precompiled images cannot hold) on a spare
/// core while the window opens. The record covers start-up to the drawn first frame and is written on a worker
/// while that frame is presented, not at exit.
/// A Release build records one start of its own (<see cref="SeedFileName"/>, beside the program), so a player's
/// very first start replays that instead of compiling everything on the main thread, and so does the first start
/// after an upgrade: beside its record the folder names the build that wrote it (<see cref="BuildFileName"/>), and a
/// record of another build lists methods this one no longer has.
/// </summary>
public sealed class StartupJitProfile
{
    public const string FileName = "startup.jitprofile";

    /// <summary>Beside the record: the build that wrote it.</summary>
    public const string BuildFileName = "startup.jitprofile.build";

    /// <summary>The record the build made, shipped beside the program.</summary>
    public const string SeedFileName = "startup-seed.jitprofile";

    private const string AssemblyFileName = "Plankora.dll";

    private static readonly TimeSpan WriteWait = TimeSpan.FromSeconds(2);

    private readonly string _dir;
    private readonly Task _starting;
    // Set by the start, read once it is done.
    private string? _stampToWrite;
    private Task? _writing;

    private StartupJitProfile(string dir)
    {
        _dir = dir;
        // The folder's record is looked at and the runtime told on a worker: the main thread goes on to the window.
        _starting = Task.Run(Start);
    }

    /// <summary>This build: the game's own assembly file, by its size and time (every compile writes a new one); null
    /// where there is none.</summary>
    internal static string? ThisBuild()
    {
        // Beside the program; a native build has none, and no record either.
        var file = new FileInfo(Path.Combine(AppContext.BaseDirectory, AssemblyFileName));
        if (!file.Exists) return null;
        return file.Length.ToString(CultureInfo.InvariantCulture) + "-" + file.LastWriteTimeUtc.Ticks.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Starts recording (and playing back the last record) for the data folder <paramref name="dir"/>.
    /// Once per process: the runtime keeps one record.</summary>
    public static StartupJitProfile Begin(string dir) => new(dir);

    private void Start()
    {
        var build = ThisBuild();
        var recordedBy = build is null ? null : Seed(_dir, Path.Combine(AppContext.BaseDirectory, SeedFileName), build);
        ProfileOptimization.SetProfileRoot(_dir);
        ProfileOptimization.StartProfile(FileName);
        if (recordedBy != build) _stampToWrite = build;
    }

    /// <summary>Gives the data folder <paramref name="seedFile"/> as its record when it has none, or one that another
    /// build wrote; a record of <paramref name="build"/>'s own is kept, as it follows this player's own starts. The
    /// record only saves time, so a seed that is missing or cannot be copied leaves the folder as it is. Answers the
    /// build the folder's record was written by (null: unknown, or none).</summary>
    internal static string? Seed(string dir, string seedFile, string build)
    {
        var own = Path.Combine(dir, FileName);
        var hasOwn = File.Exists(own);
        var recordedBy = hasOwn ? ReadBuild(dir) : null;
        if (recordedBy == build || !File.Exists(seedFile)) return recordedBy;
        try
        {
            // A copy cut short is read as a broken record: it costs the head start, nothing else.
            File.Copy(seedFile, own, overwrite: hasOwn);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
        return recordedBy;
    }

    private static string? ReadBuild(string dir)
    {
        try
        {
            return File.ReadAllText(Path.Combine(dir, BuildFileName)).Trim();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>The first frame is drawn: start-up is over, the record is written, and, when the folder's record
    /// came from elsewhere, the name of the build that now wrote it.</summary>
    public void FirstFrameDone() => _writing ??= _starting.ContinueWith(_ =>
    {
        ProfileOptimization.StartProfile(null);
        if (_stampToWrite is not null) WriteBuild(_dir, _stampToWrite);
    }, TaskScheduler.Default);

    internal static void WriteBuild(string dir, string build)
    {
        try
        {
            File.WriteAllText(Path.Combine(dir, BuildFileName), build);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    /// <summary>Before the process ends, so the file is whole.</summary>
    public void WaitWritten() => (_writing ?? _starting).Wait(WriteWait);
}
