/*
 * Passes no level number, unlike OnLevelChange, which hands one over.
 */
namespace Plankora;

public delegate void OnNextLevel();
