using Plankora.Engine;

namespace Plankora;

/// <summary>What a tutorial step object tells besides its board and piece: the words shown, and where the piece goes.</summary>
public sealed class TutorialStep : Component
{
    /// <summary>Shown under the board while the step runs.</summary>
    public string caption = "";

    /// <summary>The board cell the piece's bottom-left corner lands on when it is dropped where the hand shows.</summary>
    public Vector2Int anchor;

    /// <summary>Lines the piece completes there.</summary>
    public int lines;
}
