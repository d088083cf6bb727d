/*
 * Gives three alignments explicit numbers, so reordering them changes no value.
 */
namespace Plankora;

public enum AlignType
{
    Center = 0,
    Left = 1,
    Right = 2,
}
