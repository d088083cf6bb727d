/*
 * Lock screen setting of a NotificationChannel; reminder.json stores it by name, so renaming a
 * value makes saved files unreadable.
 */
namespace Plankora;

public enum LockScreenVisibility
{
    Secret = -1,
    Private = 0,
    Public = 1,
}
