namespace Plankora;

/// <summary>The two revives: the bar replaced by three single squares, or a 5 x 5 area of the board cleared.</summary>
public enum ReviveKind
{
    ThreeSingles = 0,
    ClearArea = 1,
}
