namespace Plankora;

/// <summary>
/// One tutorial step as read from its file: the words shown under the board, the prepared board ([x, y], y from the
/// bottom), the piece ([column, row], row 0 at the bottom), where the piece goes and how many lines it completes there.
/// </summary>
public sealed record TutorialStepData(string caption, bool[,] blocks, TileStatus[,] piece, Vector2Int anchor, int lines);
