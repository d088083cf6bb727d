using System.Diagnostics;
using System.Globalization;

namespace Plankora.Engine;

/// <summary>
/// What the bench reads about the frame loop when PLANKORA_FRAME_STATS=1: the main thread's CPU time per frame and
/// the part spent stepping the world and issuing its draw calls, after a warm-up of <see cref="WarmUpFrames"/>; with
/// PLANKORA_DRAW_STATS=1 also what the renderer was asked to draw (<see cref="DrawStats"/>). Printed on standard
/// error when the loop ends.
/// </summary>
internal sealed class FrameStats
{
    private const int WarmUpFrames = 60;

    private long _workTicks;
    private long _workStart;
    private double _cpuAtWarm;
    private int _frames;
    private DrawStats? _draws;

    public static FrameStats? FromEnvironment(IRenderer? renderer)
    {
        if (Environment.GetEnvironmentVariable("PLANKORA_FRAME_STATS") != "1" || !OperatingSystem.IsLinux()) return null;
        var stats = new FrameStats();
        // Counting the draws costs the main thread time of its own, so it is asked for apart from the timing.
        if (Environment.GetEnvironmentVariable("PLANKORA_DRAW_STATS") == "1" && renderer is RaylibRenderer raylib)
            stats._draws = raylib.stats = new DrawStats();
        return stats;
    }

    public void BeginWork() => _workStart = Stopwatch.GetTimestamp();

    public void EndWork()
    {
        if (_frames >= WarmUpFrames) _workTicks += Stopwatch.GetTimestamp() - _workStart;
    }

    public void EndFrame()
    {
        _frames++;
        _draws?.EndFrame();
        if (_frames != WarmUpFrames) return;
        _cpuAtWarm = ThreadCpuSeconds();
        _draws?.StartMeasuring();
    }

    public void Print(IRenderer? renderer)
    {
        var measured = _frames - WarmUpFrames;
        if (measured <= 0) return;
        var cpu = (ThreadCpuSeconds() - _cpuAtWarm) * 1000 / measured;
        var work = _workTicks * 1000.0 / Stopwatch.Frequency / measured;
        var gc = GC.GetGCMemoryInfo();
        Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"frame stats: main thread {cpu:F3} ms cpu per frame, step+draw {work:F3} ms wall per frame, {measured} frames after warm-up; " +
            $"managed heap {gc.HeapSizeBytes / 1048576.0:F1} MiB, committed {gc.TotalCommittedBytes / 1048576.0:F1} MiB, {GC.CollectionCount(0)} gen0 collections"));
        if (_draws is not null && renderer is not null) Console.Error.WriteLine(_draws.Report(renderer.Width * renderer.Height));
    }

    private static double ThreadCpuSeconds() => PosixClock.Seconds(PosixClock.ThreadCpu) ?? 0;
}
