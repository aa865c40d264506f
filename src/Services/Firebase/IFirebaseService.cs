namespace Tavrin.Firebase;

/// <summary>Firebase analytics: events, user properties and the user id, under the user's analytics consent. Main thread.</summary>
[ServiceIdentifyingType]
[ServiceInitializationConfiguration(true)]
public interface IFirebaseService : ICoreService
{
    /// <summary>The analytics app-instance id; null until the plugin reports it.</summary>
    string? AppInstanceId { get; set; }

    void LogEvent(string eventName);

    /// <summary>
    /// An event with parameters, put in the map's order: bool, int, long, float, double and text values; other
    /// types and null values are left out.
    /// </summary>
    void LogEvent(string eventName, IDictionary<string, object> parameters);

    /// <summary>Sends the event only the first time on this install (remembered in the preference "event_" + name + "_tracked").</summary>
    void LogEventOnce(string eventName);

    void SetConsent(bool hasConsent);

    void SetUserId(string userId);

    void SetUserPropertyString(string name, string value);
}
