/*
 * Supplies the service classes and role interfaces that the container tests register, with the
 * attributes that drive sorting and failure handling. Most classes have no body: RecordingService
 * writes their start and stop to the static ServiceJournal, and their attributes alone make them
 * differ. RequiredServices names what must be present and start first, while
 * InitializeAfterServices affects order without demanding presence. Two classes fail on purpose,
 * and ManualAsyncService holds a start or stop open until the test releases it.
 */
using Tavrin;
using Tavrin.Assets;
using Tavrin.FilteredLogger;
using Tavrin.Localization;

namespace Services.Tests.Initialization.Doubles;

// Stand-ins for the services of the whole system that other parts build, with the lists they declare.

[ServiceIdentifyingType] public interface IConsentService : ICoreService;
[ServiceIdentifyingType] public interface IApplicationMetadataService : ICoreService;
[ServiceIdentifyingType] public interface IAdvertisementsService : ICoreService;
[ServiceIdentifyingType] public interface IAdvertisingIdService : ICoreService;
/// <summary>
/// The true marks a service whose failed start stops the whole start, as ThrowingService
/// demonstrates.
/// </summary>
[ServiceIdentifyingType, ServiceInitializationConfiguration(true)] public interface IFirebaseService : ICoreService;
[ServiceIdentifyingType, ServiceInitializationConfiguration(true)] public interface IFirebaseRemoteConfigService : ICoreService;
[ServiceIdentifyingType, ServiceInitializationConfiguration(true)] public interface IFirebaseCrashlyticsService : ICoreService;
[ServiceIdentifyingType] public interface IInAppPurchasesService : ICoreService;

/// <summary>Records the starts and stops of the doubles, in order.</summary>
public static class ServiceJournal
{
    /// <summary>
    /// Shared by the tests in the process, so a test that compares entries has to clear the list
    /// first.
    /// </summary>
    public static List<string> Entries { get; } = new();
}

/// <summary>No remote-configuration handler; its construction shows in the journal.</summary>
public sealed class NotAService
{
    public NotAService() => ServiceJournal.Entries.Add("constructed " + nameof(NotAService));
}

public abstract class RecordingService : CoreService
{
    /// <summary>
    /// GetType gives the concrete class, so a subclass such as ConsentService journals "start
    /// ConsentService" without code of its own.
    /// </summary>
    protected override void Initialize() => ServiceJournal.Entries.Add("start " + GetType().Name);

    protected override void Deinitialize() => ServiceJournal.Entries.Add("stop " + GetType().Name);
}

/// <summary>
/// Order only: the start succeeds although no IDataService is among the started services.
/// </summary>
[InitializeAfterServices(typeof(IApplicationMetadataService), typeof(IDataService))]
public sealed class ConsentService : RecordingService, IConsentService;

/// <summary>
/// An empty list is not the same as no list: it removes the default dependency on the role
/// services.
/// </summary>
[RequiredServices]
public sealed class ApplicationMetadataService : RecordingService, IApplicationMetadataService;

/// <summary>
/// Has no list, so it starts after the role services.
/// </summary>
public sealed class AdvertisementsService : RecordingService, IAdvertisementsService;

public sealed class AdvertisingIdService : RecordingService, IAdvertisingIdService;

[RequiredServices(typeof(IConsentService))]
public sealed class FirebaseService : RecordingService, IFirebaseService;

[RequiredServices(typeof(IFirebaseService))]
public sealed class FirebaseRemoteConfigService : RecordingService, IFirebaseRemoteConfigService;

[RequiredServices(typeof(IFirebaseService))]
public sealed class FirebaseCrashlyticsService : RecordingService, IFirebaseCrashlyticsService;

[RequiredServices(typeof(IHostService))]
public sealed class GooglePlayStoreService : RecordingService, IInAppPurchasesService;

/// <summary>
/// Assets must exist; the three services below are waited for if present.
/// </summary>
[RequiredServices(typeof(IAssetsService))]
[InitializeAfterServices(typeof(IConsentService), typeof(IAdvertisingIdService), typeof(IApplicationMetadataService))]
public sealed class CrossPromoService : RecordingService;

/// <summary>
/// Derives from the real LocalizationService, not RecordingService, so it leaves no journal
/// entries.
/// </summary>
[RequiredServices]
[InitializeAfterServices(typeof(ILoggerConfiguratorService), typeof(IDataService))]
public sealed class FakeLocalizationService : LocalizationService;

[RequiredServices]
public sealed class FakeAssetsService : RecordingAssetsService;

/// <summary>A second consent implementation, to make the requirement ambiguous.</summary>
public sealed class SecondConsentService : RecordingService, IConsentService;

/// <summary>A role implementation that declares no required list and so depends on itself.</summary>
public sealed class SelfDependentAssetsService : RecordingAssetsService;

/// <summary>Fails its start by throwing.</summary>
[ServiceInitializationConfiguration(true)]
public sealed class ThrowingService : CoreService
{
    /// <summary>
    /// The tests search the logged errors for this text.
    /// </summary>
    protected override void Initialize() => throw new InvalidOperationException("cannot start");

    protected override void Deinitialize()
    {
    }
}

/// <summary>Like <see cref="ThrowingService"/> but its failure does not stop the start-up.</summary>
public sealed class TolerableFailingService : CoreService
{
    protected override void Initialize() => throw new InvalidOperationException("cannot start");

    protected override void Deinitialize()
    {
    }
}

/// <summary>An asynchronous service whose start and stop finish only when the test says so.</summary>
[RequiredServices]
public sealed class ManualAsyncService : AsyncCoreService
{
    /// <summary>
    /// The container constructs the instances, so tests reach them through this list.
    /// </summary>
    public static List<ManualAsyncService> Instances { get; } = new();

    private Action<bool>? pendingStart;
    private Action? pendingStop;

    public ManualAsyncService() => Instances.Add(this);

    /// <summary>
    /// Just keeps the callback; the start stays open until FinishStart invokes it.
    /// </summary>
    public override void Initialize(Action<bool> callback) => pendingStart = callback;

    public override void Deinitialize(Action callback)
    {
        // Marks the request to stop; FinishStop writes the separate "stop" entry.
        ServiceJournal.Entries.Add("stopping ManualAsyncService");
        pendingStop = callback;
    }

    /// <summary>
    /// Needs Initialize to have run, otherwise the callback is null and the call throws.
    /// </summary>
    public void FinishStart(bool result) => pendingStart!(result);

    public void FinishStop()
    {
        // Written before the callback, which may stop the next service at once and add its entry.
        ServiceJournal.Entries.Add("stop ManualAsyncService");
        pendingStop!();
    }
}
