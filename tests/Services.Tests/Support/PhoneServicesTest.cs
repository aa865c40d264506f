using Device;
using Device.Threading;
using Kestle;
using Tavrin;
using Tavrin.ApplicationMetadata;
using Tavrin.Initialization;
using Tavrin.NativeMessages;

namespace Services.Tests.Support;

/// <summary>
/// A framework test with a simulated phone whose plugins answer at once on their own threads, preferences in a
/// temporary folder, native messages delivered to the engine, and a loaded scene. Nodes of the configuration
/// can be replaced before <see cref="StartServices"/>.
/// </summary>
public abstract class PhoneServicesTest : EngineFrameworkTest
{
    public const string PrivacyView = "Tavrin.Privacy.PrivacyPolicyView";
    public const string AdvertisingIdView = "Tavrin.Privacy.AdvertisingIdentifierConsentView";

    private readonly TemporaryFolder folder = new();

    protected PhoneServicesTest()
    {
        NativeProxyUtility.Reset();
        SystemLocaleProvider.Reset();
        Phone = new Phone(new PhoneOptions { Delays = PluginDelays.None, Seed = 7 });
        Phone.PrivacyPopup.Headless.AutoAccept = false;
        Phone.NativeMessages.Attach(new KestleNativeMessageSink(Engine));
        Preferences.Open(folder.Path);
        Engine.Scenes.Register(0, "Bank", _ => { });
        Engine.Scenes.LoadNow(0);
        Core.Registry = new ServiceRegistry([typeof(IHostService), typeof(HostService)]);
        Nodes["consent"] = ConsentNode(
            (PrivacyView, "PrivacyPolicy, Analytics, Profiling, Over16YearsOld", true),
            (AdvertisingIdView, "AdvertisingIdentifier", false));
        Nodes["core_applicationMetadata"] = """{"privacyPolicyUrl":"https://example.com/pp","termsOfServiceUrl":"https://example.com/tos"}""";
        Nodes["core.default_pp_screen"] = """{"useLocalizationModule":false}""";
    }

    protected Phone Phone { get; }

    /// <summary>Configuration nodes by key, as JSON texts; "servicesFacade" is added by <see cref="StartServices"/>.</summary>
    protected Dictionary<string, string> Nodes { get; } = new(StringComparer.Ordinal);

    /// <summary>Text of the "servicesConfig" role entries.</summary>
    protected string ServicesConfig { get; set; } = "\"hostServiceType\":\"Tavrin.HostService\"";

    public static string ConsentNode(params (string View, string Types, bool Automatic)[] views) =>
        "{\"consentStatusDataTypeName\":\"Tavrin.Privacy.Data.PlayerPrefsConsentStatusData\",\"consentTypeViewConfigurations\":[" +
        string.Join(",", views.Select(v => $"{{\"consentType\":\"{v.Types}\",\"consentViewTypeName\":\"{v.View}\",\"askForConsentAutomatically\":{(v.Automatic ? "true" : "false")}}}")) +
        "]}";

    /// <summary>Adds the service classes to the registry, packages the configuration and starts the container; true on success.</summary>
    protected bool StartServices(params Type[] services)
    {
        // As on the engine's main thread: awaits resume in the engine's frames. Under xunit's own context a
        // continuation still queued at the end of a test would hold the test open.
        SynchronizationContext.SetSynchronizationContext(Engine.Context);
        foreach (var service in services)
            Core.Registry.Add(service);
        var nodes = Nodes.Select(n => $"\"{n.Key}\":{n.Value}");
        PackageConfig("{\"servicesFacade\":{\"initializeCoreAutomatically\":false,\"servicesConfig\":{" + ServicesConfig + "}}," + string.Join(",", nodes) + "}");
        var result = false;
        Core.Initialize(r => result = r);
        return result;
    }

    /// <summary>Lets the plugins answer and steps a frame, until <paramref name="done"/> or the frame limit; the frames taken, -1 when never done.</summary>
    protected int Settle(Func<bool> done, int maxFrames = 60)
    {
        for (var frame = 1; frame <= maxFrames; frame++)
        {
            Phone.WaitForPlugins();
            Engine.Step();
            if (done())
                return frame;
        }
        return -1;
    }

    /// <summary>Lets the plugins answer and steps frames until the task completes; fails the test when it does not.</summary>
    protected T Await<T>(Task<T> task, int maxFrames = 60)
    {
        Assert.True(Settle(() => task.IsCompleted, maxFrames) > 0, "The task did not complete.");
        return task.GetAwaiter().GetResult();
    }

    /// <summary>Accepts the open privacy popup, waiting for it to open.</summary>
    protected void AcceptPopup()
    {
        Assert.True(Settle(() => Phone.PrivacyPopup.OpenPopup is not null) > 0, "No privacy popup opened.");
        Phone.PrivacyPopup.OpenPopup!.Accept();
    }

    public override void Dispose()
    {
        var faults = Phone.Plugins.Faults;
        Phone.Dispose();
        Preferences.Close();
        NativeProxyUtility.Reset();
        SystemLocaleProvider.Reset();
        base.Dispose();
        folder.Dispose();
        // A listener that lacks a callback or throws in one fails on the plugin's thread, out of the test's sight.
        Assert.Empty(faults);
    }
}
