using Plankora.Engine;

namespace Plankora;

/// <summary>What the home and summary screens ask of the rank screen right after showing it.</summary>
public interface IRankScreen
{
    void ShowRankGameType(GameModeType mode);
}
