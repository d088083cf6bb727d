using System.Globalization;
using System.Text;
using Plankora.ScoreStore;

namespace Plankora.ScoreServer.Tests;

/// <summary>
/// Plays a line "mode start score revives" to what it names, for the tests of what a board keeps once a replay has
/// played: which boards, which start states, which days. Whether a file plays is the rules library's test.
/// </summary>
public sealed class TablePlayer : IReplayPlayer
{
    public PlayedReplay Play(ReadOnlySpan<byte> file)
    {
        var words = Encoding.UTF8.GetString(file).Split(' ');
        if (words.Length != 4) return PlayedReplay.Refused("not a line of four words");
        var start = words[1];
        var state = new RuleRandomState(
            uint.Parse(start[..8], NumberStyles.HexNumber, CultureInfo.InvariantCulture), uint.Parse(start[8..16], NumberStyles.HexNumber, CultureInfo.InvariantCulture),
            uint.Parse(start[16..24], NumberStyles.HexNumber, CultureInfo.InvariantCulture), uint.Parse(start[24..], NumberStyles.HexNumber, CultureInfo.InvariantCulture));
        return new PlayedReplay(null, words[0], state, int.Parse(words[2], CultureInfo.InvariantCulture), int.Parse(words[3], CultureInfo.InvariantCulture));
    }

    public static string Line(string mode, RuleRandomState start, int score, int revives = 0) =>
        string.Create(CultureInfo.InvariantCulture, $"{mode} {VerifiedBoards.StartText(start)} {score} {revives}");

    public static string Classic(long seed, int score) => Line("Classic1010", new RuleRandom(seed).state, score);

    public static string Daily(DateOnly day, int score) => Line(VerifiedBoards.DailyMode, DailyChallenge.StartState(day), score);
}
