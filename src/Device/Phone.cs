/*
 * Assembles one simulated device: a Java VM, a plugin registry on top of it, a bridge for native
 * messages and a fixed set of plugins. The constructor builds these in dependency order and
 * registers every plugin through one shared PluginHost, so all of them get the same clock, delays,
 * seed and message bridge. The properties then give typed access to the same plugins for setting
 * up and inspecting behaviour. Dispose takes the registry down before the VM.
 */
using Device.Java;
using Device.Messaging;
using Device.Plugins;
using Device.Plugins.AdvertisingId;
using Device.Plugins.Attribution;
using Device.Plugins.Billing;
using Device.Plugins.WebViewAds;
using Device.Plugins.Firebase;
using Device.Plugins.Mediation;
using Device.Plugins.Platform;
using Device.Plugins.Privacy;
using Device.Plugins.Review;
using Device.Plugins.Notifications;
using Device.Plugins.Social;

namespace Device;

/// <summary>
/// The simulated phone: its Java VM (made <see cref="JavaVm.Current"/>), the installed plugins and their typed
/// handles, and the bridge for native messages to the engine. Dispose it to stop the plugins' threads.
/// </summary>
public sealed class Phone : IDisposable
{
    public Phone(PhoneOptions? options = null)
    {
        // With no options given, the phone uses the system clock, realistic delays and a random
        // seed.
        options ??= new PhoneOptions();
        Options = options;
        Vm = new JavaVm();
        Plugins = new PluginRegistry(Vm);
        NativeMessages = new NativeMessageBridge();
        // The registry must exist first, since the host is given its Report and Work members. Only
        // a null Seed draws a random one, so 0 counts as a chosen seed. A drawn seed is not
        // written back, and Options.Seed still reads null.
        var host = new PluginHost(Vm, options.Time, options.Delays, options.Seed ?? Random.Shared.Next(), NativeMessages, Plugins.Report, Plugins.Work);

        Application = Plugins.Register(new ApplicationPlugin(host));
        Locale = Plugins.Register(new LocalePlugin(host));
        AdvertisingId = Plugins.Register(new AdvertisingIdPlugin(host));
        PrivacyPopup = Plugins.Register(new PrivacyPopupPlugin(host));
        Analytics = Plugins.Register(new AnalyticsPlugin(host));
        RemoteConfig = Plugins.Register(new RemoteConfigPlugin(host));
        Crashlytics = Plugins.Register(new CrashlyticsPlugin(host));
        // Billing is handed the Locale and Application plugins themselves, so both must be
        // registered above this line. Moved earlier, it would receive null, because the properties
        // would not be assigned yet.
        Billing = Plugins.Register(new BillingPlugin(host, Locale, Application));
        Mediation = Plugins.Register(new MediationNetwork(host));
        Attribution = Plugins.Register(new AttributionPlugin(host));
        Social = Plugins.Register(new SocialPlugin(host));
        NativeUtilities = Plugins.Register(new NativeUtilitiesPlugin(host));
        WebViewAds = Plugins.Register(new WebViewAdsPlugin(host));
        Network = Plugins.Register(new NetworkPlugin(host));
        Review = Plugins.Register(new ReviewPlugin(host));
        Notifications = Plugins.Register(new LocalNotificationsPlugin(host));
    }

    /// <summary>
    /// This is the caller's own object when one was passed, otherwise the defaults made in the
    /// constructor.
    /// </summary>
    public PhoneOptions Options { get; }

    public JavaVm Vm { get; }

    public PluginRegistry Plugins { get; }

    /// <summary>Where plugins' messages to named scene objects go; attach the engine's sink to it.</summary>
    public NativeMessageBridge NativeMessages { get; }

    public ApplicationPlugin Application { get; }
    public LocalePlugin Locale { get; }
    public AdvertisingIdPlugin AdvertisingId { get; }
    public PrivacyPopupPlugin PrivacyPopup { get; }
    public AnalyticsPlugin Analytics { get; }
    public RemoteConfigPlugin RemoteConfig { get; }
    public CrashlyticsPlugin Crashlytics { get; }
    public BillingPlugin Billing { get; }
    public MediationNetwork Mediation { get; }
    public AttributionPlugin Attribution { get; }
    public SocialPlugin Social { get; }
    public NativeUtilitiesPlugin NativeUtilities { get; }
    public WebViewAdsPlugin WebViewAds { get; }
    public NetworkPlugin Network { get; }
    public ReviewPlugin Review { get; }
    public LocalNotificationsPlugin Notifications { get; }

    /// <summary>Waits until no plugin has work due (see <see cref="PluginRegistry.WaitUntilIdle"/>); 5 s of wall clock by default.</summary>
    public void WaitForPlugins(TimeSpan? timeout = null) => Plugins.WaitUntilIdle(timeout ?? TimeSpan.FromSeconds(5));

    public void Dispose()
    {
        // The plugins stop first because their threads run method bodies that work with the VM.
        // Disposing the VM before them would pull it away from work still in progress.
        Plugins.Dispose();
        Vm.Dispose();
    }
}
