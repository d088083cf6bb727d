namespace Plankora;

/// <summary>Told once at the end of each game: the statistics keep what it was.</summary>
public interface IGameEndRecorder
{
    void GameEnded(GameModeType mode, int score, int linesCleared);
}
