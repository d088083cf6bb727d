namespace Plankora;

/// <summary>The system's local notifications: channels, cancelling, and sending on a schedule.</summary>
public interface INotificationService
{
    void Initialize();
    void CancelAllNotifications();
    void CancelAllDisplayedNotifications();
    void CancelAllScheduledNotifications();

    /// <summary>Deletes a channel; one that does not exist may fail, and callers ignore that.</summary>
    void DeleteNotificationChannel(string channelId);

    void RegisterNotificationChannel(NotificationChannel channel);

    /// <summary>Schedules a notification on a registered channel; returns an identifier.</summary>
    int SendNotification(ScheduledNotification notification, string channelId);
}
