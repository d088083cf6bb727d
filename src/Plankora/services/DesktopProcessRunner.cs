using System.ComponentModel;
using System.Diagnostics;

namespace Plankora;

/// <summary>Starts real programs: no shell, arguments one by one, output read so a chatty program never blocks.</summary>
public sealed class DesktopProcessRunner : IProcessRunner
{
    // Programs left running (a clipboard owner) keep their output drained here; a closed pipe would kill them.
    private static readonly List<Process> Lingering = new();

    /// <summary>Ids of the programs started and still running (tests stop the ones they caused).</summary>
    public static int[] LingeringIds()
    {
        lock (Lingering)
        {
            Lingering.RemoveAll(p => p.HasExited);
            return Lingering.Select(p => p.Id).ToArray();
        }
    }

    public ProcessResult Run(string file, IReadOnlyList<string> args, TimeSpan wait, byte[]? stdin = null)
    {
        var info = new ProcessStartInfo(file)
        {
            UseShellExecute = false,
            RedirectStandardInput = stdin is not null,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var a in args) info.ArgumentList.Add(a);
        Process? p;
        try
        {
            p = Process.Start(info);
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            return ProcessResult.NotFound(e.Message);
        }
        if (p is null) return ProcessResult.NotFound($"{file} did not start");
        {
            var error = new System.Text.StringBuilder();
            p.ErrorDataReceived += (_, e) =>
            {
                if (e.Data is null) return;
                lock (error)
                    if (error.Length < 2000) error.AppendLine(e.Data);
            };
            p.OutputDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
            p.BeginOutputReadLine();
            if (stdin is not null)
            {
                try
                {
                    p.StandardInput.BaseStream.Write(stdin);
                    p.StandardInput.Close();
                }
                catch (IOException)
                {
                    // It went away before reading; its exit code says why.
                }
            }
            if (!p.WaitForExit(wait))
            {
                lock (Lingering)
                {
                    Lingering.RemoveAll(q => q.HasExited);
                    Lingering.Add(p);
                }
                return new ProcessResult(true, false, 0, "");
            }
            p.WaitForExit();
            string text;
            lock (error) text = error.ToString().Trim();
            var code = p.ExitCode;
            p.Dispose();
            return new ProcessResult(true, true, code, text);
        }
    }
}
