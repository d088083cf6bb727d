namespace Plankora.ScoreStore;

/// <summary>
/// Where identities and best scores live. Every argument has passed <see cref="ScoreRules"/> already; a store
/// still binds them as values, never as text of a query.
/// </summary>
public interface IScoreStore : IAsyncDisposable
{
    /// <summary>Short name for logs: "sqlite" or "redis".</summary>
    string kind { get; }

    Task<bool> PlayerExistsAsync(string uId);

    /// <summary>False when the id is taken already; the name is not changed then.</summary>
    Task<bool> RegisterAsync(string uId, string name);

    /// <summary>False when no player has the id.</summary>
    Task<bool> RenameAsync(string uId, string name);

    /// <summary>Keeps the better of the stored best and <paramref name="score"/>; a tie keeps the earlier one.</summary>
    Task<ReportOutcome> ReportAsync(string uId, int gameId, int score);

    /// <summary>
    /// A verified score with its replay, on each of <paramref name="gameIds"/> (a board and its verified view), in one
    /// write: each board keeps the better best as <see cref="ReportAsync"/> does, and a best kept takes the replay's
    /// id. With <paramref name="claimStart"/> the replay's start state is refused when another player holds it, and
    /// held by this player from now on (also when no best moved). A replaced best's replay goes with it.
    /// </summary>
    Task<ReportOutcome> ReportReplayAsync(string uId, IReadOnlyList<int> gameIds, int score, KeptReplay replay, bool claimStart);

    /// <summary>The replay kept under <paramref name="replayId"/>, or null.</summary>
    Task<StoredReplay?> ReplayAsync(string replayId);

    /// <summary>Rows best first, ties in the order their scores were reached.</summary>
    Task<IReadOnlyList<BoardRow>> TopAsync(int gameId, int offset, int limit);

    /// <summary>The 0-based position of the player's best, or null when the player has no score there.</summary>
    Task<long?> RankAsync(int gameId, string uId);

    /// <summary>How many players have a score on the board.</summary>
    Task<long> CountAsync(int gameId);

    /// <summary>Loads many players at once (seeding a test or benchmark board); each row is one player and one best.</summary>
    Task ImportAsync(IEnumerable<ImportRow> rows, CancellationToken cancel = default);
}
