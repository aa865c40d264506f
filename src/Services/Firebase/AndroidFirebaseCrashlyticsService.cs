using Device.Java;
using Tavrin.Diagnostics;
using Tavrin.Privacy;

namespace Tavrin.Firebase;

/// <summary>
/// Crash reporting through the publisher's crash-report plugin; collection follows the user's analytics consent,
/// at start and on every change.
/// </summary>
[RequiredServices(typeof(IFirebaseService))]
public sealed class AndroidFirebaseCrashlyticsService : CoreService, IFirebaseCrashlyticsService
{
    public const string NativeClassName = "com.velmora.sdk.firebase.FCrashlytics";

    private JavaClass? plugin;
    private AnalyticsConsentForwarder? consent;

    protected override void Initialize()
    {
        plugin = new JavaClass(NativeClassName);
        consent = new AnalyticsConsentForwarder(Core.GetService<IConsentService>(), SetCrashlyticsCollectionEnabled);
    }

    protected override void Deinitialize()
    {
        consent?.Dispose();
        consent = null;
        plugin?.Dispose();
        plugin = null;
    }

    public void SetCustomKey(string key, string value) => Plugin?.CallStatic("setCustomKey", key, value);

    public void SetCustomKey(string key, int value) => Plugin?.CallStatic("setCustomKey", key, value);

    public void SetCustomKey(string key, float value) => Plugin?.CallStatic("setCustomKey", key, value);

    public void SetCustomKey(string key, bool value) => Plugin?.CallStatic("setCustomKey", key, value);

    public void LogMessage(string message) => Plugin?.CallStatic("logMessage", message);

    public void SetUserId(string identifier) => Plugin?.CallStatic("setUserId", identifier);

    /// <summary>Hands the exception over as its full text (type, message, stack trace).</summary>
    public void LogException(Exception exception)
    {
        ArgumentNullException.ThrowIfNull(exception);
        Plugin?.CallStatic("logException", exception.ToString());
    }

    public void SetCrashlyticsCollectionEnabled(bool enabled) => Plugin?.CallStatic("setCrashlyticsCollectionEnabled", enabled);

    /// <summary>The plugin class; outside the service's start and stop a misuse reported through <see cref="Exceptions"/>.</summary>
    private JavaClass? Plugin
    {
        get
        {
            if (plugin is null)
                Exceptions.Throw(new InvalidOperationException($"{nameof(AndroidFirebaseCrashlyticsService)} is used while not initialized."));
            return plugin;
        }
    }
}
