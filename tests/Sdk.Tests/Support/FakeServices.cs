/*
 * In-memory replacements for the consent, remote configuration, analytics and crash reporting
 * services, made to be registered by type in the service container. Consent and remote
 * configuration push changes to their subscribers when a test calls their setters or delivery
 * methods. Analytics and crash reporting work the other way round: they store what the SDK sends
 * so that a test can read it afterwards. Everything happens synchronously on the calling thread.
 */
using Tavrin;
using Tavrin.Firebase;
using Tavrin.Privacy;

namespace Sdk.Tests.Support;

/// <summary>Consent whose answers a test sets; every change is announced as the real service announces it.</summary>
[RequiredServices]
public sealed class FakeConsent : CoreService, IConsentService
{
    private readonly Dictionary<ConsentType, ConsentStatus> statuses = [];

    public event Action<ConsentType, ConsentStatus>? ConsentStatusChanged;

    public int AdvertisingIdentifierAsks { get; private set; }

    /// <summary>
    /// A type that was not set yet yields the default value of ConsentStatus instead of an
    /// exception.
    /// </summary>
    public ConsentStatus GetConsentStatus(ConsentType consentType) => statuses.GetValueOrDefault(consentType);

    public void SetConsentStatus(ConsentType consentType, ConsentStatus consentStatus)
    {
        // Stored before the announcement, so a handler that calls GetConsentStatus reads the new
        // value. Setting the same status again is announced again.
        statuses[consentType] = consentStatus;
        ConsentStatusChanged?.Invoke(consentType, consentStatus);
    }

    /// <summary>Sets every type of <paramref name="types"/> to <paramref name="status"/>, one change each.</summary>
    public void Set(ConsentStatus status, params ConsentType[] types)
    {
        foreach (var type in types)
            SetConsentStatus(type, status);
    }

    public Task<ConsentViewResult> AskForConsentAsync(ConsentType consentType)
    {
        // Requests for other consent types are answered but not counted. The returned task is
        // already complete and no status changes, so a test has to set the answer itself.
        if (consentType == ConsentType.AdvertisingIdentifier)
            AdvertisingIdentifierAsks++;
        return Task.FromResult(default(ConsentViewResult)!);
    }

    public Task<ConsentViewResult> OpenConsentManagementAsync() => Task.FromResult(default(ConsentViewResult)!);

    protected override void Initialize()
    {
    }

    protected override void Deinitialize()
    {
    }
}

/// <summary>A remote configuration whose loads a test delivers.</summary>
[RequiredServices]
public sealed class FakeRemoteConfig : CoreService, IFirebaseRemoteConfigService
{
    private readonly Dictionary<string, string> values = [];

    public event Action? FirebaseRemoteConfigInitializedSuccessful;
    public event Action<IReadOnlyDictionary<string, string>>? RemoteConfigLoadingSucceeded;
    public event Action? RemoteConfigLoadingFailed;

    public bool IsRemoteConfigInitialized => true;
    public bool IsRemoteConfigLoaded { get; private set; }
    /// <summary>
    /// Exposes the live dictionary, not a copy: a reference kept by a caller shows the new content
    /// after the next Succeed.
    /// </summary>
    public IReadOnlyDictionary<string, string> RemoteConfig => values;
    public int FetchRequests { get; private set; }

    /// <summary>
    /// Counts the request and delivers nothing; the outcome arrives when the test calls Succeed or
    /// Fail.
    /// </summary>
    public void FetchRemoteConfig() => FetchRequests++;

    public void Succeed(params (string Key, string Value)[] fetched)
    {
        // A load replaces the earlier values entirely, so a key missing from the new set
        // disappears. If a key is passed twice, the later value wins.
        values.Clear();
        foreach (var (key, value) in fetched)
            values[key] = value;
        // Values and flag are both in place before the event, so a handler may read either through
        // the service.
        IsRemoteConfigLoaded = true;
        RemoteConfigLoadingSucceeded?.Invoke(values);
    }

    /// <summary>
    /// Leaves the values and IsRemoteConfigLoaded untouched, so a failure after a success keeps the
    /// earlier configuration.
    /// </summary>
    public void Fail() => RemoteConfigLoadingFailed?.Invoke();

    /// <summary>
    /// Raised during the service's own initialization; a subscriber that attaches later misses it
    /// and has to read IsRemoteConfigInitialized.
    /// </summary>
    protected override void Initialize() => FirebaseRemoteConfigInitializedSuccessful?.Invoke();

    protected override void Deinitialize()
    {
    }
}

/// <summary>Analytics that keeps every event and user property.</summary>
[RequiredServices]
public sealed class FakeAnalytics : CoreService, IFirebaseService
{
    public List<(string Name, IReadOnlyDictionary<string, object> Parameters)> Events { get; } = [];
    public List<string> OnceEvents { get; } = [];
    public Dictionary<string, string> UserProperties { get; } = [];

    public string? AppInstanceId { get; set; } = "instance-1";

    public IEnumerable<string> Names => Events.Select(e => e.Name);

    public void LogEvent(string eventName) => Events.Add((eventName, new Dictionary<string, object>()));

    /// <summary>
    /// Copies the parameters, so a caller that reuses or changes its dictionary afterwards does not
    /// alter the recorded event.
    /// </summary>
    public void LogEvent(string eventName, IDictionary<string, object> parameters) =>
        Events.Add((eventName, new Dictionary<string, object>(parameters)));

    /// <summary>
    /// Kept apart from Events and not filtered for repeats, so a test looking at Events or Names
    /// will not find these, and a second call with the same name shows up as a second entry.
    /// </summary>
    public void LogEventOnce(string eventName) => OnceEvents.Add(eventName);

    public void SetConsent(bool hasConsent)
    {
    }

    public void SetUserId(string userId)
    {
    }

    public void SetUserPropertyString(string name, string value) => UserProperties[name] = value;

    protected override void Initialize()
    {
    }

    protected override void Deinitialize()
    {
    }
}

/// <summary>Crash reporting that keeps its custom keys in order.</summary>
[RequiredServices]
public sealed class FakeCrashlytics : CoreService, IFirebaseCrashlyticsService
{
    /// <summary>
    /// A list keeps repeated keys and their order, so a test can follow how a key changed, not just
    /// its last value.
    /// </summary>
    public List<(string Key, string Value)> Keys { get; } = [];

    public void SetCustomKey(string key, string value) => Keys.Add((key, value));
    public void SetCustomKey(string key, int value) => Keys.Add((key, value.ToString()));
    public void SetCustomKey(string key, float value) => Keys.Add((key, value.ToString()));
    /// <summary>
    /// Stored as "True" or "False", the .NET spelling.
    /// </summary>
    public void SetCustomKey(string key, bool value) => Keys.Add((key, value.ToString()));

    public void LogMessage(string message)
    {
    }

    public void SetUserId(string identifier)
    {
    }

    public void LogException(Exception exception)
    {
    }

    public void SetCrashlyticsCollectionEnabled(bool enabled)
    {
    }

    protected override void Initialize()
    {
    }

    protected override void Deinitialize()
    {
    }
}
