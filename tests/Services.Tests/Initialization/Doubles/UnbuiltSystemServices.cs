using Tavrin;
using Tavrin.AdvertisingId;
using Tavrin.ApplicationMetadata;
using Tavrin.Assets;
using Tavrin.Privacy;

namespace Services.Tests.Initialization.Doubles;

// Stand-ins, with the lists the real classes declare, for the services of the system whose classes this project
// cannot reach: the Google Play store service lives in the store's project, the cross-promotion service is not built.

[ServiceIdentifyingType, ServiceInitializationConfiguration(false)]
public interface IStandInPurchasesService : ICoreService;

[RequiredServices(typeof(IHostService))]
public sealed class StandInGooglePlayStoreService : RecordingService, IStandInPurchasesService;

[RequiredServices(typeof(IAssetsService))]
[InitializeAfterServices(typeof(IConsentService), typeof(IAdvertisingIdService), typeof(IApplicationMetadataService))]
public sealed class StandInCrossPromoService : RecordingService;
