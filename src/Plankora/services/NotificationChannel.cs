namespace Plankora;

/// <summary>How notifications of one kind are presented.</summary>
public sealed record NotificationChannel(
    string id,
    string? name,
    string? description,
    NotificationImportance importance,
    bool canBypassDnd,
    bool canShowBadge,
    bool enableLights,
    bool enableVibration,
    long[]? vibrationPattern,
    LockScreenVisibility lockScreenVisibility);
