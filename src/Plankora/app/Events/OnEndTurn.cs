/*
 * Carries no data; RaiseEndTurn runs its subscribers before it returns.
 */
namespace Plankora;

public delegate void OnEndTurn();
