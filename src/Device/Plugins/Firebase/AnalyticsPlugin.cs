using Device.Java;
using Device.Java.Runtime;

namespace Device.Plugins.Firebase;

/// <summary>
/// The analytics wrapper, <see cref="ClassName"/>: static getInstance(), logEvent(name), logEvent(name, Bundle),
/// setConsent(boolean), setUserId(String), setUserProperty(String, String); on the instance
/// setKestleProxyListener(listener) and getAppInstanceId(), answered with AppInstanceIdReceived(String) on the
/// plugin's thread.
/// </summary>
/// <remarks>
/// Every accepted event is kept in <see cref="Events"/>. Only with consent granted does an event leave the device:
/// it joins <see cref="SentEvents"/> and is appended to <see cref="LogFilePath"/> (one JSON line, written on the
/// plugin's thread). Events logged while consent is unknown wait in <see cref="PendingEvents"/> and are sent when
/// consent is granted, or dropped when it is denied; while consent is denied events are dropped at once.
/// Events with an invalid event or parameter name are refused, as the analytics SDK does.
/// </remarks>
public sealed class AnalyticsPlugin : SimulatedPlugin
{
    public const string ClassName = "com.velmora.sdk.firebase.core.Analytics";
    public const string ListenerInterface = "com.velmora.sdk.firebase.core.KestleProxyListener";

    private readonly object gate = new();
    private readonly List<AnalyticsEvent> events = [];
    private readonly List<AnalyticsEvent> sent = [];
    private readonly List<AnalyticsEvent> pending = [];
    private readonly List<AnalyticsEvent> dropped = [];
    private readonly List<RejectedAnalyticsEvent> rejected = [];
    private readonly List<KeyValuePair<string, string?>> userProperties = [];
    private string appInstanceId;
    private string? userId;
    private bool? consent;
    private string? logFilePath;
    private readonly ListenerSlot listener = new();

    internal AnalyticsPlugin(PluginHost host)
        : base("firebase-analytics", host)
    {
        var bytes = new byte[16];
        host.CreateRandom(Name).NextBytes(bytes);
        appInstanceId = Convert.ToHexStringLower(bytes);
    }

    /// <summary>The app-instance id the plugin reports (32 hex digits, random per phone seed).</summary>
    public string AppInstanceId
    {
        get { lock (gate) return appInstanceId; }
        set { ArgumentException.ThrowIfNullOrWhiteSpace(value); lock (gate) appInstanceId = value; }
    }

    /// <summary>The analytics consent last set: null until setConsent is called.</summary>
    public bool? Consent
    {
        get { lock (gate) return consent; }
    }

    public string? UserId
    {
        get { lock (gate) return userId; }
    }

    /// <summary>User properties in the order first set; a null value clears a property on the server.</summary>
    public IReadOnlyList<KeyValuePair<string, string?>> UserProperties
    {
        get { lock (gate) return [.. userProperties]; }
    }

    /// <summary>Every accepted event, in the order logged, whether sent, pending or dropped.</summary>
    public IReadOnlyList<AnalyticsEvent> Events
    {
        get { lock (gate) return [.. events]; }
    }

    /// <summary>The events that left the device, in the order sent.</summary>
    public IReadOnlyList<AnalyticsEvent> SentEvents
    {
        get { lock (gate) return [.. sent]; }
    }

    public IReadOnlyList<AnalyticsEvent> PendingEvents
    {
        get { lock (gate) return [.. pending]; }
    }

    public IReadOnlyList<AnalyticsEvent> DroppedEvents
    {
        get { lock (gate) return [.. dropped]; }
    }

    public IReadOnlyList<RejectedAnalyticsEvent> RejectedEvents
    {
        get { lock (gate) return [.. rejected]; }
    }

    /// <summary>The local log that sent events are appended to; null (the default) keeps them in memory only.</summary>
    public string? LogFilePath
    {
        get { lock (gate) return logFilePath; }
        set { lock (gate) logFilePath = value; }
    }

    internal override IEnumerable<JvmClass> DefineClasses()
    {
        var s = JavaType.String;
        var cls = new JvmClassBuilder(ClassName)
            .Singleton(ListenerInterface, listener)
            .Void("getAppInstanceId", [], _ => Post(Delays.Reply, () => listener.Notify("AppInstanceIdReceived", AppInstanceId)))
            .StaticVoid("logEvent", [s], call => Log(call.RequireString(0, "name"), []))
            .StaticVoid("logEvent", [s, JavaType.Reference(JavaNames.Bundle)], call =>
                Log(call.RequireString(0, "name"), (call.GetObject(1)?.State as BundleData)?.Snapshot() ?? []))
            .StaticVoid("setConsent", [JavaType.Boolean], call => SetConsent(call.GetBool(0)))
            .StaticVoid("setUserId", [s], call =>
            {
                lock (gate)
                    userId = call.GetString(0);
            })
            .StaticVoid("setUserProperty", [s, s], call => SetUserProperty(call.RequireString(0, "name"), call.GetString(1)))
            .Build();
        yield return cls;
    }

    private void Log(string name, IReadOnlyList<KeyValuePair<string, object?>> parameters)
    {
        lock (gate)
        {
            var e = new AnalyticsEvent(name, parameters, Host.Time.GetUtcNow(), appInstanceId, userId);
            var problem = AnalyticsNames.Problem(name, "event name")
                ?? parameters.Select(p => AnalyticsNames.Problem(p.Key, "parameter name")).FirstOrDefault(p => p is not null);
            if (problem is not null)
            {
                rejected.Add(new RejectedAnalyticsEvent(e, problem));
                return;
            }
            events.Add(e);
            switch (consent)
            {
                case true: Send(e); break;
                case false: dropped.Add(e); break;
                default: pending.Add(e); break;
            }
        }
    }

    private void SetConsent(bool granted)
    {
        lock (gate)
        {
            consent = granted;
            foreach (var e in pending)
            {
                if (granted)
                    Send(e);
                else
                    dropped.Add(e);
            }
            pending.Clear();
        }
    }

    private void SetUserProperty(string name, string? value)
    {
        lock (gate)
        {
            var index = userProperties.FindIndex(p => p.Key == name);
            if (index >= 0)
                userProperties[index] = new(name, value);
            else
                userProperties.Add(new(name, value));
        }
    }

    // Under the lock: the log is written on the plugin's thread, in the order sent.
    private void Send(AnalyticsEvent e)
    {
        sent.Add(e);
        if (logFilePath is not { } path)
            return;
        var line = AnalyticsLogFormat.Line(e);
        Post(TimeSpan.Zero, () => File.AppendAllText(path, line + "\n"));
    }
}
