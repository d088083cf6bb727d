namespace Plankora.ScoreStore;

public enum ReportOutcome
{
    /// <summary>The score is the player's new best.</summary>
    Stored,
    /// <summary>The stored best is as good or better; nothing changed.</summary>
    Kept,
    /// <summary>No player has the id.</summary>
    UnknownPlayer,
    /// <summary>The replay's start state is kept already for another player: a copy of someone's game.</summary>
    StartTaken,
}
