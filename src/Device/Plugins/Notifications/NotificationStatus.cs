namespace Device.Plugins.Notifications;

/// <summary>What the phone says of a notification id (the values its Java class answers).</summary>
public enum NotificationStatus
{
    Unknown = 0,
    Scheduled = 1,
    Delivered = 2,
    Unavailable = 3,
}
