/*
 * DefaultLeave subscribes first, so later handlers find the pause flag cleared.
 */
namespace Plankora;

public delegate void OnLeaveGameplay();
