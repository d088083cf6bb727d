/*
 * Hands over the integer given to RaiseScoreChange, without checking it.
 */
namespace Plankora;

public delegate void OnScoreChange(int score);
