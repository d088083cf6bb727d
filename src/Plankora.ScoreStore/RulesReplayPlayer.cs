using System.Text;

namespace Plankora.ScoreStore;

/// <summary>
/// Re-plays a replay file with the rules library: read, every step played on a <see cref="GameState"/> from the file's
/// start state, each revive checked against the offer and the stream, the end compared with the file's score and
/// digest (see <see cref="ReplayVerifier"/>). The revive kind is the server's setting, never the file's.
/// </summary>
public sealed class RulesReplayPlayer(ReviveKind reviveKind = ReviveKind.ThreeSingles) : IReplayPlayer
{
    private readonly ReplaySettings _settings = new() { reviveKind = reviveKind };

    public PlayedReplay Play(ReadOnlySpan<byte> file)
    {
        string text;
        try
        {
            text = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(file);
        }
        catch (DecoderFallbackException)
        {
            return PlayedReplay.Refused("the file is not UTF-8 text");
        }
        Replay replay;
        try
        {
            replay = Replay.Parse(text);
        }
        catch (ReplayFormatException e)
        {
            return PlayedReplay.Refused($"not a replay: {e.Message}");
        }
        var check = ReplayVerifier.Verify(replay, _settings);
        if (!check.isValid) return PlayedReplay.Refused(check.reason!);
        var revives = replay.steps.Count(s => s.isRevive);
        return new PlayedReplay(null, replay.mode, replay.start, check.score, revives);
    }
}
