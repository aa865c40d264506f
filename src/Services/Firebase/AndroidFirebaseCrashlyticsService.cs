/*
 * Forwards crash-report calls to static methods of a Java class held from Initialize to
 * Deinitialize. Public calls reach it through Plugin; outside that span the handle reports a
 * misuse and nothing is sent. The consent forwarder drives the collection switch along the same
 * path.
 */
using Device.Java;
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

    private readonly PluginClassHandle plugin = new(NativeClassName, nameof(AndroidFirebaseCrashlyticsService));
    private AnalyticsConsentForwarder? consent;

    protected override void Initialize()
    {
        // Opened first, because the forwarder's constructor calls SetCrashlyticsCollectionEnabled
        // at once when consent is already decided.
        plugin.Open();
        consent = new AnalyticsConsentForwarder(Core.GetService<IConsentService>(), SetCrashlyticsCollectionEnabled);
    }

    protected override void Deinitialize()
    {
        // Unsubscribed before the release, so a later consent change cannot reach a closed plugin.
        consent?.Dispose();
        consent = null;
        plugin.Release();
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
        // Checked before Plugin, so null throws even while the service is stopped.
        ArgumentNullException.ThrowIfNull(exception);
        Plugin?.CallStatic("logException", exception.ToString());
    }

    /// <summary>
    /// The next decided consent change calls this again, replacing a value set by hand.
    /// </summary>
    public void SetCrashlyticsCollectionEnabled(bool enabled) => Plugin?.CallStatic("setCrashlyticsCollectionEnabled", enabled);

    private JavaClass? Plugin => plugin.Get();
}
