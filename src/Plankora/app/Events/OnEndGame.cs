/*
 * Tells handlers both whether the game was won and why it ended.
 */
namespace Plankora;

public delegate void OnEndGame(bool isVictory, EndGameType endtype);
