/*
 * Starts the built program under dotnet and gathers both output streams into one text. Reader
 * callbacks append lines on other threads through Add, while the test reads Output, so both take
 * _gate. Run covers start, wait and collect; a test that must act midway constructs the object,
 * calls WaitForLine, then Signal and WaitForExit. Dispose kills a child that is still running.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;

namespace Plankora.Tests.Program;

/// <summary>The real program as a child process: its output as it comes, signals, and its exit.</summary>
public sealed class GameProcess : IDisposable
{
    public const int SIGHUP = 1;
    public const int SIGINT = 2;
    public const int SIGTERM = 15;

    private readonly Process _process;
    private readonly StringBuilder _output = new();
    private readonly object _gate = new();

    public GameProcess(IEnumerable<string> args, IDictionary<string, string?>? environment = null)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, RedirectStandardInput = true };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Plankora.dll"));
        foreach (var a in args) psi.ArgumentList.Add(a);
        // These entries are laid over the environment inherited from the test process.
        if (environment is not null)
            foreach (var (k, v) in environment) psi.Environment[k] = v;
        _process = new Process { StartInfo = psi };
        // Handlers are attached before reading begins, so no line is missed.
        _process.OutputDataReceived += (_, e) => Add(e.Data);
        _process.ErrorDataReceived += (_, e) => Add(e.Data);
        _process.Start();
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    public int Id => _process.Id;

    /// <summary>Standard output and error as one text, lines in the order they arrived.</summary>
    public string Output
    {
        get { lock (_gate) return _output.ToString(); }
    }

    public static (int exit, string output) Run(IEnumerable<string> args, IDictionary<string, string?>? environment = null, int timeoutSeconds = 120)
    {
        using var p = new GameProcess(args, environment);
        // Tuple items are evaluated left to right, so the output is read only after the exit wait
        // has drained it.
        return (p.WaitForExit(timeoutSeconds), p.Output);
    }

    /// <summary>Waits for a line containing <paramref name="text"/>; false if the program ended or time ran out first.</summary>
    public bool WaitForLine(string text, int timeoutSeconds = 60)
    {
        var deadline = DateTime.UtcNow.AddSeconds(timeoutSeconds);
        while (DateTime.UtcNow < deadline)
        {
            if (Output.Contains(text, StringComparison.Ordinal)) return true;
            // Looks once more, since the line may have arrived between the check above and the
            // exit.
            if (_process.HasExited) return Output.Contains(text, StringComparison.Ordinal);
            Thread.Sleep(20);
        }
        return false;
    }

    public void Signal(int signal)
    {
        if (kill(_process.Id, signal) != 0) throw new InvalidOperationException($"kill {signal} failed ({Marshal.GetLastPInvokeError()})");
    }

    public int WaitForExit(int timeoutSeconds = 60)
    {
        if (!_process.WaitForExit(timeoutSeconds * 1000))
        {
            // Passing true ends the child's own children as well.
            _process.Kill(true);
            throw new TimeoutException($"the game did not end in {timeoutSeconds} s; it said:\n{Output}");
        }
        _process.WaitForExit(); // lets the output readers finish
        return _process.ExitCode;
    }

    public void Dispose()
    {
        if (!_process.HasExited) _process.Kill(true);
        _process.Dispose();
    }

    private void Add(string? line)
    {
        // A null line marks the end of a stream, not an empty line.
        if (line is null) return;
        lock (_gate) _output.AppendLine(line);
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);
}
