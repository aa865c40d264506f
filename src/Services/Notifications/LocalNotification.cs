namespace Tavrin.Notifications;

/// <summary>A local notification to schedule: its texts, icons and when it fires.</summary>
public sealed record LocalNotification(string Title, string Text, string SmallIcon, string LargeIcon, DateTimeOffset FireTime);
