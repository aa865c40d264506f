namespace Device.Plugins.Firebase;

/// <summary>An event the analytics plugin refused (and so never sent), with the reason it gives.</summary>
public sealed record RejectedAnalyticsEvent(AnalyticsEvent Event, string Reason);
