/*
 * Java calls reach the handlers built in DefineClasses, which record them in fields guarded by one
 * lock, and the public properties read those fields under the same lock. Only init has a delayed
 * part: it stores the app id at once, then posts a step to the worker that sets the initialized
 * flag and calls the listener. That flag decides whether logEvent adds to the events or only to
 * the calls.
 */
using Device.Java.Runtime;

namespace Device.Plugins.Social;

/// <summary>
/// The social SDK, <see cref="ClassName"/>, all static: init(String appId, String locale, listener) answered with
/// onInitComplete() on the plugin's thread after the reply delay, isInitialized(), setDataProcessingOptions(String[]),
/// setAdvertiserTrackingEnabled(boolean) and logEvent(String). Every call is kept in order in <see cref="Calls"/>;
/// an event is sent only once initialized.
/// </summary>
public sealed class SocialPlugin : SimulatedPlugin
{
    public const string ClassName = "com.social.sdk.SocialSdk";
    public const string ListenerInterface = "com.social.sdk.InitListener";

    private readonly object gate = new();
    /// <summary>
    /// Holds method names only, without arguments.
    /// </summary>
    private readonly List<string> calls = [];
    private readonly List<string> events = [];
    private bool initialized;
    private string? appId;
    /// <summary>
    /// Replaced whole by each call and not modified afterwards, so the getter can hand it out
    /// without copying.
    /// </summary>
    private string[]? dataProcessingOptions;
    private bool? advertiserTracking;

    internal SocialPlugin(PluginHost host)
        : base("social", host)
    {
    }

    /// <summary>
    /// Copied under the lock, so a caller can enumerate the result while further calls arrive.
    /// </summary>
    public IReadOnlyList<string> Calls { get { lock (gate) return [.. calls]; } }
    public IReadOnlyList<string> Events { get { lock (gate) return [.. events]; } }
    public bool IsInitialized { get { lock (gate) return initialized; } }
    public string? AppId { get { lock (gate) return appId; } }

    /// <summary>The last data-processing options set; null until set.</summary>
    public IReadOnlyList<string>? DataProcessingOptions { get { lock (gate) return dataProcessingOptions; } }

    /// <summary>The last advertiser-tracking switch; null until set.</summary>
    public bool? AdvertiserTracking { get { lock (gate) return advertiserTracking; } }

    internal override IEnumerable<JvmClass> DefineClasses()
    {
        var s = JavaType.String;
        yield return new JvmClassBuilder(ClassName)
            .StaticVoid("init", [s, s, JavaType.Reference(ListenerInterface)], call =>
            {
                var listener = call.GetProxy(2);
                lock (gate)
                {
                    appId = call.GetString(0);
                    calls.Add("init");
                }
                Post(Delays.Reply, () =>
                {
                    // Set before the callback, so a listener that logs an event from
                    // onInitComplete has it counted. The lock is released first, so a slow
                    // listener does not block other threads.
                    lock (gate)
                        initialized = true;
                    listener?.Invoke("onInitComplete");
                });
            })
            .Static("isInitialized", JavaType.Boolean, [], _ => IsInitialized)
            .StaticVoid("setDataProcessingOptions", [JavaType.ArrayOf(s)], call =>
            {
                lock (gate)
                {
                    // A null array is stored as an empty list, which keeps null meaning that the
                    // method was not called.
                    dataProcessingOptions = [.. (call.GetArray(0)?.Items ?? []).Select(o => (string)o!)];
                    calls.Add("setDataProcessingOptions");
                }
            })
            .StaticVoid("setAdvertiserTrackingEnabled", [JavaType.Boolean], call =>
            {
                lock (gate)
                {
                    advertiserTracking = call.GetBool(0);
                    calls.Add("setAdvertiserTrackingEnabled");
                }
            })
            .StaticVoid("logEvent", [s], call =>
            {
                lock (gate)
                {
                    calls.Add("logEvent");
                    // Events logged early are dropped, not queued: logEvent, init completing, then
                    // logEvent leaves two calls but one event. The name is required only once
                    // initialized.
                    if (initialized)
                        events.Add(call.RequireString(0, "name"));
                }
            })
            .Build();
    }
}
