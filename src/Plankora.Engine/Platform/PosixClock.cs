using System.Runtime.InteropServices;

namespace Plankora.Engine;

/// <summary>The C library's clocks, for figures the runtime's own clocks do not give (a thread's CPU time, time since boot).</summary>
public static partial class PosixClock
{
    public const int ThreadCpu = 3;
    public const int SinceBoot = 7;

    /// <summary>Seconds on <paramref name="clock"/>, or null where it cannot be read.</summary>
    public static double? Seconds(int clock)
    {
        var ts = default(TimeSpec);
        return ClockGetTime(clock, ref ts) == 0 ? ts.seconds + ts.nanoseconds / 1e9 : null;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long seconds;
        public long nanoseconds;
    }

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, ref TimeSpec ts);
}
