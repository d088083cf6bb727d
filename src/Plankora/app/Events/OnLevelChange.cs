/*
 * Hands subscribers the level number that was given to RaiseLevelChange.
 */
namespace Plankora;

public delegate void OnLevelChange(int level);
