using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;

namespace Plankora;

/// <summary>
/// The one debug log: to the console and to a file in the data folder. Logging never stops the game: a log path
/// that is not a regular file is left alone, a file that cannot be written (a full disk) is given up with one line
/// on standard error, and a console that is gone is ignored. Past <see cref="RotateBytes"/> the file is moved to
/// <c>plankora.log.1</c> (replacing the one before) and a new one starts.
/// </summary>
public static class Mylog
{
    public const long RotateBytes = 1024 * 1024;

    private static readonly object Gate = new();
    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);
    private static StreamWriter? _file;
    private static string? _path;
    private static long _size;

    /// <summary>Lines also go here (tests read them).</summary>
    public static event Action<string>? Logged;

    public static bool toConsole { get; set; } = true;

    /// <summary>The file lines go to, or null when there is none.</summary>
    public static string? filePath
    {
        get { lock (Gate) return _file is null ? null : _path; }
    }

    public static void OpenFile(string path)
    {
        lock (Gate)
        {
            CloseLocked();
            _path = path;
            if (!IsRegularOrAbsent(path))
            {
                Complain($"log: {path} is not a regular file; leaving it alone and logging to the console only");
                return;
            }
            if (SizeOf(path) >= RotateBytes) Rotate(path);
            OpenLocked(path);
        }
    }

    /// <summary>For tests: lines go to <paramref name="stream"/> as if it were the log file.</summary>
    internal static void OpenStream(Stream stream, string name)
    {
        lock (Gate)
        {
            CloseLocked();
            _path = name;
            _size = 0;
            _file = new StreamWriter(stream, Utf8) { AutoFlush = true };
        }
    }

    public static void CloseFile()
    {
        lock (Gate) CloseLocked();
    }

    /// <summary>
    /// Sets up, writing nothing, what the first line would otherwise pay for: the console's writer and the local
    /// time of the stamp. Start-up calls it while it waits for the display's answer.
    /// </summary>
    public static void Prepare()
    {
        if (toConsole) _ = Console.Out;
        _ = Stamp(DateTime.Now);
    }

    public static void Log(string message) => Write(message);

    public static void Log(string message, object? context) => Write(context is null ? message : $"{message} ({context})");

    private static void Write(string message)
    {
        var line = $"{Stamp(DateTime.Now)} {Printable.Lines(message)}";
        lock (Gate)
        {
            if (toConsole) ToConsole(line);
            if (_file is not null) ToFile(line);
        }
        Logged?.Invoke(message);
    }

    private static string Stamp(DateTime at) => at.ToString("HH:mm:ss.fff", CultureInfo.InvariantCulture);

    private static void ToConsole(string line)
    {
        try
        {
            Console.WriteLine(line);
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or UnauthorizedAccessException)
        {
            // Nobody is reading the console any more; the file still has the line.
        }
    }

    private static void ToFile(string line)
    {
        try
        {
            _file!.WriteLine(line);
            _size += Utf8.GetByteCount(line) + 1;
            if (_size >= RotateBytes && _path is not null)
            {
                CloseLocked();
                Rotate(_path);
                OpenLocked(_path);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            var path = _path;
            CloseLocked();
            Complain($"log: cannot write {path} any more ({e.Message}); logging to the console only");
        }
    }

    private static void OpenLocked(string path)
    {
        try
        {
            var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            _size = stream.Length;
            _file = new StreamWriter(stream, Utf8) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            _file = null;
            Complain($"log: cannot write {path} ({e.Message}); logging to the console only");
        }
    }

    private static void CloseLocked()
    {
        var file = _file;
        _file = null;
        if (file is null) return;
        try
        {
            file.Dispose();
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException)
        {
            // What could not be written when it was logged cannot be written now either.
        }
    }

    private static void Rotate(string path)
    {
        try
        {
            File.Move(path, path + ".1", overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Complain($"log: cannot move {path} aside ({e.Message}); it goes on growing");
        }
    }

    private static long SizeOf(string path)
    {
        try
        {
            var info = new FileInfo(path);
            return info.Exists ? info.Length : 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return 0;
        }
    }

    /// <summary>One line on standard error for a run that does not start, control characters escaped.</summary>
    public static void Refuse(string line) => Complain(line);

    private static void Complain(string line)
    {
        try
        {
            Console.Error.WriteLine(Printable.Of(line));
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or UnauthorizedAccessException)
        {
            // Standard error is gone too; there is nowhere left to say it.
        }
    }

    // Opening a FIFO for writing blocks until someone reads it, and a device is no place for a log; only a
    // regular file (or none yet) is used. Linux says which through statx; elsewhere every existing file is taken.
    private static bool IsRegularOrAbsent(string path)
    {
        if (Directory.Exists(path)) return false;
        if (!OperatingSystem.IsLinux()) return true;
        const int atFdCwd = -100;
        const uint statxType = 1;
        var buffer = new byte[256];
        try
        {
            if (statx(atFdCwd, path, 0, statxType, buffer) != 0) return true; // absent, or nothing to tell
        }
        catch (EntryPointNotFoundException)
        {
            return true;
        }
        var mode = BitConverter.ToUInt16(buffer, 28);
        return (mode & 0xF000) == 0x8000;
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte[] buffer);
}
