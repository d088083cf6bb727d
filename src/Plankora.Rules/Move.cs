namespace Plankora;

/// <summary>
/// One drop: the piece of bar slot <paramref name="slot"/> with its shape's bottom-left corner on cell (x, y).
/// <paramref name="time"/> is the game time of the drop on a timed level's countdown (ticks so far plus the
/// fraction of the current second); 0 elsewhere.
/// </summary>
public readonly record struct Move(int slot, int x, int y, double time = 0);
