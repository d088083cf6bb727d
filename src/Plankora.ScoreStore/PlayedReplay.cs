namespace Plankora.ScoreStore;

/// <summary>
/// What re-playing a replay file with the rules showed: its mode as the game names it ("Classic1010", "Daily", ...),
/// the rule stream's start state, the score it played to, and the revives it used; or, in <see cref="refusal"/>,
/// why it does not play (unreadable or cut short, another rules version, a move or revive the rules refuse, a final
/// score or digest the moves do not reach).
/// </summary>
public sealed record PlayedReplay(string? refusal, string mode = "", RuleRandomState start = default, int score = 0, int revives = 0)
{
    public static PlayedReplay Refused(string why) => new(why);
}
