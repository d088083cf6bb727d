/*
 * DefaultResume subscribes first, so later handlers run with time scale 1.
 */
namespace Plankora;

public delegate void OnResumeGame();
