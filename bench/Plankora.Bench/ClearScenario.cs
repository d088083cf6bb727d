using System.Diagnostics;
using Plankora;

namespace Plankora.Bench;

/// <summary>
/// Headless frames while a dropped 3 x 3 square completes three rows and three columns at once (six lines,
/// 90 blocks breaking into debris). The first clear warms the pools; the second is measured.
/// </summary>
public static class ClearScenario
{
    public static int Run()
    {
        using var fx = new BoardFixture();
        Measure(fx, warmUp: true);
        Measure(fx, warmUp: true);
        var (frames, bytes, ms, lines) = Measure(fx, warmUp: false);
        Console.WriteLine($"clear: 6-line clear with debris, {frames} frames until the board settled, {bytes / (double)frames:F1} bytes allocated per frame " +
                          $"({bytes} in all), {ms * 1000 / frames:F1} µs per frame, score gain {lines}");
        return 0;
    }

    private static (int frames, long bytes, double ms, int gain) Measure(BoardFixture fx, bool warmUp)
    {
        var gl = fx.board;
        // Clear the board, then fill rows 0-2 and columns 0-2 but for the 3 x 3 corner the piece completes.
        fx.Lay((x, y) => (x >= 3 && y >= 3) || (x < 3 && y < 3));
        fx.SetBar(Boards.Shape("XXX/XXX/XXX"), Boards.Shape("X"), Boards.Shape("X"));
        gl.bar.CheckAllGroupBlockCanDrop();
        var before = fx.hub.generalVariables.ScoreGame;
        fx.Drag(0, 0, 0);
        var gain = fx.hub.generalVariables.ScoreGame - before;
        if (!warmUp && gain != 420) Console.WriteLine($"clear: expected a 6-line bonus of 420, got {gain}");
        GC.Collect();
        var frames = 0;
        var sw = Stopwatch.StartNew();
        var start = GC.GetAllocatedBytesForCurrentThread();
        // Sequences of up to 0.8 s, debris living a little longer: 150 frames covers it all.
        var perFrame = new long[150];
        for (; frames < 150; frames++)
        {
            var b0 = GC.GetAllocatedBytesForCurrentThread();
            fx.Frame();
            perFrame[frames] = GC.GetAllocatedBytesForCurrentThread() - b0;
        }
        if (!warmUp && Environment.GetEnvironmentVariable("PLANKORA_BENCH_DETAIL") == "1")
            Console.WriteLine("clear: bytes per frame " + string.Join(' ', perFrame));
        var bytes = GC.GetAllocatedBytesForCurrentThread() - start;
        sw.Stop();
        return (frames, bytes, sw.Elapsed.TotalMilliseconds, gain);
    }
}
