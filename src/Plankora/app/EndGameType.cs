/*
 * Gives the reason a game ended; None is 0, the default value.
 */
namespace Plankora;

public enum EndGameType
{
    None = 0,
    Nomove = 1,
    BombBlast = 2,
    TimeOut = 3,
}
