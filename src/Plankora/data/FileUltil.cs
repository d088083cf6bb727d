using Plankora.Engine;

namespace Plankora;

/// <summary>File helpers for what the game writes outside the preferences store (the share picture).</summary>
public static class FileUltil
{
    /// <summary>
    /// Writes <paramref name="datas"/> to <paramref name="pathfile"/>, creating its folder (and any missing parents)
    /// first. An existing file is replaced whatever <paramref name="isReplace"/> says (writing always overwrote
    /// it); the bytes go to a file beside it that then takes the name, so a crash mid-write leaves the old file
    /// whole rather than a torn one. Failures (no space, no permission) reach the caller.
    /// </summary>
    public static void WriteFile(string pathfile, byte[] datas, bool isReplace)
    {
        ArgumentException.ThrowIfNullOrEmpty(pathfile);
        ArgumentNullException.ThrowIfNull(datas);
        WholeFile.Write(pathfile, datas);
    }

    public static bool IsFileExists(string pathfile) => File.Exists(pathfile);

    public static void DeleteFile(string pathfile) => File.Delete(pathfile);
}
