/*
 * Runs one xdotool command and returns whether it exited with 0, along with its stdout followed by
 * its stderr.
 */
using System.Diagnostics;

namespace Plankora.Tests.Window;

/// <summary>Drives the X server as a user would, through xdotool (argument vector, no shell).</summary>
public static class Xdotool
{
    public static (bool ok, string output) Run(params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Both pipes are drained during the wait; otherwise a full one could block xdotool until
        // the 15 seconds ran out.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(15_000))
        {
            p.Kill();
            return (false, "xdotool timed out");
        }
        return (p.ExitCode == 0, stdout.Result + stderr.Result);
    }
}
