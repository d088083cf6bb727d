namespace Plankora;

/// <summary>
/// One clearing sequence of a turn: it spreads from <paramref name="start"/> both ways along
/// <paramref name="direction"/>, starting <paramref name="startMicros"/> after the drop, <paramref name="reach"/> steps
/// long. A full line starts one from the first dropped square in it; a rocket starts two from its cell.
/// </summary>
public readonly record struct ClearSequence(DirectionDestroy direction, Vector2Int start, long startMicros, int reach, bool fromRocket)
{
    /// <summary>Microseconds a step takes: 80 000 straight, 80 000 · √2 diagonal.</summary>
    public long stepMicros => StepMicros(direction);

    /// <summary>When the sequence has run its last step.</summary>
    public long endMicros => startMicros + reach * stepMicros;

    public static long StepMicros(DirectionDestroy d) =>
        d is DirectionDestroy.Horizontal or DirectionDestroy.Vertical ? RuleConstants.ClearStepMicros : RuleConstants.ClearStepDiagonalMicros;

    /// <summary>When step i (0..reach) goes: steps 0 and 1 at the start, then one step a step time.</summary>
    public long StepAt(int i) => startMicros + Math.Max(0, i - 1) * stepMicros;
}
