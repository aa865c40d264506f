using Device;
using Kestle;
using Tavrin;
using Tavrin.ApplicationMetadata;
using Tavrin.NativeMessages;
using Tavrin.Platform;

namespace Bank.Startup;

/// <summary>
/// Prepares the phone for the services: the remote-configuration defaults of the content, the analytics log in the
/// data folder, the mediation network's fill and pay, the privacy popup's headless answer, native messages to the engine, the device locale, and the
/// services that talk to the phone in the container's registry. Call on the main thread before the engine loads
/// its first scene.
/// </summary>
public static class PhoneStartup
{
    public const string RemoteConfigDefaultsFile = "RemoteConfig/defaults.json";
    public const string AnalyticsLogFile = "analytics.jsonl";
    public const string MediationSettingsFile = "Device/Mediation/network.json";

    /// <param name="contentFolder">The packaged content, holding the remote-configuration defaults.</param>
    /// <param name="dataFolder">The folder kept across runs, for the analytics log.</param>
    /// <summary>The phone's local notifications, kept between runs.</summary>
    public const string NotificationsStateFile = "notifications.json";

    public static void Configure(Phone phone, Engine engine, string contentFolder, string dataFolder, PhoneStartupOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(phone);
        ArgumentNullException.ThrowIfNull(engine);
        options ??= new PhoneStartupOptions();
        Directory.CreateDirectory(dataFolder);
        phone.RemoteConfig.DefaultsFile = Path.Combine(contentFolder, RemoteConfigDefaultsFile);
        foreach (var (key, value) in options.RemoteValues)
            phone.RemoteConfig.SetOverride(key, value);
        phone.Analytics.LogFilePath = Path.Combine(dataFolder, AnalyticsLogFile);
        phone.Notifications.UseStateFile(Path.Combine(dataFolder, NotificationsStateFile));
        var mediation = Path.Combine(contentFolder, MediationSettingsFile);
        if (File.Exists(mediation))
            phone.Mediation.Settings = Device.Plugins.Mediation.MediationSettings.Load(mediation);
        phone.PrivacyPopup.Headless.AutoAccept = options.AcceptPrivacyPopup;
        phone.NativeMessages.Attach(new KestleNativeMessageSink(engine));
        SystemLocaleProvider.Capture();
        if (phone.Locale.Language is { } language)
            DeviceLocale.SetLanguage(DeviceLocale.FromIsoCode(language, phone.Locale.Country));
        Core.Registry.AddPhoneServices();
    }
}
