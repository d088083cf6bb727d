namespace Plankora;

/// <summary>The anchor the board animations spread from or towards.</summary>
public enum BoardAnchor
{
    Center = 0,
}
