namespace Tavrin.Firebase;

/// <summary>Role of the analytics service: events, user properties and the user id, sent to the analytics plugin.</summary>
[ServiceIdentifyingType]
[ServiceInitializationConfiguration(true)]
public interface IFirebaseService : ICoreService
{
    /// <summary>The analytics app-instance id; null until the plugin reports it.</summary>
    string? AppInstanceId { get; set; }

    void LogEvent(string eventName);

    /// <summary>Sends an event with parameters of simple types (bool, int, long, float, double, text); others are skipped.</summary>
    void LogEvent(string eventName, IDictionary<string, object> parameters);

    /// <summary>Sends the event unless it was sent before on this install.</summary>
    void LogEventOnce(string eventName);

    void SetConsent(bool hasConsent);

    void SetUserId(string userId);

    void SetUserPropertyString(string name, string value);
}
