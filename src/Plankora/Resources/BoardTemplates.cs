using Plankora.Engine;

namespace Plankora;

/// <summary>Templates of the board, blocks, pieces, effects and backgrounds.</summary>
public static class BoardTemplates
{
    public static void Register(Resources res) { }
}
