using System.Text;

namespace Plankora.Engine;

/// <summary>
/// Writing a file whole or not at all: the bytes go to a temporary file beside it that then takes its name, so a
/// reader (or the next start, after a crash) sees the old file or the new one, never half of one. The folder is made
/// when missing; a failed write leaves no temporary file behind, and its failure reaches the caller.
/// </summary>
public static class WholeFile
{
    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    public static void Write(string path, ReadOnlySpan<byte> bytes)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var tmp = TemporaryPath(full);
        try
        {
            using (var file = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None, 1))
                file.Write(bytes);
            File.Move(tmp, full, overwrite: true);
        }
        catch
        {
            TryDelete(tmp);
            throw;
        }
    }

    /// <summary>The text in UTF-8, without a byte order mark.</summary>
    public static void Write(string path, string text) => Write(path, Utf8.GetBytes(text));

    /// <summary>Where <see cref="Write(string, ReadOnlySpan{byte})"/> puts the bytes before the rename: beside the
    /// file, and this process's own.</summary>
    public static string TemporaryPath(string path) => $"{Path.GetFullPath(path)}.{Environment.ProcessId}.tmp";

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The write already failed; a leftover temporary file is the lesser harm.
        }
    }
}
