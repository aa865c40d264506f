/*
 * Exercises Core, the service container, from configuration text through start, failed start,
 * retry, stop and shutdown. A typical test writes package JSON through Configure, adds classes to
 * Core.Registry through Register, calls Core.Initialize or Core.OnEngineLoaded, and then compares
 * the raised events, the logged errors and the entries the doubles leave in ServiceJournal.
 * Configuration and registration have to come before the start, because the list of services is
 * built from them. The journal and the list of manual services are static, so the constructor
 * empties both and hooks Core's events before a test body runs.
 */
using Services.Tests.Initialization.Doubles;
using Services.Tests.Support;
using Tavrin;
using Tavrin.Initialization;

namespace Services.Tests.Initialization;

public sealed class CoreTests : EngineFrameworkTest
{
    /// <summary>
    /// Holds JSON members without outer braces, so that Configure can place them inside
    /// servicesConfig. The logger, host and input roles are not named and still resolve to
    /// LoggerConfiguratorService, HostService and InputService, as the expected order in the first
    /// test shows.
    /// </summary>
    private const string RoleDoubles =
        "\"localizationServiceType\":\"Services.Tests.Initialization.Doubles.FakeLocalizationService\"," +
        "\"assetsServiceType\":\"Services.Tests.Initialization.Doubles.FakeAssetsService\"";

    /// <summary>
    /// This is registration order, not start order: ConsentService is listed first but starts
    /// second, because it asks to come after IApplicationMetadataService. Where dependencies leave
    /// the order open, as between AdvertisementsService and AdvertisingIdService, the order here
    /// shows through, so moving an entry can change the expected list.
    /// </summary>
    private static readonly Type[] SystemDoubles =
    [
        typeof(ConsentService), typeof(ApplicationMetadataService), typeof(AdvertisementsService), typeof(AdvertisingIdService),
        typeof(FirebaseService), typeof(FirebaseRemoteConfigService), typeof(FirebaseCrashlyticsService),
        typeof(GooglePlayStoreService), typeof(CrossPromoService),
    ];

    /// <summary>
    /// Collects Core's events as words in the order raised. Comparing the whole list also proves
    /// that no extra event came, such as a "failed" after "succeeded".
    /// </summary>
    private readonly List<string> events = new();

    public CoreTests()
    {
        // xUnit builds a new instance of this class for each test case, but static lists outlive
        // it; entries left by an earlier test would break the exact comparisons.
        ServiceJournal.Entries.Clear();
        ManualAsyncService.Instances.Clear();
        Core.InitializationSucceeded += () => events.Add("succeeded");
        Core.InitializationFailed += () => events.Add("failed");
        Core.WillDeinitialize += () => events.Add("will deinitialize");
        Core.Deinitialized += () => events.Add("deinitialized");
    }

    /// <summary>
    /// The extra text lands behind servicesConfig but still inside servicesFacade, so a non-empty
    /// value has to start with a comma: Configure with "" and ,"a":1 gives
    /// {"servicesFacade":{"initializeCoreAutomatically":false,"servicesConfig":{},"a":1}}. The flag
    /// is spelled out because C# would format it as "False", which is not valid JSON.
    /// </summary>
    private void Configure(string servicesConfig = RoleDoubles, string extra = "", bool automatic = false) =>
        PackageConfig("{\"servicesFacade\":{\"initializeCoreAutomatically\":" + (automatic ? "true" : "false") +
                      ",\"servicesConfig\":{" + servicesConfig + "}" + extra + "}}");

    /// <summary>
    /// Adds to the registry Core holds at this moment, in argument order. Assigning a new
    /// Core.Registry afterwards drops what was added here.
    /// </summary>
    private static void Register(params Type[] types)
    {
        foreach (var type in types)
            Core.Registry.Add(type);
    }

    /// <summary>
    /// Usable once a start has built the service list; Select throws if Services is still null.
    /// </summary>
    private static IEnumerable<string?> StartOrder() => Core.CoreInitializer.Services!.Select(s => s.ServiceType?.Name);

    /// <summary>
    /// With the automatic flag set, OnEngineLoaded alone starts Core. The services here finish
    /// synchronously, so the outcome can be checked right after the call.
    /// </summary>
    [Fact]
    public void TheSystemsServicesStartInDependencyOrderAndLogIt()
    {
        Configure(automatic: true);
        Register(SystemDoubles);

        Core.OnEngineLoaded();

        Assert.Equal(["succeeded"], events);
        Assert.True(Core.IsInitialized);
        // ConsentService pulls ApplicationMetadataService ahead of itself. AdvertisementsService
        // declares no list and therefore waits for the role services, up to FakeAssetsService.
        // FirebaseService needs consent, and the remote configuration and Crashlytics services
        // need FirebaseService.
        string[] expected =
        [
            "ApplicationMetadataService", "ConsentService", "LoggerConfiguratorService", "ActivityService", "HostService",
            "FakeLocalizationService", "InputService", "FakeAssetsService", "AdvertisementsService", "AdvertisingIdService",
            "FirebaseService", "FirebaseRemoteConfigService", "FirebaseCrashlyticsService", "GooglePlayStoreService", "CrossPromoService",
        ];
        Assert.Equal(expected, StartOrder());
        Assert.Contains("Service start order: " + string.Join(", ", expected), Console.Messages());
        Assert.Contains("'Core' initialization finished with success.", Console.Messages());
        Assert.IsType<HostService>(Core.Host);
        Assert.IsType<FakeLocalizationService>(Core.Localization);
        // The property and the lookup by interface must lead to one instance, or callers of the
        // two would see different state.
        Assert.Same(Core.Host, Core.GetService<IHostService>());
        Assert.IsType<FirebaseService>(Core.GetService<IFirebaseService>());
    }

    /// <summary>
    /// Makes the same OnEngineLoaded call as the test above but with the flag false, so the
    /// explicit Initialize is what starts the services. Until then a lookup gives null instead of
    /// throwing.
    /// </summary>
    [Fact]
    public void WithoutAutomaticStartNothingStartsUntilAsked()
    {
        Configure();

        Core.OnEngineLoaded();

        Assert.False(Core.IsInitialized);
        Assert.Null(Core.GetService<IHostService>());
        // Starts as null so that a callback that never ran is told apart from one that reported
        // failure; Assert.True and Assert.False both reject null.
        var result = (bool?)null;
        Core.Initialize(r => result = r);
        Assert.True(result);
        Assert.Equal(["succeeded"], events);
    }

    /// <summary>
    /// Names an assets class that does not exist, which leaves IAssetsService without an
    /// implementation for CrossPromoService, and registers no IConsentService for FirebaseService.
    /// </summary>
    [Fact]
    public void AMissingRequiredServiceFailsTheStartWithTheRolesNameAndCreatesNothing()
    {
        Configure("\"assetsServiceType\":\"No.Such.AssetsService\"");
        Register(typeof(CrossPromoService), typeof(FirebaseService));

        var result = (bool?)null;
        Core.Initialize(r => result = r);

        Assert.False(result);
        Assert.Equal(["failed"], events);
        // Contains on a collection compares whole strings, so a change to the message's wording or
        // line breaks fails here.
        Assert.Contains("The reflected type No.Such.AssetsService was not found in Assembly. This might have happened because of namespace change. Please verify your 'Services Facade Config'", Errors);
        Assert.Contains(
            "Cannot Initialize Core. Services required by 'Services.Tests.Initialization.Doubles.CrossPromoService - TypeCoreServiceInitializer' are not set up correctly." +
            "\nMissing required services: 'Tavrin.Assets.IAssetsService'" +
            "\nCheck Service Facade Config Node, install missing services or remove redundant implementations of services.", Errors);
        // The second report shows that checking goes on after the first unmet requirement: one
        // start lists the problems of both CrossPromoService and FirebaseService.
        Assert.Contains(Errors, e => e.Contains("required by 'Services.Tests.Initialization.Doubles.FirebaseService - TypeCoreServiceInitializer'", StringComparison.Ordinal) &&
                                     e.Contains("\nMissing required services: 'Services.Tests.Initialization.Doubles.IConsentService'", StringComparison.Ordinal));
        Assert.Null(Core.Host);
        // A RecordingService writes to the journal when it starts, so an empty journal means the
        // requirement check came before the first recorded start.
        Assert.Empty(ServiceJournal.Entries);
    }

    /// <summary>
    /// Either consent class would satisfy FirebaseService, but the container refuses to choose
    /// between them and names both, in registration order.
    /// </summary>
    [Fact]
    public void TwoImplementationsOfARequiredServiceAreReportedAsRedundant()
    {
        Configure();
        Register(typeof(ConsentService), typeof(SecondConsentService), typeof(ApplicationMetadataService), typeof(FirebaseService));

        Core.Initialize();

        Assert.Contains(
            "Cannot Initialize Core. Services required by 'Services.Tests.Initialization.Doubles.FirebaseService - TypeCoreServiceInitializer' are not set up correctly." +
            "\nRedundant implementations found of required service types:" +
            "\n'Services.Tests.Initialization.Doubles.IConsentService': 'Services.Tests.Initialization.Doubles.ConsentService - TypeCoreServiceInitializer', 'Services.Tests.Initialization.Doubles.SecondConsentService - TypeCoreServiceInitializer'" +
            "\nCheck Service Facade Config Node, install missing services or remove redundant implementations of services.", Errors);
        Assert.Equal(["failed"], events);
    }

    /// <summary>
    /// ThrowingService carries ServiceInitializationConfiguration(true), so its exception ends the
    /// start unless ignoredInitializationFailureTypes lists its full name. TolerableFailingService
    /// throws the same exception without that attribute, and the start succeeds.
    /// </summary>
    [Theory]
    [InlineData(typeof(ThrowingService), "", false)]
    [InlineData(typeof(ThrowingService), ",\"ignoredInitializationFailureTypes\":[\"Services.Tests.Initialization.Doubles.ThrowingService\"]", true)]
    [InlineData(typeof(TolerableFailingService), "", true)]
    public void AFailingServiceStopsTheStartOnlyWhenMarkedAndNotIgnored(Type failing, string extra, bool succeeds)
    {
        Configure(extra: extra);
        Register(typeof(ApplicationMetadataService), failing, typeof(AdvertisementsService));

        var result = (bool?)null;
        Core.Initialize(r => result = r);

        Assert.Equal(succeeds, result);
        Assert.Equal(succeeds, Core.IsInitialized);
        Assert.False(Core.IsInitializing);
        Assert.Equal(succeeds ? ["succeeded"] : ["failed"], events);
        // The exception is logged in all three cases, even where the failure is tolerated; the
        // message checked next appears just where the start was stopped.
        Assert.Contains(Errors, e => e.Contains("cannot start", StringComparison.Ordinal));
        var failedMessage = $"Core initialization failed. Service that failed to initialize is '{failing.FullName}'";
        Assert.Equal(!succeeds, Errors.Contains(failedMessage));
        // Services before the failure stay started.
        Assert.Contains("start ApplicationMetadataService", ServiceJournal.Entries);
    }

    /// <summary>
    /// The first attempt has to end without anyone calling FinishStart, so ThrowingService must
    /// fail before ManualAsyncService could hold the start open; it is registered first.
    /// </summary>
    [Fact]
    public void AFailedStartCanBeRetriedWithNewInstances()
    {
        Configure();
        Register(typeof(ThrowingService), typeof(ManualAsyncService));
        Core.Initialize();
        // Read before the retry: the failed attempt's instance can still be looked up until a new
        // start replaces the services.
        var first = Core.GetService<ThrowingService>();

        // A fresh registry leaves ThrowingService out, so the second attempt can succeed and its
        // lookup must then give null.
        Core.Registry = ServiceRegistry.CreateDefault().Add<ManualAsyncService>();
        Core.Initialize();
        // The list may also hold an instance built for the failed attempt, so the newest one is
        // taken.
        ManualAsyncService.Instances[^1].FinishStart(true);

        Assert.Equal(["failed", "succeeded"], events);
        Assert.NotNull(first);
        Assert.Null(Core.GetService<ThrowingService>());
    }

    /// <summary>
    /// Three requests are made: one that starts Core, one while it is starting and one after it has
    /// started. Just the first gets its callback, so calls ends as a single true.
    /// </summary>
    [Fact]
    public void AStartWaitsForAnAsynchronousServiceAndIgnoresRepeatedRequests()
    {
        Configure();
        Register(typeof(ManualAsyncService), typeof(AdvertisementsService));
        var calls = new List<bool>();

        Core.Initialize(calls.Add);
        Core.Initialize(calls.Add);
        // The lookup already works while the service is still starting, which is how the test gets
        // hold of the instance to finish.
        var service = Core.GetService<ManualAsyncService>();

        Assert.True(Core.IsInitializing);
        Assert.NotNull(service);
        Assert.DoesNotContain("start AdvertisementsService", ServiceJournal.Entries);
        service.FinishStart(true);
        Assert.Equal([true], calls);
        Assert.Contains("start AdvertisementsService", ServiceJournal.Entries);
        Core.Initialize(calls.Add);
        Assert.Equal([true], calls);
    }

    /// <summary>
    /// The start order is metadata, manual, advertisements. The stop runs backwards and pauses at
    /// the manual service until FinishStop, so ApplicationMetadataService must not stop before
    /// that.
    /// </summary>
    [Fact]
    public void DeinitializationStopsInReverseOrderWaitingForEachAsynchronousStop()
    {
        // No role doubles are configured, because FakeAssetsService would write its own stop entry
        // and upset the exact lists below.
        Configure("");
        Register(typeof(ApplicationMetadataService), typeof(ManualAsyncService), typeof(AdvertisementsService));
        Core.Initialize();
        var manual = ManualAsyncService.Instances.Single();
        manual.FinishStart(true);
        // Drops the start entries, so that the comparisons below see the stop alone.
        ServiceJournal.Entries.Clear();
        var done = false;

        Core.Deinitialize(() => done = true);
        Assert.Equal(["stop AdvertisementsService", "stopping ManualAsyncService"], ServiceJournal.Entries);
        Assert.False(done);
        Assert.True(Core.IsDeinitializing);

        manual.FinishStop();

        Assert.True(done);
        Assert.Equal(["stop AdvertisementsService", "stopping ManualAsyncService", "stop ManualAsyncService", "stop ApplicationMetadataService"], ServiceJournal.Entries);
        Assert.Equal(["succeeded", "will deinitialize", "deinitialized"], events);
        Assert.False(Core.IsInitialized);
        Assert.False(Core.IsDeinitializing);
    }

    /// <summary>
    /// Loading scene 0 unloads the scene that Core made. A kept reference goes stale at that point,
    /// so code should read Core.Scene anew instead of storing it.
    /// </summary>
    [Fact]
    public void TheCoreSceneIsMadeOnFirstUseAndAgainAfterALoadHasUnloadedIt()
    {
        Engine.Scenes.Register(0, "Bank", _ => { });

        var scene = Core.Scene;

        Assert.Equal("Core", scene.Name);
        Assert.Same(scene, Core.Scene);
        Assert.Contains(scene, Engine.Scenes.Loaded);
        Engine.Scenes.LoadNow(0);
        Assert.False(scene.IsLoaded);
        var again = Core.Scene;
        Assert.NotSame(scene, again);
        Assert.True(again.IsLoaded);
    }

    /// <summary>
    /// Both paths leave Core uninitialized, but they treat framework objects differently:
    /// Deinitialize destroys the roots in the core scene, while ShutDown leaves them alive.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void DeinitializingDestroysTheCoreScenesRootObjectsAndShuttingDownKeepsThem(bool shutDown)
    {
        Configure();
        Core.Initialize();
        var root = new Kestle.GameObject("framework object");
        // Deinitialize finds the object through its scene, so it has to be moved there; the child
        // follows its parent.
        Kestle.SceneManager.MoveGameObjectToScene(root, Core.Scene);
        var child = new Kestle.GameObject("child");
        child.Transform.SetParent(root.Transform);

        if (shutDown)
            Core.ShutDown(clearServiceInstances: false);
        else
            Core.Deinitialize();
        // The objects are checked after an engine step, so a destruction that the engine completes
        // during a step is counted too.
        Engine.Step();

        // Converting an engine object to bool gives false once it is destroyed, although the C#
        // reference itself is not null.
        Assert.Equal(shutDown, (bool)root);
        Assert.Equal(shutDown, (bool)child);
        Assert.False(Core.IsInitialized);
    }

    /// <summary>
    /// Passing true clears the service properties as well. Core then counts as not initialized, so
    /// the later Deinitialize logs a warning and does not run a stop.
    /// </summary>
    [Fact]
    public void ShuttingDownWithClearingEmptiesTheServiceProperties()
    {
        Configure();
        Core.Initialize();
        Assert.NotNull(Core.Host);

        Core.ShutDown(true);

        Assert.Null(Core.Host);
        Assert.False(Core.IsShuttingDown);
        Core.Deinitialize();
        Assert.Contains("Cannot start deinitialization process until Core is initialized.", Warnings);
    }

    /// <summary>
    /// A service without a required list depends on the role services. For a class that fills the
    /// assets role, that includes itself, so sorting meets a cycle of one item.
    /// </summary>
    [Fact]
    public void ARoleImplementationWithoutARequiredListFailsTheStartAsACycle()
    {
        Configure("\"assetsServiceType\":\"Services.Tests.Initialization.Doubles.SelfDependentAssetsService\"");

        var result = (bool?)null;
        Core.Initialize(r => result = r);

        Assert.False(result);
        Assert.Contains(Errors, e => e.StartsWith("Core initialization failed. Cyclic dependency between services found. Details can be found in inner exception:\n'", StringComparison.Ordinal) &&
                                     e.Contains("Cyclic dependency found on item 'Services.Tests.Initialization.Doubles.SelfDependentAssetsService - TypeConfigurableCoreServiceInitializer'", StringComparison.Ordinal));
        Assert.False(Core.IsInitializing);
    }

    /// <summary>A role's configured class of another kind used to fail the start as a dependency cycle.</summary>
    [Theory]
    [InlineData(nameof(NotAService))]
    [InlineData(nameof(ConsentService))]
    public void ARoleConfiguredWithAClassOfAnotherKindFailsTheStartSayingSo(string className)
    {
        var type = "Services.Tests.Initialization.Doubles." + className;
        // Swaps the class name inside the configured type name. The key assetsServiceType stays
        // intact because it does not contain "FakeAssetsService".
        Configure(RoleDoubles.Replace("FakeAssetsService", className, StringComparison.Ordinal));

        var result = (bool?)null;
        Core.Initialize(r => result = r);

        Assert.False(result);
        Assert.Equal(["failed"], events);
        Assert.Contains("Core initialization failed. '" + type + "' is not an implementation of 'Tavrin.Assets.IAssetsService'. Invalid 'Services Facade Config'.", Errors);
        Assert.DoesNotContain(Errors, e => e.Contains("Cyclic", StringComparison.Ordinal));
        // NotAService journals its construction and ConsentService its start, so an empty journal
        // shows that neither happened.
        Assert.Empty(ServiceJournal.Entries);
        Assert.Null(Core.Host);
        Assert.False(Core.IsInitializing);
    }

    /// <summary>The remote-configuration handler named by the configuration, which patches can change, is constructed only when it is one.</summary>
    [Fact]
    public void AConfiguredHandlerOfTheWrongKindIsNeverConstructed()
    {
        // A wrong handler type is treated more mildly than a wrong role class: the start succeeds
        // and the handler stays null.
        Configure(extra: ",\"remoteConfigHandlerTypeName\":\"Services.Tests.Initialization.Doubles.NotAService\"");
        var result = (bool?)null;

        Core.Initialize(r => result = r);

        Assert.True(result);
        Assert.DoesNotContain("constructed " + nameof(NotAService), ServiceJournal.Entries);
        Assert.Null(Core.RemoteConfigHandler);
    }

    /// <summary>A broken configuration used to throw out of the container's set-up and leave it wedged.</summary>
    [Theory]
    [InlineData("{\"servicesFacade\":{\"initializeCoreAutomatically\":tru")]
    [InlineData("{\"servicesFacade\":{:}}")]
    [InlineData("{\"servicesFacade\":{\"servicesConfig\":{\"hostServiceType\":\"Tavrin.Input.InputService\"}}}")]
    public void ABrokenConfigurationIsReportedAsAFailedStart(string text)
    {
        // The first text is cut off inside a literal, the second is not valid JSON, and the third
        // parses but names an input class for the host role. It also leaves out
        // initializeCoreAutomatically, yet OnEngineLoaded still attempts the start.
        PackageConfig(text);

        Core.OnEngineLoaded();

        Assert.Equal(["failed"], events);
        Assert.False(Core.IsInitializing);
        Assert.False(Core.IsInitialized);
        Assert.NotEmpty(Errors);
    }
}
