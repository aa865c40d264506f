/*
 * Records analytics events in a static list, which a test can read without holding the service
 * instance; Start empties the list before the container starts, so events logged during the start
 * are kept.
 */
using Tavrin;
using Tavrin.Firebase;

namespace Game.Tests.Floor.Support;

/// <summary>An analytics service that keeps every event it is given.</summary>
public sealed class FakeAnalytics : CoreService, IFirebaseService
{
    public static readonly List<(string Name, IDictionary<string, object> Parameters)> Events = [];

    public string? AppInstanceId { get; set; }

    /// <summary>Starts the service container with this service alone.</summary>
    public static void Start()
    {
        Events.Clear();
        TestServices.Start(typeof(FakeAnalytics));
    }

    public void LogEvent(string eventName) => Events.Add((eventName, new Dictionary<string, object>()));

    /// <summary>
    /// Keeps the caller's dictionary itself, so later changes to it show in the recorded event.
    /// </summary>
    public void LogEvent(string eventName, IDictionary<string, object> parameters) => Events.Add((eventName, parameters));

    /// <summary>
    /// Repeats are recorded too: two calls with one name add two entries.
    /// </summary>
    public void LogEventOnce(string eventName) => LogEvent(eventName);

    public void SetConsent(bool hasConsent)
    {
    }

    public void SetUserId(string userId)
    {
    }

    public void SetUserPropertyString(string name, string value)
    {
    }

    protected override void Initialize()
    {
    }

    protected override void Deinitialize()
    {
    }
}
