/*
 * DefaultPause subscribes first, so later handlers run with time scale 0.
 */
namespace Plankora;

public delegate void OnPauseGame();
