/*
 * Starts the default services together with the phone services and checks the resulting order,
 * that each instance is initialized and that no error was logged.
 */
using Services.Tests.Support;
using Tavrin;
using Tavrin.Initialization;
using Tavrin.Platform;

namespace Services.Tests.Platform;

public sealed class PhoneServicesTests : PhoneServicesTest
{
    [Fact]
    public void ThePhoneServicesStartInDependencyOrderAmongTheFrameworks()
    {
        // Has to be set before StartServices, which takes the services to start from this
        // registry.
        Core.Registry = ServiceRegistry.CreateDefault().AddPhoneServices();
        ServicesConfig =
            "\"hostServiceType\":\"Tavrin.HostService\",\"loggerConfiguratorServiceType\":\"Tavrin.FilteredLogger.LoggerConfiguratorService\"," +
            "\"inputServiceType\":\"Tavrin.Input.InputService\",\"localizationServiceType\":\"\",\"assetsServiceType\":\"\"";

        Assert.True(StartServices());

        // The comparison is exact and in sequence, so adding a service or a dependency that moves
        // one means updating this list.
        Assert.Equal(
            [
                "ApplicationMetadataService", "ConsentService", "LoggerConfiguratorService", "ActivityService", "HostService", "LocalizationService",
                "InputService", "AssetsService", "AdvertisementsService", "AndroidAdvertisingIdService", "AndroidFirebaseService", "AndroidFirebaseRemoteConfigService",
                "AndroidFirebaseCrashlyticsService",
            ],
            Core.CoreInitializer.Services!.Select(s => s.ServiceType!.Name));
        Assert.All(Core.CoreInitializer.Services!, s => Assert.True(s.ServiceInstance!.IsInitialized));
        Assert.Empty(Errors);
    }
}
