using Plankora.Engine;
namespace Plankora;

/// <summary>
/// Files the command line asks the program to write (the report, the screenshot): checked before the run starts,
/// so a path that cannot be written fails at once rather than after an hour of games, and never one of the data
/// folder's own files, which it would destroy.
/// </summary>
public static class OutputFile
{
    private static readonly string[] OwnNames = ["plankora.log", "plankora.log.1", "window.json", DataFolderLock.FileName, "screenshot.png", StartupJitProfile.FileName, StartupJitProfile.BuildFileName];
    private const string StorePrefix = "prefs.db"; // the store, its journal files and the copies set aside

    private static StringComparison PathComparison =>
        OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;

    /// <summary>Null when <paramref name="path"/> can be written; otherwise one line for <paramref name="option"/>.</summary>
    public static string? Problem(string option, string path, string dataDir)
    {
        string full;
        try
        {
            full = Path.GetFullPath(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"{option} '{path}' is not a usable path ({e.Message})";
        }
        if (IsOwnFile(full, dataDir) || IsOwnFile(LinkTarget(full), dataDir))
            return $"{option} '{path}' is one of the data folder's own files; choose another";
        if (Directory.Exists(full)) return $"{option} '{path}' is a folder; give a file name";
        var tmp = full + ".tmp";
        try
        {
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            using (new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None)) { }
            File.Delete(tmp);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return $"{option} '{path}' cannot be written ({e.Message})";
        }
    }

    /// <summary>Writes the whole text or nothing: a temporary file beside it, then a rename over it.</summary>
    public static void WriteWhole(string path, string text) => WholeFile.Write(path, text);

    private static bool IsOwnFile(string full, string dataDir)
    {
        var dir = Path.GetDirectoryName(full);
        if (dir is null || !string.Equals(Path.TrimEndingDirectorySeparator(dir), Path.TrimEndingDirectorySeparator(Path.GetFullPath(dataDir)), PathComparison))
            return false;
        var name = Path.GetFileName(full);
        if (name.StartsWith(StorePrefix, PathComparison)) return true;
        foreach (var own in OwnNames)
            if (string.Equals(name, own, PathComparison)) return true;
        return false;
    }

    // A link that ends at one of the folder's files is that file.
    private static string LinkTarget(string full)
    {
        try
        {
            return File.ResolveLinkTarget(full, returnFinalTarget: true)?.FullName ?? full;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return full;
        }
    }
}
