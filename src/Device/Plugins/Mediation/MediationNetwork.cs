using Device.Java.Runtime;
using Device.Plugins.Platform;

namespace Device.Plugins.Mediation;

/// <summary>
/// The simulated mediation network, a C# SDK: init, consent, meta-data, the user segment, interstitial, rewarded
/// and banner ads, and paid-impression reports, answered to its <see cref="IMediationListener"/> on its own thread
/// after the phone's delays. Loads fill at the rates of <see cref="Settings"/>, drawn from the phone's seed; shown
/// ads go to <see cref="Presenter"/> (the headless one by default). It also defines the ad-quality SDK's Java
/// class <see cref="AdQualityClassName"/>: static getInstance(), initialize(Activity, String appKey) and
/// setUserConsent(boolean).
/// </summary>
public sealed partial class MediationNetwork : SimulatedPlugin
{
    public const string AdQualityClassName = "com.mediation.adquality.AdQuality";

    private readonly object gate = new();
    private readonly Random random;
    private readonly HashSet<string> capped = new(StringComparer.Ordinal);
    private volatile int cappedCount;
    private readonly Dictionary<string, string> metaData = new(StringComparer.Ordinal);
    private MediationSettings settings = new();
    private IMediationListener? listener;
    private IAdPresenter? presenter;
    private string? appKey;
    private string? userId;
    private bool? consent;
    private bool initializing;
    private bool initialized;
    private MediationSegment? segment;
    private bool interstitialLoading;
    // The ready flags and the capped count are read without the lock: the game asks for them every frame.
    private volatile bool interstitialReady;
    private bool rewardedLoading;
    private volatile bool rewardedAvailable;
    private bool bannerLoaded;
    private BannerView? banner;
    private bool bannerShown;
    private bool holdLoads;
    private int lastShowId;
    private int lastAuction;
    private int interstitialLoads;
    private int bannerLoads;
    private int impressions;

    private static MediationNetwork? current;

    internal MediationNetwork(PluginHost host)
        : base("mediation", host)
    {
        random = host.CreateRandom(Name);
        Headless = new HeadlessAdPresenter(Worker);
        current = this;
    }

    /// <summary>The network of the running phone, as the SDK is a library of the process; null without one.</summary>
    public static MediationNetwork? Current => current;

    public override void Dispose()
    {
        Interlocked.CompareExchange(ref current, null, this);
        base.Dispose();
    }

    public MediationSettings Settings
    {
        get { lock (gate) return settings; }
        set { ArgumentNullException.ThrowIfNull(value); lock (gate) settings = value; }
    }

    /// <summary>Where full-screen ads and the banner show; null (the default) for <see cref="Headless"/>.</summary>
    public IAdPresenter? Presenter
    {
        get { lock (gate) return presenter; }
        set { lock (gate) presenter = value; }
    }

    public HeadlessAdPresenter Headless { get; }

    /// <summary>Interstitial loads begun from now on never answer (a stalled network).</summary>
    public bool HoldLoads
    {
        get { lock (gate) return holdLoads; }
        set { lock (gate) holdLoads = value; }
    }

    public string? AppKey { get { lock (gate) return appKey; } }
    public string? UserId { get { lock (gate) return userId; } }
    public bool? Consent { get { lock (gate) return consent; } }
    public bool IsInitialized { get { lock (gate) return initialized; } }
    public MediationSegment? Segment { get { lock (gate) return segment; } }
    public bool TracksNetworkState { get; private set; }
    public bool ClientSideCallbacks { get; private set; }
    public bool IsPaused { get; private set; }
    public int InterstitialLoads { get { lock (gate) return interstitialLoads; } }
    public int BannerLoads { get { lock (gate) return bannerLoads; } }
    public int Impressions { get { lock (gate) return impressions; } }
    public bool IsBannerShown { get { lock (gate) return bannerShown; } }

    public string? AdQualityKey { get; private set; }
    public bool? AdQualityConsent { get; private set; }

    public string? GetMetaData(string key)
    {
        lock (gate)
            return metaData.GetValueOrDefault(key);
    }

    /// <summary>Caps a placement: it shows nothing until <see cref="Uncap"/>.</summary>
    public void Cap(string placement)
    {
        lock (gate)
        {
            capped.Add(placement);
            cappedCount = capped.Count;
        }
    }

    public void Uncap(string placement)
    {
        lock (gate)
        {
            capped.Remove(placement);
            cappedCount = capped.Count;
        }
    }

    public void SetListener(IMediationListener? value) { lock (gate) listener = value; }

    public void SetUserId(string id) { lock (gate) userId = id; }

    public void ShouldTrackNetworkState(bool track) => TracksNetworkState = track;

    public void SetClientSideCallbacks(bool on) => ClientSideCallbacks = on;

    public void SetConsent(bool given) { lock (gate) consent = given; }

    public void SetMetaData(string key, string value) { lock (gate) metaData[key] = value; }

    public void OnApplicationPause(bool paused) => IsPaused = paused;

    /// <summary>Sets the user segment; the network answers with its name once initialised.</summary>
    public void SetSegment(MediationSegment value)
    {
        ArgumentNullException.ThrowIfNull(value);
        bool ready;
        lock (gate)
        {
            segment = value;
            ready = initialized;
        }
        if (ready)
            Post(Delays.Reply, () => Report(l => l.OnSegmentReceived(value.Name)));
    }

    /// <summary>Starts the network; it reports completion after the connect delay, then loads a rewarded video.</summary>
    public void Init(string key)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        lock (gate)
        {
            if (initializing)
                return;
            initializing = true;
            appKey = key;
        }
        Post(Delays.Connect, () =>
        {
            MediationSegment? known;
            lock (gate)
            {
                initialized = true;
                known = segment;
            }
            Report(l => l.OnInitializationCompleted());
            if (known is not null)
                Report(l => l.OnSegmentReceived(known.Name));
            LoadRewarded();
        });
    }

    internal override IEnumerable<JvmClass> DefineClasses()
    {
        JvmObject? instance = null;
        JvmClass? quality = null;
        quality = new JvmClassBuilder(AdQualityClassName)
            .Static("getInstance", JavaType.Reference(AdQualityClassName), [], _ =>
            {
                lock (gate)
                    return instance ??= new JvmObject(quality!);
            })
            .Void("initialize", [JavaType.Reference(ApplicationPlugin.ActivityClassName), JavaType.String],
                call => AdQualityKey = call.RequireString(1, "appKey"))
            .Void("setUserConsent", [JavaType.Boolean], call => AdQualityConsent = call.GetBool(0))
            .Build();
        yield return quality;
    }

    private void Report(Action<IMediationListener> report)
    {
        IMediationListener? target;
        lock (gate)
            target = listener;
        if (target is not null)
            report(target);
    }

    private IAdPresenter CurrentPresenter()
    {
        lock (gate)
            return presenter ?? Headless;
    }

    private long Now => Host.Time.GetUtcNow().UtcTicks;

    /// <summary>Whether a load fills, and which network pays for it; under the gate.</summary>
    private bool Fills(double rate, out string network)
    {
        network = settings.Networks[random.Next(settings.Networks.Length)];
        return random.NextDouble() < rate;
    }

    private ImpressionData NewImpression(AdFormat format, string placement, string network)
    {
        double[] range;
        string auction;
        double revenue;
        lock (gate)
        {
            range = format switch
            {
                AdFormat.Interstitial => settings.InterstitialRevenue,
                AdFormat.Rewarded => settings.RewardedRevenue,
                _ => settings.BannerRevenue,
            };
            revenue = Math.Round(range[0] + random.NextDouble() * (range[1] - range[0]), 6);
            auction = $"auction-{++lastAuction}";
            impressions++;
        }
        var unit = format switch
        {
            AdFormat.Interstitial => "interstitial",
            AdFormat.Rewarded => "rewarded_video",
            _ => "banner",
        };
        var instance = network + "_" + unit;
        var data = new Dictionary<string, object?>
        {
            ["auctionId"] = auction,
            ["adUnit"] = unit,
            ["adNetwork"] = network,
            ["instanceName"] = instance,
            ["instanceId"] = instance.Length.ToString(System.Globalization.CultureInfo.InvariantCulture),
            ["placement"] = placement,
            ["country"] = "US",
            ["precision"] = "BID",
            ["revenue"] = revenue,
        };
        return new ImpressionData(auction, format, unit, network, instance, placement, revenue, data);
    }
}
