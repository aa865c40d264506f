namespace Device.Plugins.Notifications;

/// <summary>One local notification the phone holds: its id, channel, texts, icons and fire time (UTC).</summary>
public sealed record ScheduledNotification(
    int Id,
    string Channel,
    string Title,
    string Text,
    string SmallIcon,
    string LargeIcon,
    DateTimeOffset FireTime);
