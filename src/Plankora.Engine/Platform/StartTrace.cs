using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Plankora.Engine;

/// <summary>
/// With PLANKORA_START_TRACE=1, the milestones of start-up and shutdown (window open, first frame presented, ...) are
/// noted as they pass and printed on standard error as the program ends, in ms since the process started. Off, a
/// mark is one test of a flag. The process's start comes from the kernel, which keeps it to a 10 ms tick: the first
/// figure is that coarse, the gaps between milestones are not.
/// </summary>
public static class StartTrace
{
    private const int MaxMarks = 48;

    /// <summary>Whether milestones are being noted.</summary>
    public static readonly bool on = Environment.GetEnvironmentVariable("PLANKORA_START_TRACE") == "1";

    private static readonly string[] Names = new string[on ? MaxMarks : 0];
    private static readonly long[] Stamps = new long[on ? MaxMarks : 0];
    // What the marking thread (the main thread, for every milestone) had compiled by then: its share of the JIT is what
    // delays a frame.
    private static readonly long[] JitMethods = new long[on ? MaxMarks : 0];
    private static readonly double[] JitMs = new double[on ? MaxMarks : 0];
    private static int _count;

    /// <summary>Notes that <paramref name="milestone"/> has just passed (the first <see cref="MaxMarks"/> are kept).</summary>
    public static void Mark(string milestone)
    {
        if (!on) return;
        var at = Stopwatch.GetTimestamp();
        var i = Interlocked.Increment(ref _count) - 1;
        if (i >= MaxMarks) return;
        Names[i] = milestone;
        Stamps[i] = at;
        JitMethods[i] = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
        JitMs[i] = System.Runtime.JitInfo.GetCompilationTime(currentThread: true).TotalMilliseconds;
    }

    /// <summary>Writes the milestones noted so far, one a line, to <paramref name="to"/>.</summary>
    public static void Print(TextWriter to)
    {
        if (!on) return;
        var count = Math.Min(Volatile.Read(ref _count), MaxMarks);
        var start = ProcessClock.StartTimestamp() ?? Stamps[0];
        // The start's place on the monotonic clock lines the trace up with a profile taken on that clock (perf -k mono).
        var text = new StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $"start trace (ms since the process started, at {start / (double)Stopwatch.Frequency:F4} s on the monotonic clock; ");
        text.Append("after each, the methods its thread had compiled so far and the ms that took):\n");
        var previous = start;
        for (var i = 0; i < count; i++)
        {
            text.Append(CultureInfo.InvariantCulture, $"  {Ms(Stamps[i] - start),8:F1}  +{Ms(Stamps[i] - previous),6:F1}  {Names[i],-24}  jit {JitMethods[i],4} {JitMs[i],6:F1}\n");
            previous = Stamps[i];
        }
        to.Write(text.ToString());
    }

    private static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;
}
