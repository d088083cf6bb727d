namespace Plankora;

/// <summary>
/// What a replay is checked against, never taken from the file: the revive kind the game offers, the board of a
/// mode, the levels (a level's board, goals and clock), and the shape catalogue.
/// </summary>
public sealed class ReplaySettings
{
    /// <summary>The kind of revive the game gives; a replay's revive of another kind is refused.</summary>
    public ReviveKind reviveKind = ReviveKind.ThreeSingles;

    /// <summary>The board of a mode by its name, or null for a mode the rules do not know.</summary>
    public Func<string, (int width, int height)?> boardOf = DefaultBoardOf;

    /// <summary>A campaign level by its 1-based number, or null when there is none; the shipped campaign unless set.</summary>
    public Func<int, LevelSpec?> levelOf = CampaignLevels.Spec;

    public IReadOnlyList<IReadOnlyList<TileStatus[,]>>? catalogue;

    public const string LevelMode = "LevelMode";

    public static (int, int)? DefaultBoardOf(string mode) => mode switch
    {
        "Classic1010" => (10, 10),
        "Classic88" => (8, 8),
        "TimeMode" or "BombMode" => (9, 9),
        DailyChallenge.Mode => (DailyChallenge.BoardSize, DailyChallenge.BoardSize),
        _ => null,
    };
}
