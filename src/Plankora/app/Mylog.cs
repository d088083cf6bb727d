using Plankora.Engine;

namespace Plankora;

/// <summary>The one debug log: to the console and to a file in the data folder.</summary>
public static class Mylog
{
    private static readonly object Gate = new();
    private static StreamWriter? _file;

    /// <summary>Lines also go here (tests read them).</summary>
    public static event Action<string>? Logged;

    public static bool toConsole { get; set; } = true;

    public static void OpenFile(string path)
    {
        lock (Gate)
        {
            _file?.Dispose();
            _file = null;
            try
            {
                _file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"log: cannot write {path}: {e.Message}");
            }
        }
    }

    public static void CloseFile()
    {
        lock (Gate)
        {
            _file?.Dispose();
            _file = null;
        }
    }

    public static void Log(string message) => Write(message);

    public static void Log(string message, object? context) => Write(context is null ? message : $"{message} ({context})");

    private static void Write(string message)
    {
        var line = $"{DateTime.Now:HH:mm:ss.fff} {message}";
        lock (Gate)
        {
            if (toConsole) Console.WriteLine(line);
            _file?.WriteLine(line);
        }
        Logged?.Invoke(message);
    }
}
