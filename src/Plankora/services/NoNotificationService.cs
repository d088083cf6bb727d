namespace Plankora;

/// <summary>Where the game has no notification service (headless runs, tests that do not ask for one): nothing is scheduled.</summary>
public sealed class NoNotificationService : INotificationService
{
    public void Initialize() { }
    public void CancelAllNotifications() { }
    public void CancelAllDisplayedNotifications() { }
    public void CancelAllScheduledNotifications() { }
    public void DeleteNotificationChannel(string channelId) { }
    public void RegisterNotificationChannel(NotificationChannel channel) { }
    public int SendNotification(ScheduledNotification notification, string channelId) => 0;
}
