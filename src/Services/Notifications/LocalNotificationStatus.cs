namespace Tavrin.Notifications;

/// <summary>The platform's status of a local notification id.</summary>
public enum LocalNotificationStatus
{
    Unknown = 0,
    Scheduled = 1,
    Delivered = 2,
    Unavailable = 3,
}
