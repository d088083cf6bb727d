/*
 * Serves both locking and unlocking; the flag tells handlers which it is.
 */
namespace Plankora;

public delegate void OnLockControl(bool islock);
