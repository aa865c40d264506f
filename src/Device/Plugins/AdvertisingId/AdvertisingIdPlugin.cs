using Device.Java;
using Device.Java.Runtime;

namespace Device.Plugins.AdvertisingId;

/// <summary>
/// The advertising-identifier plugins: <see cref="ClassName"/> answers fetchAdvertisingIdInfo(listener) with
/// AdvertisingIdInfoReceived(boolean isLimitAdTrackingEnabled, String id, String errorMessage), and
/// <see cref="AdvertisementsClassName"/> answers determineAdvertisingInfo() with
/// onAdvertisingIdentifierStatusReceived(String adId, String errorMessage, boolean isLimitTrackingEnabled) to the
/// listener set on its instance. Each request is answered once, on the plugin's thread, after the reply delay.
/// </summary>
/// <remarks>
/// With limit-ad-tracking on, the id sent is all zeros, as current platforms send it; the error mode sends an
/// empty id, limit-ad-tracking off and <see cref="ErrorMessage"/>; without an error the message is null.
/// </remarks>
public sealed class AdvertisingIdPlugin : SimulatedPlugin
{
    public const string ClassName = "com.tavrin.gaid.GoogleAdvertisingId";
    public const string ListenerInterface = "com.tavrin.gaid.kestleproxy.KestleProxyListener";
    public const string AdvertisementsClassName = "com.tavrin.advertisements.NativeAdvertisements";
    public const string AdvertisementsListenerInterface = "com.tavrin.advertisements.kestleproxy.KestleProxyListener";
    public const string ZeroedId = "00000000-0000-0000-0000-000000000000";

    private readonly object gate = new();
    private string advertisingId;
    private bool limitAdTracking;
    private AdvertisingIdMode mode = AdvertisingIdMode.Answer;
    private string errorMessage = "The advertising id provider is not available on this device.";
    private int requestCount;
    private int identifiersSent;
    private readonly ListenerSlot advertisementsListener = new();

    internal AdvertisingIdPlugin(PluginHost host)
        : base("advertising-id", host)
    {
        var random = host.CreateRandom(Name);
        var bytes = new byte[16];
        random.NextBytes(bytes);
        advertisingId = new Guid(bytes).ToString();
    }

    /// <summary>The device's advertising id (a GUID text, random per phone seed).</summary>
    public string AdvertisingId
    {
        get { lock (gate) return advertisingId; }
        set { ArgumentException.ThrowIfNullOrWhiteSpace(value); lock (gate) advertisingId = value; }
    }

    /// <summary>The user's limit-ad-tracking (opt out of personalised ads) choice in the system settings.</summary>
    public bool LimitAdTracking
    {
        get { lock (gate) return limitAdTracking; }
        set { lock (gate) limitAdTracking = value; }
    }

    public AdvertisingIdMode Mode
    {
        get { lock (gate) return mode; }
        set { lock (gate) mode = value; }
    }

    /// <summary>The message of the error mode.</summary>
    public string ErrorMessage
    {
        get { lock (gate) return errorMessage; }
        set { ArgumentNullException.ThrowIfNull(value); lock (gate) errorMessage = value; }
    }

    /// <summary>Requests received through either class.</summary>
    public int RequestCount
    {
        get { lock (gate) return requestCount; }
    }

    /// <summary>Replies that carried the real advertising id (not zeros, not empty).</summary>
    public int IdentifiersSent
    {
        get { lock (gate) return identifiersSent; }
    }

    internal override IEnumerable<JvmClass> DefineClasses()
    {
        yield return new JvmClassBuilder(ClassName)
            .StaticVoid("fetchAdvertisingIdInfo", [JavaType.Reference(ListenerInterface)], call =>
            {
                var listener = call.GetProxy(0) ?? throw new JavaException(JavaException.NullPointer, "fetchAdvertisingIdInfo: listener is null");
                Request(reply => listener.Invoke("AdvertisingIdInfoReceived", reply.Limit, reply.Id, reply.Error));
            })
            .Build();

        var advertisementsClass = new JvmClassBuilder(AdvertisementsClassName)
            .Singleton(AdvertisementsListenerInterface, advertisementsListener)
            .Void("determineAdvertisingInfo", [], _ =>
            {
                var listener = advertisementsListener.Current;
                Request(reply => listener?.Invoke("onAdvertisingIdentifierStatusReceived", reply.Id, reply.Error, reply.Limit));
            })
            .Build();
        yield return advertisementsClass;
    }

    private void Request(Action<Reply> answer)
    {
        Reply? reply;
        lock (gate)
        {
            requestCount++;
            reply = mode switch
            {
                AdvertisingIdMode.Answer => new Reply(limitAdTracking, limitAdTracking ? ZeroedId : advertisingId, null),
                AdvertisingIdMode.Error => new Reply(false, "", errorMessage),
                _ => null,
            };
        }
        if (reply is null)
            return;
        Post(Delays.Reply, () =>
        {
            if (reply.Id.Length > 0 && reply.Id != ZeroedId)
            {
                lock (gate)
                    identifiersSent++;
            }
            answer(reply);
        });
    }

    private sealed record Reply(bool Limit, string Id, string? Error);
}
