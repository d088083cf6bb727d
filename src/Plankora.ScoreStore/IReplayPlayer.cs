namespace Plankora.ScoreStore;

/// <summary>Re-plays a replay file from its start state with the rules library, move by move.</summary>
public interface IReplayPlayer
{
    PlayedReplay Play(ReadOnlySpan<byte> file);
}
