namespace Plankora.Engine;

/// <summary>
/// Yielded by a routine to resume once the wall clock (<see cref="Clock.wallTime"/>) reaches <see cref="due"/>: a
/// stalled frame does not stretch the wait, and a resting loop wakes for it on time. One instance may be reused,
/// setting <see cref="due"/> before each yield; the time is read when it is yielded.
/// </summary>
public sealed class WaitForWallTime(double due)
{
    public double due { get; set; } = due;
}
