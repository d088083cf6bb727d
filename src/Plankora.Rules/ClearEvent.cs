namespace Plankora;

/// <summary>
/// One hit of a turn's clearing, in the order the rules play them: at <paramref name="micros"/> after the drop
/// (microseconds), on cell (x, y). <paramref name="objectKind"/> is the object that broke (None for a plain block),
/// <paramref name="colour"/> the block's colour, <paramref name="rocket"/> the rocket it set off (None for none),
/// <paramref name="timeBonus"/> seconds a time bonus gave back.
/// </summary>
public readonly record struct ClearEvent(long micros, int x, int y, ClearEventKind kind, AdditionBlockType objectKind, int colour, AdditionBlockType rocket, int timeBonus)
{
    public double seconds => micros / 1e6;
}
