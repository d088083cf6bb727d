namespace Plankora;

/// <summary>A notification handed to the service: its words, icons, first fire time (local) and repeat.</summary>
public sealed record ScheduledNotification(string title, string text, string smallIcon, string largeIcon, DateTime fireTime, TimeSpan? repeatInterval);
