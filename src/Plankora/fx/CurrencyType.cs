/*
 * Gives three currencies explicit numbers, so reordering them changes no value.
 */
namespace Plankora;

public enum CurrencyType
{
    Gold = 0,
    Gem = 1,
    Hint = 2,
}
