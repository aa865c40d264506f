using Device.Java;
using Kestle;
using Tavrin.Privacy;

namespace Tavrin.Firebase;

/// <summary>
/// Firebase analytics through the publisher's analytics plugin: events, user properties and the user id, the
/// user's analytics consent (at start and on every change), and the app-instance id the plugin reports.
/// </summary>
[RequiredServices(typeof(IConsentService))]
public sealed class AndroidFirebaseService : CoreService, IFirebaseService
{
    public const string NativeClassName = "com.velmora.sdk.firebase.core.Analytics";
    public const string NativeListenerInterfaceName = "com.velmora.sdk.firebase.core.KestleProxyListener";

    private readonly PluginClassHandle plugin = new(NativeClassName, nameof(AndroidFirebaseService));
    private AnalyticsConsentForwarder? consent;
    private volatile string? appInstanceId;

    public string? AppInstanceId
    {
        get => appInstanceId;
        set => appInstanceId = value;
    }

    /// <summary>The preference that marks a once-only event as sent.</summary>
    public static string TrackedPreferenceKey(string name) => "event_" + name + "_tracked";

    protected override void Initialize()
    {
        using (var instance = plugin.Open().CallStatic<JavaObject>("getInstance")
                              ?? throw new JavaException(JavaException.NullPointer, NativeClassName + ".getInstance() returned null"))
        {
            instance.Call("setKestleProxyListener", new FirebaseAnalyticsListener());
            instance.Call("getAppInstanceId");
        }
        consent = new AnalyticsConsentForwarder(Core.GetService<IConsentService>(), SetConsent);
    }

    protected override void Deinitialize()
    {
        consent?.Dispose();
        consent = null;
        plugin.Release();
    }

    public void LogEvent(string name) => Plugin?.CallStatic("logEvent", name);

    public void LogEvent(string name, IDictionary<string, object> parameters)
    {
        ArgumentNullException.ThrowIfNull(parameters);
        if (Plugin is not { } analytics)
            return;
        using var bundle = AnalyticsBundle.Create(parameters);
        analytics.CallStatic("logEvent", name, bundle);
    }

    public void LogEventOnce(string name)
    {
        var key = TrackedPreferenceKey(name);
        if (Preferences.GetInt(key) != 0)
            return;
        // Marked before sending, so a crash in between cannot send it twice.
        Preferences.SetInt(key, 1);
        LogEvent(name);
    }

    public void SetConsent(bool hasConsent) => Plugin?.CallStatic("setConsent", hasConsent);

    public void SetUserId(string userId) => Plugin?.CallStatic("setUserId", userId);

    public void SetUserPropertyString(string name, string value) => Plugin?.CallStatic("setUserProperty", name, value);

    private JavaClass? Plugin => plugin.Get();
}
