using Device;
using Device.Threading;
using Kestle;
using Tavrin;
using Tavrin.ApplicationMetadata;
using Tavrin.NativeMessages;
using Tavrin.Platform;

namespace Bank.Startup;

/// <summary>
/// Starts the simulated phone for the services: its plugins, the remote-configuration defaults of the content,
/// the analytics log in the data folder, native messages to the engine, the device locale, and the services that
/// talk to the phone in the container's registry. Call on the main thread before the engine loads its first scene.
/// </summary>
public static class PhoneStartup
{
    public const string RemoteConfigDefaultsFile = "RemoteConfig/defaults.json";
    public const string AnalyticsLogFile = "analytics.jsonl";

    /// <param name="contentFolder">The packaged content, holding the remote-configuration defaults.</param>
    /// <param name="dataFolder">The folder kept across runs, for the analytics log.</param>
    public static PhoneSession Start(Engine engine, string contentFolder, string dataFolder, PhoneStartupOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(engine);
        options ??= new PhoneStartupOptions();
        Directory.CreateDirectory(dataFolder);
        var steppedTime = engine.Clock is SimulatedClock ? new ManualTimeProvider() : null;
        var phone = new Phone(new PhoneOptions { Time = steppedTime ?? TimeProvider.System, Delays = options.Delays, Seed = options.Seed });
        phone.RemoteConfig.DefaultsFile = Path.Combine(contentFolder, RemoteConfigDefaultsFile);
        phone.Analytics.LogFilePath = Path.Combine(dataFolder, AnalyticsLogFile);
        phone.PrivacyPopup.Headless.AutoAccept = options.AcceptPrivacyPopup;
        phone.NativeMessages.Attach(new KestleNativeMessageSink(engine));
        SystemLocaleProvider.Capture();
        Core.Registry.AddPhoneServices();
        if (phone.Locale.Language is { } language)
            DeviceLocale.SetLanguage(DeviceLocale.FromIsoCode(language, phone.Locale.Country));
        return new PhoneSession(engine, phone, steppedTime);
    }
}
