using Tavrin.AdvertisingId;
using Tavrin.ApplicationMetadata;
using Tavrin.Firebase;
using Tavrin.Initialization;
using Tavrin.Privacy;

namespace Tavrin.Platform;

/// <summary>
/// The services that talk to the phone's Java plugins: application metadata, consent, the advertising identifier,
/// Firebase analytics, remote configuration and crash reporting. The program adds them when it starts the phone;
/// a run without a phone (most tests) leaves them out.
/// </summary>
public static class PhoneServices
{
    public static readonly IReadOnlyList<Type> Types =
    [
        typeof(ApplicationMetadataService),
        typeof(ConsentService),
        typeof(AdvertisementsService),
        typeof(AndroidAdvertisingIdService),
        typeof(AndroidFirebaseService),
        typeof(AndroidFirebaseRemoteConfigService),
        typeof(AndroidFirebaseCrashlyticsService),
    ];

    /// <summary>Appends the phone's services to <paramref name="registry"/> (before the engine loads).</summary>
    public static ServiceRegistry AddPhoneServices(this ServiceRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        foreach (var type in Types)
            registry.Add(type);
        return registry;
    }
}
