/*
 * Turns the text fields of a leaderboard request into checked values, makes at most one call on
 * the store, and maps its outcome to a protocol answer. Answer picks the method by path, and reads
 * just the fields that method needs. Checks come before the store call, so a refused field returns
 * early and their order decides which reason a client sees. The verified boards say which board a
 * listing reads, which boards a replay's score goes to, and when a daily takes scores or shows
 * replays.
 */
using System.Globalization;
using Plankora.Protocol;

namespace Plankora.ScoreStore;

/// <summary>
/// The six requests of the leaderboard protocol, from a request's fields (query or form, as text) to its answer.
/// The server calls it from its routes; the game calls it in-process when no server is set. A refused request
/// answers <c>code</c> 0 with a reason in <c>msg</c> and stores nothing; rows never carry another player's id, the
/// only credential a player has. A store that cannot be reached throws <see cref="StoreUnavailableException"/>.
/// </summary>
public sealed class ScoreHandler(IScoreStore store, IReadOnlyCollection<int> gameIds, VerifiedBoards? verified = null)
{
    private const string BadPlayerId = "uId must be 32 lower-case hexadecimal digits";
    private const string UnknownGame = "unknown gId";
    /// <summary>
    /// A copy taken at construction, so later changes to the caller's collection have no effect
    /// here. Daily boards need not be in it: KnownGame asks the verified boards about those.
    /// </summary>
    private readonly HashSet<int> _games = [.. gameIds];

    public IScoreStore store { get; } = store;

    /// <summary>
    /// Never null, so the methods use it unchecked. In this initializer the name means the
    /// constructor's parameter; in the methods it means this property.
    /// </summary>
    public VerifiedBoards verified { get; } = verified ?? new VerifiedBoards(null, [], TimeProvider.System);

    /// <summary>The answer to <paramref name="path"/> (one of <see cref="ScorePaths"/>) with its fields, or null when
    /// the path is none of the protocol's.</summary>
    public Task<ResponseData>? Answer(string path, Func<string, string?> field) => path switch
    {
        ScorePaths.CheckId => CheckId(field("uId")),
        ScorePaths.Register => Register(field("uId"), field("uName")),
        ScorePaths.UpdateUser => UpdateUser(field("uId"), field("uName")),
        ScorePaths.ReportScore => ReportScore(field("uId"), field("gId"), field("sValue")),
        ScorePaths.ScoreBoard => ScoreBoard(field("gId"), field("offset"), field("limit")),
        ScorePaths.UserRank => UserRank(field("gId"), field("uId")),
        ScorePaths.ReportReplay => ReportReplay(field("uId"), field("gId"), field("sValue"), field("replay")),
        ScorePaths.Replay => Replay(field("sId")),
        _ => null,
    };

    public async Task<ResponseData> CheckId(string? uId)
    {
        // 0 would say "free": a client would register an id no server takes.
        if (!ScoreRules.IsPlayerId(uId)) return ResponseData.Failed(BadPlayerId);
        // Ok means taken, No means free. This reserves nothing: another client may take the id
        // before Register runs, and only Register's own result decides.
        return await store.PlayerExistsAsync(uId!).ConfigureAwait(false)
            ? new ResponseData { code = ResponseCode.Ok, msg = "uId exists" }
            : new ResponseData { code = ResponseCode.No, msg = "uId free" };
    }

    public async Task<ResponseData> Register(string? uId, string? uName)
    {
        if (!ScoreRules.IsPlayerId(uId)) return ResponseData.No(BadPlayerId);
        // The store gets the cleaned name, not the text the client sent.
        if (ScoreRules.CleanName(uName) is not { } name) return BadName();
        return await store.RegisterAsync(uId!, name).ConfigureAwait(false) ? ResponseData.Ok("registered") : ResponseData.No("uId taken");
    }

    public async Task<ResponseData> UpdateUser(string? uId, string? uName)
    {
        if (!ScoreRules.IsPlayerId(uId)) return ResponseData.No(BadPlayerId);
        if (ScoreRules.CleanName(uName) is not { } name) return BadName();
        // False from the store means that no player has the id, so a rename never creates a
        // player.
        return await store.RenameAsync(uId!, name).ConfigureAwait(false) ? ResponseData.Ok("updated") : ResponseData.UnknownPlayer();
    }

    public async Task<ResponseData> ReportScore(string? uId, string? gId, string? sValue)
    {
        if (!ScoreRules.IsPlayerId(uId)) return ResponseData.No(BadPlayerId);
        if (!KnownGame(gId, out var gameId)) return ResponseData.No(UnknownGame);
        if (!ScoreRules.TryScore(sValue, out var score)) return ResponseData.No("sValue must be a whole number from 0 to 1000000000");
        // Must stay ahead of the store call, or a bare score could enter a daily board without a
        // replay.
        if (VerifiedBoards.IsDaily(gameId, out _)) return ResponseData.No("the daily board takes scores with their replay only");
        // A score that does not beat the best still answers Ok; only msg differs. An outcome
        // without its own arm would be answered as an unknown player.
        return await store.ReportAsync(uId!, gameId, score).ConfigureAwait(false) switch
        {
            ReportOutcome.Stored => ResponseData.Ok("new best"),
            ReportOutcome.Kept => ResponseData.Ok("best kept"),
            _ => ResponseData.UnknownPlayer(),
        };
    }

    public async Task<ResponseData> ScoreBoard(string? gId, string? offsetText, string? limitText)
    {
        if (!KnownGame(gId, out var gameId)) return ResponseData.No(UnknownGame);
        if (!ScoreRules.TryCount(offsetText, 0, out var offset) || !ScoreRules.TryCount(limitText, 30, out var limit))
            return ResponseData.No("offset and limit must be whole numbers");
        offset = Math.Max(0, offset);
        // Out-of-range values are moved into range, not refused: offset -3 reads from 0, and limit
        // 0 gives 1 row.
        limit = Math.Clamp(limit, 1, ScoreRules.MaxLimit);
        // The board read may differ from the one asked for; the rows below still carry the
        // requested gId.
        var rows = await store.TopAsync(verified.Listed(gameId), offset, limit).ConfigureAwait(false);
        var data = new List<PlayerData>(rows.Count);
        foreach (var row in rows)
            data.Add(new PlayerData { gId = gameId, sValue = row.score, uName = row.name, sId = row.replayId, sVerified = row.verified ? 1 : 0 });
        return ResponseData.Ok("ok", data);
    }

    public async Task<ResponseData> UserRank(string? gId, string? uId)
    {
        if (!KnownGame(gId, out var gameId)) return ResponseData.No(UnknownGame);
        if (!ScoreRules.IsPlayerId(uId)) return ResponseData.No("unknown uId");
        // Goes through Listed as ScoreBoard does, so the rank is a position in the list players
        // are shown.
        var rank = await store.RankAsync(verified.Listed(gameId), uId!).ConfigureAwait(false);
        if (rank is not { } r) return ResponseData.No("no score");
        // The rank travels in msg and is 0-based: the top player gets "0".
        return ResponseData.Ok(r.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>A score with its replay: kept, as verified, only when the replay plays to it (see <see cref="VerifiedBoards"/>).</summary>
    public async Task<ResponseData> ReportReplay(string? uId, string? gId, string? sValue, string? replay)
    {
        if (!ScoreRules.IsPlayerId(uId)) return ResponseData.No(BadPlayerId);
        if (!KnownGame(gId, out var gameId)) return ResponseData.No(UnknownGame);
        if (!ScoreRules.TryScore(sValue, out var score)) return ResponseData.No("sValue must be a whole number from 0 to 1000000000");
        var daily = VerifiedBoards.IsDaily(gameId, out var day);
        // KnownGame accepts a daily that can be read, which is a separate question from whether it
        // still takes scores.
        if (daily && !verified.TakesDaily(gameId))
            return ResponseData.No($"the daily of {DailyChallenge.DateText(day)} takes games until {DailyChallenge.GraceAfterDay.TotalMinutes:0} minutes past its end");
        // Null means the replay passed and kept is set, which the kept! below relies on. A missing
        // replay is checked as an empty file.
        if (verified.Check(gameId, score, System.Text.Encoding.UTF8.GetBytes(replay ?? ""), out var kept) is { } why) return ResponseData.No(why);
        // One call writes all the boards, so they cannot be left disagreeing by a failure between
        // calls. Outside dailies the start state is claimed, and a second player reporting the
        // same start gets StartTaken; in a daily, players may share one.
        return await store.ReportReplayAsync(uId!, verified.Boards(gameId), score, kept!, claimStart: !daily).ConfigureAwait(false) switch
        {
            ReportOutcome.Stored => ResponseData.Ok("new best, verified"),
            ReportOutcome.Kept => ResponseData.Ok("best kept"),
            ReportOutcome.StartTaken => ResponseData.No("this game's start is another player's"),
            _ => ResponseData.UnknownPlayer(),
        };
    }

    /// <summary>The replay a row names in <c>sId</c>; a daily's only once its day is over.</summary>
    public async Task<ResponseData> Replay(string? sId)
    {
        if (!VerifiedBoards.IsReplayId(sId)) return ResponseData.No("sId must be 32 lower-case hexadecimal digits");
        if (await store.ReplayAsync(sId!).ConfigureAwait(false) is not { } kept) return ResponseData.No("no such replay");
        // Can only be asked after the load, since the stored replay is what tells the game.
        if (!verified.MayServe(kept.gameId)) return ResponseData.No("a daily's replays are shown once its day is over");
        var data = new List<PlayerData> { new() { sId = kept.id, gId = kept.gameId, sVerified = 1 } };
        return new ResponseData { code = ResponseCode.Ok, msg = "ok", data = data, replay = System.Text.Encoding.UTF8.GetString(kept.body) };
    }

    private static ResponseData BadName() => ResponseData.No("uName must be 1 to 32 characters without control characters");

    /// <summary>
    /// Callers must use gameId only when this returns true.
    /// </summary>
    private bool KnownGame(string? text, out int gameId) =>
        ScoreRules.TryGameId(text, out gameId) && (_games.Contains(gameId) || verified.IsReadableDaily(gameId));
}
