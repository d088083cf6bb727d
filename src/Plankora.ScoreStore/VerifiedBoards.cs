using System.Globalization;
using System.Security.Cryptography;
using Plankora.Protocol;

namespace Plankora.ScoreStore;

/// <summary>
/// The rules of verified scores. A report with a replay is kept only when the replay plays, with the rules, from its
/// start state to the reported score, in a mode of the board, with at most one revive (the rules offer a revive only
/// where nothing fits). Each board has a verified view (<see cref="View"/>) that holds only such scores; a board set
/// verified-only lists its view. A daily board (its id from <see cref="DailyChallenge"/>) is verified-only, takes
/// only games from its day's start state, from its midnight until ten minutes past the next, and gives out its
/// replays only once its day is over. On the fixed boards a start state belongs to the first player who kept a game
/// from it: a copy of someone else's game, edited or not, is refused.
/// </summary>
public sealed class VerifiedBoards(IReplayPlayer? player, IReadOnlyCollection<int> verifiedOnly, TimeProvider clock)
{
    /// <summary>Largest replay file taken.</summary>
    public const int MaxReplayBytes = 64 * 1024;

    private readonly HashSet<int> _verifiedOnly = [.. verifiedOnly];

    public TimeProvider clock { get; } = clock;

    /// <summary>Whether replays can be checked here at all.</summary>
    public bool canVerify => player is not null;

    /// <summary>The id under which a board's verified scores are kept (never an id a client can send).</summary>
    public static int View(int gameId) => -gameId;

    public static bool IsDaily(int gameId, out DateOnly day) => DailyChallenge.TryDayOf(gameId, out day);

    /// <summary>The board that is listed and ranked for <paramref name="gameId"/>.</summary>
    public int Listed(int gameId) => !IsDaily(gameId, out _) && _verifiedOnly.Contains(gameId) ? View(gameId) : gameId;

    /// <summary>The boards a verified score of <paramref name="gameId"/> goes on.</summary>
    public int[] Boards(int gameId) => IsDaily(gameId, out _) ? [gameId] : [gameId, View(gameId)];

    /// <summary>A daily board exists from its day on; it is read, and written while its games are taken.</summary>
    public bool IsReadableDaily(int gameId) => IsDaily(gameId, out var day) && day <= DailyChallenge.Today(clock);

    public bool TakesDaily(int gameId) => IsDaily(gameId, out var day) && DailyChallenge.IsTaken(day, clock.GetUtcNow());

    /// <summary>A kept replay may be given out: a daily's once its day has ended, any other at once.</summary>
    public bool MayServe(int gameId) => !IsDaily(gameId, out var day) || DailyChallenge.IsOver(day, clock.GetUtcNow());

    /// <summary>The modes whose games count on <paramref name="gameId"/>'s board.</summary>
    public static string[] ModesOf(int gameId) => gameId switch
    {
        ScoreGames.Classic => ["Classic1010", "Classic88"],
        ScoreGames.Bomb => ["BombMode"],
        ScoreGames.Time => ["TimeMode"],
        ScoreGames.Ice => ["IceMode"],
        _ when IsDaily(gameId, out _) => [DailyMode],
        _ => [],
    };

    public const string DailyMode = DailyChallenge.Mode;

    /// <summary>Why <paramref name="file"/> does not verify <paramref name="score"/> on <paramref name="gameId"/>'s
    /// board, or null with the replay to keep.</summary>
    public string? Check(int gameId, int score, byte[] file, out KeptReplay? kept)
    {
        kept = null;
        if (player is null) return "this server cannot check replays";
        if (file.Length == 0) return "the replay is empty";
        if (file.Length > MaxReplayBytes) return $"the replay is over {MaxReplayBytes} bytes";
        var played = player.Play(file);
        if (played.refusal is { } why) return $"the replay does not play: {why}";
        if (Array.IndexOf(ModesOf(gameId), played.mode) < 0) return $"a game of mode '{played.mode}' does not count on board {gameId}";
        if (played.revives > RuleConstants.MaxRevive) return $"the replay revives {played.revives} times";
        if (played.score != score) return $"the replay plays to {played.score}, not to the reported {score}";
        if (IsDaily(gameId, out var day) && played.start != DailyChallenge.StartState(day))
            return $"the replay does not start from the deals of {DailyChallenge.DateText(day)}";
        kept = new KeptReplay(IdOf(file), StartText(played.start), file);
        return null;
    }

    /// <summary>A replay's id: the first 16 bytes of its SHA-256, in hexadecimal.</summary>
    public static string IdOf(ReadOnlySpan<byte> file) => Convert.ToHexStringLower(SHA256.HashData(file).AsSpan(0, 16));

    /// <summary>Whether <paramref name="text"/> has the shape of a replay id.</summary>
    public static bool IsReplayId(string? text) => ScoreRules.IsPlayerId(text);

    public static string StartText(RuleRandomState s) =>
        string.Create(CultureInfo.InvariantCulture, $"{s.s0:x8}{s.s1:x8}{s.s2:x8}{s.s3:x8}");
}
