/*
 * Importance level of a NotificationChannel, stored by name in reminder.json; the daily reminder
 * uses High.
 */
namespace Plankora;

public enum NotificationImportance
{
    None = 0,
    Low = 1,
    Default = 2,
    High = 3,
}
