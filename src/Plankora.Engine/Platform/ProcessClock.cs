using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;

namespace Plankora.Engine;

/// <summary>When this process started, on <see cref="Stopwatch"/>'s clock. On Linux it comes from the start tick in
/// /proc/self/stat, a small file read; the process object would load its library and cost the first frame milliseconds.
/// The kernel keeps the start to a 10 ms tick.</summary>
public static partial class ProcessClock
{
    /// <summary>The process's start as a <see cref="Stopwatch"/> timestamp, or null where it cannot be read.</summary>
    public static long? StartTimestamp()
    {
        var now = Stopwatch.GetTimestamp();
        try
        {
            if (!OperatingSystem.IsLinux())
                return now - (long)((DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds * Stopwatch.Frequency);
            // The command name (second field) is in brackets and may hold spaces; the start tick is the 22nd field.
            var stat = File.ReadAllText("/proc/self/stat");
            var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            var startTicks = long.Parse(fields[19], CultureInfo.InvariantCulture);
            if (PosixClock.Seconds(PosixClock.SinceBoot) is not { } sinceBoot) return null;
            var age = sinceBoot - startTicks / (double)ClockTicksPerSecond();
            return now - (long)(age * Stopwatch.Frequency);
        }
        catch (Exception e) when (e is IOException or FormatException or IndexOutOfRangeException or ArgumentOutOfRangeException
            or UnauthorizedAccessException or InvalidOperationException or NotSupportedException)
        {
            return null;
        }
    }

    /// <summary>Time since the process started, or null where its start cannot be read.</summary>
    public static TimeSpan? SinceStart() => StartTimestamp() is { } start ? Stopwatch.GetElapsedTime(start) : null;

    private static long ClockTicksPerSecond()
    {
        const int ClockTicksName = 2;
        var hz = SysConf(ClockTicksName);
        return hz > 0 ? hz : 100;
    }

    [LibraryImport("libc", EntryPoint = "sysconf")]
    private static partial long SysConf(int name);
}
