/*
 * DefaultRestart subscribes first, so later handlers find the score already 0.
 */
namespace Plankora;

public delegate void OnRestartGame();
