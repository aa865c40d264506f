namespace Device.Plugins.Notifications;

/// <summary>A registered notification channel.</summary>
public sealed record NotificationChannel(string Id, string Name, string Description, int Importance);
