/*
 * Names two kinds of revive, with their numeric values written out.
 */
namespace Plankora;

public enum ReviveType
{
    Convert3SingleJewel = 0,
    Destroy5x5Matrix = 1,
}
