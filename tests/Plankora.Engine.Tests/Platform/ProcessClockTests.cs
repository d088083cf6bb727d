using System.Diagnostics;

namespace Plankora.Engine.Tests;

public sealed class ProcessClockTests
{
    [Fact]
    public void The_start_read_from_the_kernel_agrees_with_the_process_object()
    {
        var since = ProcessClock.SinceStart();
        var expected = DateTime.Now - Process.GetCurrentProcess().StartTime;
        Assert.NotNull(since);
        // Both come from the kernel's start tick (10 ms); the two reads are a moment apart.
        Assert.InRange((since.Value - expected).TotalMilliseconds, -50, 50);
        Assert.True(since.Value > TimeSpan.Zero);
    }
}
