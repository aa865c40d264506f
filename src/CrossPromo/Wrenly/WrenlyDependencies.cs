using Tavrin.AdvertisingId;
using Tavrin.ApplicationMetadata;
using Tavrin.Privacy;

namespace Tavrin.CrossPromo.Wrenly;

/// <summary>What the connector uses of the framework; null services are absent ones.</summary>
public sealed class WrenlyDependencies
{
    public IConsentService? Consent { get; init; }

    public IAdvertisingIdService? AdvertisingId { get; init; }

    public IApplicationMetadataService? Metadata { get; init; }

    /// <summary>Waits between attempts; by default on the host's real-time clock (the engine's), so a simulated clock steps it.</summary>
    public Func<TimeSpan, Task> Delay { get; init; } = HostDelay.Wait;

    /// <summary>The container's services.</summary>
    public static WrenlyDependencies FromCore() => new()
    {
        Consent = Core.GetService<IConsentService>(),
        AdvertisingId = Core.GetService<IAdvertisingIdService>(),
        Metadata = Core.GetService<IApplicationMetadataService>(),
    };
}
