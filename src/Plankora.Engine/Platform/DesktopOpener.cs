using System.Diagnostics;

namespace Plankora.Engine;

/// <summary>
/// Hands web addresses and local files to the desktop's own browser and viewer. The program is started
/// without a shell and the target goes in as one argument, so no character in it can become a command.
/// </summary>
public static class DesktopOpener
{
    /// <summary>
    /// The full path of an existing file or folder, or null. A full path also starts with the root, so a name
    /// like "-h" can never reach the viewer as an option.
    /// </summary>
    public static string? ExistingPath(string? path)
    {
        if (string.IsNullOrWhiteSpace(path) || path.Contains('\0')) return null;
        string full;
        try
        {
            full = Path.GetFullPath(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return null;
        }
        return File.Exists(full) || Directory.Exists(full) ? full : null;
    }

    /// <summary>The program and argument vector that open <paramref name="target"/> here (on Windows the shell's own association).</summary>
    public static ProcessStartInfo StartInfo(string target)
    {
        if (OperatingSystem.IsWindows()) return new ProcessStartInfo(target) { UseShellExecute = true };
        var info = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        info.ArgumentList.Add(target);
        return info;
    }

    /// <summary>Starts the opener; the caller does not wait for the viewer. False, with <paramref name="problem"/>, when nothing could be started.</summary>
    public static bool Start(string target, out string problem)
    {
        problem = "";
        try
        {
            var process = Process.Start(StartInfo(target));
            if (process is null) return OperatingSystem.IsWindows();
            // The viewer's chatter stays out of the game's console; the handle goes when the opener exits.
            process.OutputDataReceived += static (_, _) => { };
            process.ErrorDataReceived += static (_, _) => { };
            if (!OperatingSystem.IsWindows())
            {
                process.BeginOutputReadLine();
                process.BeginErrorReadLine();
            }
            process.EnableRaisingEvents = true;
            process.Exited += static (s, _) => ((Process)s!).Dispose();
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            problem = e.Message;
            return false;
        }
    }
}
