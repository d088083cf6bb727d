using System.Runtime.InteropServices;

namespace Plankora.Engine;

/// <summary>
/// Turns Ctrl+C, SIGTERM and SIGHUP into an orderly stop: the first one is held back from ending the process and
/// reported to <c>onStop</c> (from the signal's thread), so the run can end through its own path. A second signal
/// while that path runs ends the process the usual way, so a stuck run can still be stopped.
/// </summary>
public sealed class StopSignals : IDisposable
{
    private readonly Action<string> _onStop;
    private readonly List<PosixSignalRegistration> _registrations = new();
    private int _received;

    public StopSignals(Action<string> onStop)
    {
        _onStop = onStop;
        Add(PosixSignal.SIGINT, "SIGINT");
        Add(PosixSignal.SIGTERM, "SIGTERM");
        if (!OperatingSystem.IsWindows()) Add(PosixSignal.SIGHUP, "SIGHUP");
    }

    private void Add(PosixSignal signal, string name)
    {
        try
        {
            _registrations.Add(PosixSignalRegistration.Create(signal, context =>
            {
                if (Interlocked.Exchange(ref _received, 1) != 0) return;
                context.Cancel = true;
                _onStop(name);
            }));
        }
        catch (PlatformNotSupportedException)
        {
            // Not every system has every signal; the others still count.
        }
    }

    public void Dispose()
    {
        foreach (var r in _registrations) r.Dispose();
        _registrations.Clear();
    }
}
