/*
 * Keeps log entries in memory: LogLines is both the provider handed to the server's logging and
 * the list the entries land in. Each category gets its own Logger, and they all append to that one
 * list under a lock on it.
 */
using Microsoft.Extensions.Logging;

namespace Plankora.ScoreServer.Tests;

internal sealed record LogLine(string category, LogLevel level, string text, Dictionary<string, object?> fields);

/// <summary>Every line the server logs, with its fields, for the tests to read.</summary>
internal sealed class LogLines : List<LogLine>, ILoggerProvider
{
    public ILogger CreateLogger(string categoryName) => new Logger(this, categoryName);

    public void Dispose() { }

    /// <summary>
    /// Copies under the lock that Log takes, so a test can enumerate the result while the server is
    /// still logging.
    /// </summary>
    public List<LogLine> Snapshot()
    {
        lock (this) return [.. this];
    }

    private sealed class Logger(LogLines into, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => true;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            // A templated message passes its named values as pairs, so "{status}" becomes
            // fields["status"] with its own type, not text. Any other state gives an empty
            // dictionary.
            var fields = state is IEnumerable<KeyValuePair<string, object?>> kv ? kv.ToDictionary(p => p.Key, p => p.Value) : [];
            lock (into) into.Add(new LogLine(category, logLevel, formatter(state, exception), fields));
        }
    }
}
