using System.Runtime.InteropServices;

namespace Plankora.Engine;

/// <summary>
/// Opening the window reads the locale's compose table (several thousand lines, about 15-20 ms) on the main thread,
/// every start. libX11 keeps a parsed copy in the folder named by XCOMPOSECACHE and maps it on later starts, but by
/// default only in a system folder that is seldom there; this names a folder of the game's own. A folder the user
/// named is kept. libX11 itself checks the copy against the table and its owner, and makes no copy for root.
/// </summary>
internal static partial class ComposeCache
{
    private const string Variable = "XCOMPOSECACHE";
    private static bool _set;

    /// <summary>Names <paramref name="folder"/> (made if missing) before the window library starts; once per process.
    /// Main thread only. Returns what went wrong, or null.</summary>
    public static string? Use(string folder)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        if (_set || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable(Variable))) return null;
        try
        {
            folder = Path.GetFullPath(folder);
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"window: no compose cache in {folder} ({e.Message})";
        }
        // Not overwriting, so a value set natively since start stays. The first variable set in the process: readers
        // on other threads see the old list or the new one, each whole.
        if (SetEnv(Variable, folder, 0) != 0) return $"window: could not name the compose cache ({Marshal.GetLastPInvokeErrorMessage()})";
        _set = true;
        return null;
    }

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int SetEnv(string name, string value, int overwrite);
}
