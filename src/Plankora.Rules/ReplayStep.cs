namespace Plankora;

/// <summary>One step of a replay: a drop, or a revive with its kind and (for the 5 x 5 one) its area's corner.</summary>
public readonly record struct ReplayStep(bool isRevive, Move move, ReviveKind revive, Vector2Int corner, double time)
{
    public static ReplayStep Drop(Move move) => new(false, move, default, Vector2Int.none, move.time);

    public static ReplayStep Revived(ReviveKind kind, Vector2Int corner, double time) => new(true, default, kind, corner, time);
}
