using System.Text.Json;
using Device.Java;
using Device.Java.Runtime;

namespace Device.Plugins.Attribution;

/// <summary>
/// The attribution SDK, <see cref="ClassName"/> (a singleton through static getInstance()): init(String devKey,
/// listener), setCustomerUserId(String), setCollectAdvertisingId(boolean), setAdditionalData(String json), start(),
/// stop(boolean), isStopped(), logEvent(String name, String jsonValues), startAdRevenue() and
/// logAdRevenue(String network, String mediation, double revenue, String currency, String jsonParameters); and its
/// purchase connector <see cref="ConnectorClassName"/>: static init(listener, boolean sandbox) and
/// startObservingTransactions(). The billing library's <see cref="BillingListenerClassName"/> is defined here for
/// the connector's probe; uninstall it to see a phone without it.
/// </summary>
/// <remarks>
/// A start reports "install" with the customer user id and, while collection is on, the advertising id, then
/// answers the listener on the plugin's thread as <see cref="Mode"/> says. Nothing is reported before start()
/// or while stopped; every report goes to <see cref="Reports"/>.
/// </remarks>
public sealed class AttributionPlugin : SimulatedPlugin
{
    public const string ClassName = "com.flyer.attribution.AttributionLib";
    public const string ListenerInterface = "com.flyer.attribution.ConversionListener";
    public const string ConnectorClassName = "com.flyer.attribution.connector.PurchaseConnector";
    public const string ConnectorListenerInterface = "com.flyer.attribution.connector.ValidationListener";
    public const string BillingListenerClassName = "com.android.billingclient.api.BillingClientStateListener";

    private readonly object gate = new();
    private readonly List<AttributionReport> reports = [];
    private readonly string advertisingId;
    private readonly string attributionId;
    private Dictionary<string, string> conversionData = new() { ["af_status"] = "Organic" };
    private ConversionMode mode = ConversionMode.Success;
    private TimeSpan? conversionDelay;
    private string failureMessage = "network error";
    private JvmProxyObject? listener;
    private string? devKey;
    private string? customerUserId;
    private string? additionalData;
    private bool collectAdvertisingId = true;
    private bool started;
    private bool stopped;
    private bool adRevenueStarted;
    private bool connectorObserving;
    private bool? connectorSandbox;
    private int startCount;

    internal AttributionPlugin(PluginHost host)
        : base("attribution", host)
    {
        var bytes = new byte[16];
        host.CreateRandom(Name).NextBytes(bytes);
        advertisingId = new Guid(bytes).ToString();
        attributionId = FormattableString.Invariant($"{DateTimeOffset.FromUnixTimeSeconds(1_700_000_000 + BitConverter.ToUInt16(bytes, 0)).ToUnixTimeMilliseconds()}-{BitConverter.ToUInt64(bytes, 8) % 10_000_000_000_000_000_000UL}");
    }

    /// <summary>The conversion data a successful start answers (sent as a JSON object of texts).</summary>
    public IReadOnlyDictionary<string, string> ConversionData
    {
        get { lock (gate) return new Dictionary<string, string>(conversionData); }
        set { ArgumentNullException.ThrowIfNull(value); lock (gate) conversionData = new Dictionary<string, string>(value); }
    }

    public ConversionMode Mode
    {
        get { lock (gate) return mode; }
        set { lock (gate) mode = value; }
    }

    /// <summary>From start() to the conversion answer. Default the network delay of the phone.</summary>
    public TimeSpan ConversionDelay
    {
        get { lock (gate) return conversionDelay ?? Delays.Network; }
        set { lock (gate) conversionDelay = value; }
    }

    public string FailureMessage
    {
        get { lock (gate) return failureMessage; }
        set { ArgumentNullException.ThrowIfNull(value); lock (gate) failureMessage = value; }
    }

    /// <summary>The advertising id the SDK reads from the device while collection is on.</summary>
    public string AdvertisingId => advertisingId;

    /// <summary>The SDK's own id of this install (getAttributionId()).</summary>
    public string AttributionId => attributionId;

    public string? DevKey { get { lock (gate) return devKey; } }
    public string? CustomerUserId { get { lock (gate) return customerUserId; } }
    public string? AdditionalData { get { lock (gate) return additionalData; } }
    public bool CollectsAdvertisingId { get { lock (gate) return collectAdvertisingId; } }
    public bool IsStarted { get { lock (gate) return started && !stopped; } }
    public bool IsStopped { get { lock (gate) return stopped; } }
    public int StartCount { get { lock (gate) return startCount; } }
    public bool AdRevenueStarted { get { lock (gate) return adRevenueStarted; } }
    public bool ConnectorObserving { get { lock (gate) return connectorObserving; } }
    public bool? ConnectorSandbox { get { lock (gate) return connectorSandbox; } }

    public IReadOnlyList<AttributionReport> Reports
    {
        get { lock (gate) return [.. reports]; }
    }

    /// <summary>Reports that carried the customer user id or the advertising id.</summary>
    public int IdentifiersSent
    {
        get { lock (gate) return reports.Count(r => r.CustomerUserId is not null || r.AdvertisingId is not null); }
    }

    /// <summary>Calls the listener's onAppOpenAttribution with <paramref name="json"/>, as a deep link opening the app does.</summary>
    public void OpenDeepLink(string json) => Post(Delays.Reply, () => Listener()?.Invoke("onAppOpenAttribution", json));

    internal override IEnumerable<JvmClass> DefineClasses()
    {
        var s = JavaType.String;
        JvmObject? instance = null;
        JvmClass? libClass = null;
        libClass = new JvmClassBuilder(ClassName)
            .Static("getInstance", JavaType.Reference(ClassName), [], _ =>
            {
                lock (gate)
                    return instance ??= new JvmObject(libClass!);
            })
            .Void("init", [s, JavaType.Reference(ListenerInterface)], call =>
            {
                lock (gate)
                {
                    devKey = call.RequireString(0, "devKey");
                    listener = call.GetProxy(1);
                }
            })
            .Void("setCustomerUserId", [s], call => { lock (gate) customerUserId = call.GetString(0); })
            .Void("setCollectAdvertisingId", [JavaType.Boolean], call => { lock (gate) collectAdvertisingId = call.GetBool(0); })
            .Void("setAdditionalData", [s], call => { lock (gate) additionalData = call.GetString(0); })
            .Void("start", [], _ => Start())
            .Void("stop", [JavaType.Boolean], call => { lock (gate) stopped = call.GetBool(0); })
            .Method("isStopped", JavaType.Boolean, [], _ => IsStopped)
            .Method("getAttributionId", s, [], _ => attributionId)
            .Void("logEvent", [s, s], call => Report("event", call.RequireString(0, "name"), call.GetString(1)))
            .Void("startAdRevenue", [], _ => { lock (gate) adRevenueStarted = true; })
            .Void("logAdRevenue", [s, s, JavaType.Double, s, s], call =>
            {
                lock (gate)
                {
                    if (!adRevenueStarted)
                        return;
                }
                var payload = AdRevenuePayload(call.GetString(0), call.GetString(1), call.GetDouble(2), call.GetString(3), call.GetString(4));
                Report("ad_revenue", call.GetString(0) ?? "", payload);
            })
            .Build();
        yield return libClass;

        yield return new JvmClassBuilder(ConnectorClassName)
            .StaticVoid("init", [JavaType.Reference(ConnectorListenerInterface), JavaType.Boolean], call =>
            {
                lock (gate)
                    connectorSandbox = call.GetBool(1);
            })
            .StaticVoid("startObservingTransactions", [], _ => { lock (gate) connectorObserving = true; })
            .Build();

        yield return new JvmClassBuilder(BillingListenerClassName).Build();
    }

    /// <summary>
    /// {"network":…,"mediation":…,"revenue":…,"currency":…,"parameters":…}: written member by member as the
    /// serializer writes such a dictionary (a revenue that is not a finite number goes to the serializer, which refuses it).
    /// </summary>
    internal static string AdRevenuePayload(string? network, string? mediation, double revenue, string? currency, string? parameters)
    {
        if (!double.IsFinite(revenue))
            return JsonSerializer.Serialize(new Dictionary<string, object?> { ["revenue"] = revenue });
        var buffer = new System.Buffers.ArrayBufferWriter<byte>(256);
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            WriteText(writer, "network", network);
            WriteText(writer, "mediation", mediation);
            writer.WriteNumber("revenue", revenue);
            WriteText(writer, "currency", currency);
            WriteText(writer, "parameters", parameters);
            writer.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    private static void WriteText(Utf8JsonWriter writer, string name, string? value)
    {
        if (value is null)
            writer.WriteNull(name);
        else
            writer.WriteString(name, value);
    }

    private JvmProxyObject? Listener()
    {
        lock (gate)
            return stopped ? null : listener;
    }

    private void Start()
    {
        ConversionMode answer;
        TimeSpan delay;
        Dictionary<string, string> data;
        string failure;
        lock (gate)
        {
            if (devKey is null)
                throw new JavaException(JavaException.IllegalState, "start() before init()");
            started = true;
            stopped = false;
            startCount++;
            answer = mode;
            delay = conversionDelay ?? Delays.Network;
            data = new Dictionary<string, string>(conversionData);
            failure = failureMessage;
        }
        Report("install", "install", null);
        if (answer == ConversionMode.Silent)
            return;
        Post(delay, () =>
        {
            var target = Listener();
            if (answer == ConversionMode.Success)
                target?.Invoke("onConversionDataSuccess", JsonSerializer.Serialize(data));
            else
                target?.Invoke("onConversionDataFail", failure);
        });
    }

    /// <summary>Records a report when the SDK runs; the identifiers go with it as the settings allow.</summary>
    internal void Report(string kind, string name, string? payload)
    {
        lock (gate)
        {
            if (!started || stopped)
                return;
            reports.Add(new AttributionReport(kind, name, payload, customerUserId, collectAdvertisingId ? advertisingId : null));
        }
    }

    /// <summary>A purchase the connector saw (the billing plugin's flow is not observed here; tests call this).</summary>
    public void ObservePurchase(string productId)
    {
        bool observing;
        lock (gate)
            observing = connectorObserving;
        if (observing)
            Report("purchase", productId, null);
    }
}
