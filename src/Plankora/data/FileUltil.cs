namespace Plankora;

/// <summary>File helpers for what the game writes outside the preferences store (the share picture).</summary>
public static class FileUltil
{
    /// <summary>
    /// Writes <paramref name="datas"/> to <paramref name="pathfile"/>, creating its folder (and any missing parents)
    /// first. With <paramref name="isReplace"/> an existing file is replaced: the bytes go to a file beside it that
    /// then takes its name, so a full disk or a crash mid-write leaves the old picture whole instead of a torn one.
    /// Without it the file is overwritten in place. Failures (no space, no permission, a folder in the way) reach
    /// the caller.
    /// </summary>
    public static void WriteFile(string pathfile, byte[] datas, bool isReplace)
    {
        ArgumentException.ThrowIfNullOrEmpty(pathfile);
        ArgumentNullException.ThrowIfNull(datas);
        var cut = pathfile.LastIndexOf('/');
        var folder = cut > 0 ? pathfile[..cut] : null;
        if (!string.IsNullOrEmpty(folder) && !Directory.Exists(folder)) Directory.CreateDirectory(folder);
        if (Directory.Exists(pathfile)) throw new IOException($"'{pathfile}' is a folder, not a file");
        // A file marked read-only is the owner saying "keep this"; replacing it by rename would go round that.
        if (File.Exists(pathfile) && File.GetAttributes(pathfile).HasFlag(FileAttributes.ReadOnly))
            throw new UnauthorizedAccessException($"'{pathfile}' is read-only");
        if (!isReplace)
        {
            File.WriteAllBytes(pathfile, datas);
            return;
        }
        var partial = $"{pathfile}.{Environment.ProcessId}.part";
        try
        {
            File.WriteAllBytes(partial, datas);
            File.Move(partial, pathfile, overwrite: true);
        }
        finally
        {
            if (File.Exists(partial)) File.Delete(partial);
        }
    }
}
