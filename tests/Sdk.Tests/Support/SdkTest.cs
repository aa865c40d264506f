/*
 * Builds the whole environment an SDK test runs in and takes it down again. The constructor clears
 * global state and then creates the phone, engine, preferences and content folder; Start adds the
 * services and the facade, which the shortcut properties look up afterwards. Time moves only when
 * a test calls Frame or one of the helpers built on it. Since much of the state is static, Dispose
 * resets it for the next test and finally fails the test if a plugin recorded a fault.
 */
using Device;
using Device.Threading;
using Kestle;
using Tavrin;
using Tavrin.Configuration;
using Tavrin.FilteredLogger;
using Tavrin.Initialization;
using Tavrin.Privacy;
using Tavrin.Threading;
using Velmora.Ostrel;

namespace Sdk.Tests.Support;

/// <summary>
/// The facade over an engine on the simulated clock, a simulated phone whose plugins answer with realistic delays
/// on a clock stepped with the frames, fake framework services (consent, remote configuration, analytics, crash
/// reporting) and a property list in a temporary content folder. <see cref="Start"/> starts the container and
/// the facade.
/// </summary>
public abstract class SdkTest : IDisposable
{
    protected const double FrameSeconds = 1.0 / 60.0;

    /// <summary>The settings most tests start from: no waits, no delay for the remote configuration.</summary>
    protected const string PlainSettings = """
        <key>AppsFlyer_appId</key><string>com.example.bank</string>
        <key>AppsFlyer_devKey</key><string>devkey</string>
        <key>Facebook_appId</key><string>42</string>
        <key>appId</key><string>com.example.bank</string>
        """;

    /// <summary>
    /// A new GUID for each instance keeps the files of one test away from those of another.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "sdk-tests-" + Guid.NewGuid().ToString("N"));

    protected SdkTest()
    {
        // Runs first because the SDK and framework keep static state; anything left there would
        // otherwise leak into the objects created below.
        ResetStatics();
        Directory.CreateDirectory(Path.Combine(folder, "content", "Android"));
        Directory.CreateDirectory(Path.Combine(folder, "save"));
        // Captures the log before anything is created that might write to it, so Warnings, Errors
        // and Infos cover setup as well.
        Console = Debug.Capture();
        Debug.DefaultSink = null;
        Log.SetLogger(new Logger(Array.Empty<ILoggerOutputConfigLoader>()));
        // Time comes from a property initializer, which runs before this body, so the phone shares
        // the very clock that Frame advances. The fixed seed keeps its random choices repeatable.
        Phone = new Phone(new PhoneOptions { Time = Time, Seed = 3, Delays = PluginDelays.Realistic });
        Engine = new Engine(new SimulatedClock(FrameSeconds));
        ThreadUtility.SetMainThreadId();
        // Makes awaited continuations on the test thread go to the engine's context. It needs the
        // engine to exist, and Dispose removes it again.
        SynchronizationContext.SetSynchronizationContext(Engine.Context);
        Engine.Scenes.Register(0, "Sdk test", _ => { });
        Engine.Scenes.LoadNow(0);
        Resources.AddRoot(Path.Combine(folder, "content"));
        Preferences.Open(Path.Combine(folder, "save"));
        // The SDK is given a type rather than an instance and creates the provider itself; tests
        // reach that object through Provider.
        OstrelSDK.MediationProvider = typeof(FakeAdsProvider);
        CrossPromoAds.Source = CrossPromo;
    }

    protected ManualTimeProvider Time { get; } = new();
    protected Phone Phone { get; }
    protected Engine Engine { get; }
    protected LogCapture Console { get; }
    protected FakeCrossPromo CrossPromo { get; } = new();

    /// <summary>
    /// Looked up on each access, so it works only once Start has registered the fake services;
    /// before that, or with withServices set to false, it throws.
    /// </summary>
    protected FakeConsent Consent => Core.GetService<IConsentService>() as FakeConsent ?? throw new InvalidOperationException("No consent service.");
    protected FakeRemoteConfig Remote => Core.GetService<Tavrin.Firebase.IFirebaseRemoteConfigService>() as FakeRemoteConfig ?? throw new InvalidOperationException("No remote configuration.");
    protected FakeAnalytics Analytics => Core.GetService<Tavrin.Firebase.IFirebaseService>() as FakeAnalytics ?? throw new InvalidOperationException("No analytics.");
    protected OstrelFacade Facade => OstrelSDK.Instance ?? throw new InvalidOperationException("No facade.");
    /// <summary>
    /// Null while the facade has not made a provider yet, whereas a missing facade throws.
    /// </summary>
    protected FakeAdsProvider? Provider => Facade.AdsProvider as FakeAdsProvider;
    protected IReadOnlyList<string> Warnings => Console.Messages(LogSeverity.Warning);
    protected IReadOnlyList<string> Errors => Console.Messages(LogSeverity.Error);
    protected IReadOnlyList<string> Infos => Console.Messages(LogSeverity.Info);

    /// <summary>Writes the packaged property list with these dictionary entries (XML text).</summary>
    protected void Settings(string entries) => WritePlist($"""
        <?xml version="1.0" encoding="UTF-8"?>
        <!DOCTYPE plist PUBLIC "-//Apple//DTD PLIST 1.0//EN" "http://www.apple.com/DTDs/PropertyList-1.0.dtd">
        <plist version="1.0"><dict>{entries}</dict></plist>
        """);

    /// <summary>
    /// Inserts key and value unescaped, so text containing "&amp;" or "&lt;" must already be
    /// written as XML.
    /// </summary>
    protected static string Entry(string key, string value) => $"<key>{key}</key><string>{value}</string>";

    /// <summary>
    /// Writes the text as given, which lets a test supply a malformed list that Settings could not
    /// produce.
    /// </summary>
    protected void WritePlist(string text) => File.WriteAllText(Path.Combine(folder, "content", "Android", "AndroidConfiguration.plist"), text);

    /// <summary>Starts the container with the fake services and then the facade, as the loading state does.</summary>
    protected void Start(string? settings = PlainSettings, bool withServices = true)
    {
        // Null skips the writing, so a list the test wrote itself stays in place, or none exists.
        // The file has to be there before the facade starts.
        if (settings is not null)
            Settings(settings);
        // Storage and registry are set before Core.Initialize, and the facade starts last, when
        // the container can already hand out its services.
        ConfigTools.Storage = new EmptyConfigStorage();
        var registry = new ServiceRegistry([typeof(IHostService), typeof(HostService)]);
        if (withServices)
        {
            registry.Add(typeof(FakeConsent)).Add(typeof(FakeRemoteConfig)).Add(typeof(FakeAnalytics)).Add(typeof(FakeCrashlytics));
        }
        Core.Registry = registry;
        Core.Initialize();
        OstrelSDK.StartOstrelSDK();
    }

    /// <summary>Grants (or denies) every consent, as the privacy popup's answer does.</summary>
    protected void AnswerConsent(ConsentStatus status = ConsentStatus.Granted) =>
        Consent.Set(status, ConsentType.PrivacyPolicy, ConsentType.Analytics, ConsentType.AdvertisingIdentifier);

    /// <summary>Starts everything with consent granted and runs until the provider is made.</summary>
    protected FakeAdsProvider StartWithProvider(string? settings = PlainSettings)
    {
        Start(settings);
        // Possible only after Start, because the Consent property finds its service in the running
        // container.
        AnswerConsent();
        RunUntil(() => Facade.AdsProvider is not null);
        return Provider!;
    }

    protected void Frame()
    {
        // The clock moves first so that plugin replies fall due, then the phone's plugins are
        // waited for, and the engine steps last so that the replies can be handled in this same
        // frame.
        Time.Advance(TimeSpan.FromSeconds(FrameSeconds));
        Phone.WaitForPlugins();
        Engine.Step();
    }

    protected void Frames(int count)
    {
        for (var i = 0; i < count; i++)
            Frame();
    }

    protected void Run(double seconds)
    {
        // Rounds up to whole frames: Run(0.04) runs three, since 0, 0.0167 and 0.0333 are below
        // the limit. Zero or a negative time runs none.
        for (var elapsed = 0.0; elapsed < seconds; elapsed += FrameSeconds)
            Frame();
    }

    protected void RunUntil(Func<bool> condition, double maxSeconds = 30)
    {
        // The condition is tested before each frame, so one that already holds costs no time. The
        // limit is simulated time, about 1800 frames for the default 30 seconds, and passing it
        // fails the test.
        for (var elapsed = 0.0; !condition(); elapsed += FrameSeconds)
        {
            Assert.True(elapsed < maxSeconds, $"Still waiting after {maxSeconds} s of simulated time.");
            Frame();
        }
    }

    public void Dispose()
    {
        // Read while the phone still exists but asserted at the very end, so a failing assertion
        // cannot skip the cleanup.
        var faults = Phone.Plugins.Faults;
        Engine.Dispose();
        Phone.Dispose();
        Preferences.Close();
        Console.Dispose();
        ResetStatics();
        Debug.Reset();
        SynchronizationContext.SetSynchronizationContext(null);
        try
        {
            // A file that is still in use raises IOException, which is ignored so that a leftover
            // temporary folder does not fail the test.
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
        GC.SuppressFinalize(this);
        Assert.Empty(faults);
    }

    /// <summary>
    /// Called from both constructor and Dispose, hence also when no preferences are open or when
    /// they were closed a moment before.
    /// </summary>
    private static void ResetStatics()
    {
        OstrelSDK.Reset();
        AnalyticsTracker.Probe = new HttpConnectivityProbe(null);
        FrameworkStatics.Reset();
        Resources.Reset();
        Preferences.Close();
    }

    /// <summary>
    /// Serves one packaged text, the framework configuration, and answers all other reads as absent
    /// or empty. Writes are discarded, so no configuration persists between tests.
    /// </summary>
    private sealed class EmptyConfigStorage : IConfigStorage
    {
        /// <summary>
        /// Automatic initialization is switched off in this text because Start calls
        /// Core.Initialize itself once the registry is ready.
        /// </summary>
        public string? LoadPackagedText(string resourcePath) =>
            resourcePath == ConfigTools.ConfigResourcePath ? "{\"servicesFacade\":{\"initializeCoreAutomatically\":false,\"servicesConfig\":{\"hostServiceType\":\"Tavrin.HostService\"}}}" : null;

        public string? ReadPackagedFile(string relativePath) => null;
        public bool PersistentFileExists(string fileName) => false;
        public string? ReadPersistentFile(string fileName) => null;

        public void DeletePersistentFile(string fileName)
        {
        }

        public void WritePersistentFile(string fileName, string text)
        {
        }

        public string GetPreference(string key) => "";

        public void SetPreference(string key, string value)
        {
        }
    }
}
