using Services.Tests.Initialization.Doubles;
using Services.Tests.Support;
using Tavrin;
using Tavrin.Firebase;
using Tavrin.Initialization;
using Tavrin.Localization;
using Tavrin.Platform;

namespace Services.Tests.Initialization;

/// <summary>The services table of the whole system with its real classes, stand-ins only where a class is out of reach.</summary>
public sealed class SystemServicesTests : PhoneServicesTest
{
    [Fact]
    public void TheWholeSystemsServicesStartInTheOrderTheirDeclaredListsGive()
    {
        Core.Registry = ServiceRegistry.CreateDefault().AddPhoneServices();
        ServicesConfig = "";

        Assert.True(StartServices(typeof(StandInGooglePlayStoreService), typeof(StandInCrossPromoService)));

        Assert.Equal(
            [
                "ApplicationMetadataService", "ConsentService", "LoggerConfiguratorService", "ActivityService", "HostService",
                "LocalizationService", "InputService", "AssetsService", "AdvertisementsService", "AndroidAdvertisingIdService",
                "AndroidFirebaseService", "AndroidFirebaseRemoteConfigService", "AndroidFirebaseCrashlyticsService",
                "StandInGooglePlayStoreService", "StandInCrossPromoService",
            ],
            Core.CoreInitializer.Services!.Select(s => s.ServiceType!.Name));
        // The service's text is passed as the failure message, so a failing run names the service
        // that did not start.
        Assert.All(Core.CoreInitializer.Services!, s => Assert.True(s.IsServiceInitialized, s.ToString()));
        Assert.IsType<LocalizationService>(Core.Localization);
        // Written with its namespace because the imported doubles declare an interface of the same
        // name.
        Assert.IsType<AndroidFirebaseRemoteConfigService>(Core.GetService<Tavrin.Firebase.IFirebaseRemoteConfigService>());
        Assert.Empty(Errors);
    }
}
