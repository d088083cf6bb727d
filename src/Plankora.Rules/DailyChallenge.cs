using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Plankora;

/// <summary>
/// The day's challenge: a plain 10 x 10 whose rule stream is seeded from the UTC date, so every player gets the same
/// deals that day, offline too, and its board's game id comes from the same date. A game counts for its seed's day
/// and is taken until <see cref="GraceAfterDay"/> past the next UTC midnight.
/// </summary>
public static class DailyChallenge
{
    public const int BoardSize = 10;

    /// <summary>The mode's name as a replay gives it.</summary>
    public const string Mode = "Daily";

    /// <summary>Game ids of daily boards: this plus the day as yyyymmdd, far from the fixed boards' ids.</summary>
    public const int GameIdBase = 1_000_000_000;

    /// <summary>How long after its day a daily game is still taken (a game finished just past midnight).</summary>
    public static readonly TimeSpan GraceAfterDay = TimeSpan.FromMinutes(10);

    /// <summary>The UTC day it is now on <paramref name="clock"/>.</summary>
    public static DateOnly Today(TimeProvider clock) => DateOnly.FromDateTime(clock.GetUtcNow().UtcDateTime);

    /// <summary>The date as the seed hashes it: "yyyy-mm-dd".</summary>
    public static string DateText(DateOnly day) => day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    /// <summary>The seed of <paramref name="day"/>: the first 8 bytes of SHA-256 of its date text.</summary>
    public static long Seed(DateOnly day)
    {
        Span<byte> hash = stackalloc byte[SHA256.HashSizeInBytes];
        SHA256.HashData(Encoding.ASCII.GetBytes(DateText(day)), hash);
        return System.Buffers.Binary.BinaryPrimitives.ReadInt64LittleEndian(hash);
    }

    /// <summary>A fresh rule stream for <paramref name="day"/>'s game.</summary>
    public static RuleRandom Stream(DateOnly day) => new(Seed(day));

    /// <summary>The stream's state a game of <paramref name="day"/> starts from (what its replay must name).</summary>
    public static RuleRandomState StartState(DateOnly day) => Stream(day).state;

    /// <summary>The daily board: a plain 10 x 10.</summary>
    public static LevelSpec Level() => LevelSpec.Plain(BoardSize, BoardSize);

    /// <summary>The game id of <paramref name="day"/>'s board.</summary>
    public static int GameId(DateOnly day) => GameIdBase + day.Year * 10000 + day.Month * 100 + day.Day;

    /// <summary>The day a daily board's game id stands for, or false for any other id.</summary>
    public static bool TryDayOf(int gameId, out DateOnly day)
    {
        day = default;
        var d = gameId - GameIdBase;
        if (d is < 10101 or > 99991231) return false;
        int year = d / 10000, month = d / 100 % 100, dayOfMonth = d % 100;
        if (month is < 1 or > 12 || dayOfMonth < 1 || dayOfMonth > DateTime.DaysInMonth(year, month)) return false;
        day = new DateOnly(year, month, dayOfMonth);
        return true;
    }

    /// <summary>When <paramref name="day"/> begins, UTC.</summary>
    public static DateTimeOffset Start(DateOnly day) => new(day.ToDateTime(TimeOnly.MinValue), TimeSpan.Zero);

    /// <summary>When <paramref name="day"/> has ended: the next UTC midnight.</summary>
    public static DateTimeOffset End(DateOnly day) => Start(day).AddDays(1);

    /// <summary>Whether a game of <paramref name="day"/> is taken at <paramref name="now"/>: from its midnight until
    /// ten minutes past the next.</summary>
    public static bool IsTaken(DateOnly day, DateTimeOffset now) => now >= Start(day) && now < End(day) + GraceAfterDay;

    /// <summary>Whether <paramref name="day"/> is over at <paramref name="now"/> (its replays may be watched then).</summary>
    public static bool IsOver(DateOnly day, DateTimeOffset now) => now >= End(day);
}
