/*
 * Starts the default registry on the phone test base, with real platform classes instead of
 * doubles, and checks their order, their state and that no error was logged.
 */
using Services.Tests.Support;
using Tavrin;
using Tavrin.Initialization;

namespace Services.Tests.Initialization;

public sealed class PlatformServicesStartTests : PhoneServicesTest
{
    [Fact]
    public void TheDefaultRegistryStartsThePlatformServicesInDependencyOrder()
    {
        Core.Registry = ServiceRegistry.CreateDefault();
        // Set before StartServices, which starts Core from it. Neither a localization nor an
        // assets service appears in the expected order.
        ServicesConfig =
            "\"hostServiceType\":\"Tavrin.HostService\",\"loggerConfiguratorServiceType\":\"Tavrin.FilteredLogger.LoggerConfiguratorService\"," +
            "\"inputServiceType\":\"Tavrin.Input.InputService\",\"localizationServiceType\":\"\",\"assetsServiceType\":\"\"";

        Assert.True(StartServices());

        Assert.Equal(
            [
                "ApplicationMetadataService", "ConsentService", "LoggerConfiguratorService", "ActivityService", "HostService", "InputService",
                "AdvertisementsService", "AndroidAdvertisingIdService", "AndroidFirebaseService", "AndroidFirebaseRemoteConfigService",
                "AndroidFirebaseCrashlyticsService",
            ],
            Core.CoreInitializer.Services!.Select(s => s.ServiceType!.Name));
        // The list gives order alone; this confirms that the instances behind it finished
        // starting.
        Assert.All(Core.CoreInitializer.Services!, s => Assert.True(s.ServiceInstance!.IsInitialized));
        Assert.Empty(Errors);
    }
}
