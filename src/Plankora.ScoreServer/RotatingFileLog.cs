/*
 * Turns log entries into JSON lines appended to one file that rotates by size. Each FileLogger
 * only renders its message and passes it to Write on the provider that created it, so all
 * categories share a single stream. Write builds the line in memory, then takes _lock to rotate if
 * needed, append and flush. The _lock guards _file, and a null _file means the log was disposed or
 * given up, after which lines are dropped.
 */
using System.Text;
using System.Text.Json;

namespace Plankora.ScoreServer;

/// <summary>
/// The log as a file of JSON lines beside the console's (<c>ScoreServer:LogFile</c>): past <c>LogFileBytes</c> the
/// file becomes <c>NAME.1</c>, the older ones move up one, and the oldest past <c>LogFilesKept</c> goes, so the
/// files never take more than about (kept + 1) times the size.
/// </summary>
public sealed class RotatingFileLog : ILoggerProvider
{
    private readonly string _path;
    private readonly long _maxBytes;
    private readonly int _kept;
    private readonly Lock _lock = new();
    private FileStream? _file;

    public RotatingFileLog(string path, long maxBytes, int kept)
    {
        _path = Path.GetFullPath(path);
        // Sizes below 64 KiB are raised to it, and at least one rotated file is kept, since Rotate
        // always moves the current file to .1.
        _maxBytes = Math.Max(64 * 1024, maxBytes);
        _kept = Math.Clamp(kept, 1, 100);
        Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
        _file = Open();
    }

    /// <summary>
    /// Append continues an existing file after a restart, so its old content counts towards the
    /// size; other processes may read it meanwhile.
    /// </summary>
    private FileStream Open() => new(_path, FileMode.Append, FileAccess.Write, FileShare.Read);

    public ILogger CreateLogger(string categoryName) => new FileLogger(this, categoryName);

    private void Write(LogLevel level, string category, string message, IReadOnlyList<KeyValuePair<string, object?>>? state)
    {
        var line = new MemoryStream(256);
        // Disposing the writer flushes it into the buffer, which must happen before the newline is
        // added.
        using (var json = new Utf8JsonWriter(line))
        {
            json.WriteStartObject();
            json.WriteString("Timestamp", DateTime.UtcNow.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", System.Globalization.CultureInfo.InvariantCulture));
            json.WriteString("LogLevel", level.ToString());
            json.WriteString("Category", category);
            json.WriteString("Message", message);
            if (state is not null)
            {
                json.WriteStartObject("State");
                foreach (var (key, value) in state)
                {
                    // This entry is the message template, already rendered in Message.
                    if (key == "{OriginalFormat}") continue;
                    json.WriteString(key, Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture));
                }
                json.WriteEndObject();
            }
            json.WriteEndObject();
        }
        line.WriteByte((byte)'\n');
        lock (_lock)
        {
            if (_file is null) return;
            try
            {
                // Checked before writing, so a line that lands exactly on the limit still fits.
                if (_file.Length + line.Length > _maxBytes) Rotate();
                line.WriteTo(_file!);
                _file!.Flush();
            }
            catch (IOException e)
            {
                // A full disk or a lost folder: the console keeps the log, the file is given up once.
                Console.Error.WriteLine($"plankora-score-server: log file {_path} given up: {e.Message}");
                _file?.Dispose();
                _file = null;
            }
        }
    }

    private void Rotate()
    {
        _file!.Dispose();
        File.Delete($"{_path}.{_kept}");
        // Goes from the highest number down so each target name is free, as File.Move throws on an
        // existing one. With three kept: .3 is deleted, .2 becomes .3, .1 becomes .2.
        for (var n = _kept - 1; n >= 1; n--)
            if (File.Exists($"{_path}.{n}")) File.Move($"{_path}.{n}", $"{_path}.{n + 1}");
        File.Move(_path, $"{_path}.1");
        _file = Open();
    }

    public void Dispose()
    {
        lock (_lock)
        {
            _file?.Dispose();
            _file = null;
        }
    }

    private sealed class FileLogger(RotatingFileLog log, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => logLevel != LogLevel.None;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            var message = formatter(state, exception);
            if (exception is not null) message += Environment.NewLine + exception;
            // A state that is not a key-value list becomes null here, and the line then has no
            // State object.
            log.Write(logLevel, category, message, state as IReadOnlyList<KeyValuePair<string, object?>>);
        }
    }
}
