/*
 * Runs the consent backend that keeps each status as a property of the data service's default
 * local container, using FakeDataService inside a started Core. Each test calls Start first,
 * because that registers IDataService and initializes Core from a JSON package config, and the
 * backend's constructor throws when Core has no data service. The tests then call the backend
 * directly and read what reached the fake through its Properties and Saved collections.
 */
using Services.Tests.Support;
using Tavrin;
using Tavrin.Diagnostics;
using Tavrin.Privacy;
using Tavrin.Privacy.Data;
using Tavrin.Utilities;

namespace Services.Tests.Privacy.Data;

public sealed class DataServiceConsentStatusDataTests : EngineFrameworkTest
{
    private void Start(bool withDataService)
    {
        Core.Registry.Add(typeof(IDataService));
        PackageConfig("{\"servicesFacade\":{\"initializeCoreAutomatically\":false,\"servicesConfig\":{\"dataServiceType\":\"" +
                      (withDataService ? "Services.Tests.Support.FakeDataService" : "") + "\"}}}");
        Core.Initialize();
        Exceptions.Initialize(null);
        // Awaits resume in the engine's frames, as on the main thread.
        SynchronizationContext.SetSynchronizationContext(Engine.Context);
    }

    private static FakeDataService Data => Core.GetService<FakeDataService>()!;

    [Fact]
    public void WithoutADataServiceTheBackendCannotBeMade()
    {
        Start(withDataService: false);

        var failure = Assert.Throws<InvalidOperationException>(() => new DataServiceConsentStatusData());

        Assert.StartsWith("DataServiceConsentStatusData requires Data module that is not installed.", failure.Message);
    }

    [Fact]
    public async Task StatusesAreTheDefaultContainersPropertiesSavedWithIt()
    {
        Start(withDataService: true);
        var backend = new DataServiceConsentStatusData();

        var waiting = backend.WaitForInitialization();
        // A frame that passes while the data is still loading must leave the wait pending.
        // FinishLoading followed by one more frame completes it.
        Engine.Step();
        Assert.False(waiting.IsCompleted);
        Data.FinishLoading();
        Engine.Step();
        Assert.True(waiting.IsCompletedSuccessfully);
        backend.SetConsentStatus(ConsentType.Analytics, ConsentStatus.Denied);

        // The property key is "consent_status_" plus the enum member's name, so renaming a
        // ConsentType member would lose the statuses already stored under the old name.
        Assert.Equal(ConsentStatus.Denied, ((SmartProperty<ConsentStatus>)Data.Properties[("local", "consent_status_Analytics")]).Value);
        Assert.Equal(ConsentStatus.Denied, backend.GetConsentStatus(ConsentType.Analytics));
        // A type that was never set reads as Unknown, not as Denied.
        Assert.Equal(ConsentStatus.Unknown, backend.GetConsentStatus(ConsentType.Profiling));
        Assert.True(await backend.SaveConsentStatuses());
        Assert.Equal(["local"], Data.Saved);
    }

    [Fact]
    public async Task WithoutADefaultContainerNothingIsReadOrWritten()
    {
        Start(withDataService: true);
        Data.DefaultLocalContainerKey = "";
        var backend = new DataServiceConsentStatusData();

        // With no default container the write is dropped and an error logged, with no exception,
        // so the read below still gives Unknown and the save reports false.
        backend.SetConsentStatus(ConsentType.Analytics, ConsentStatus.Granted);

        Assert.Equal(ConsentStatus.Unknown, backend.GetConsentStatus(ConsentType.Analytics));
        Assert.False(await backend.SaveConsentStatuses());
        Assert.DoesNotContain(Data.Properties.Keys, k => k.Key.StartsWith("consent_status_", StringComparison.Ordinal));
        Assert.Contains("DataServiceConsentStatusData requires 'DefaultLocalContainerKey' to be set. Setting/Getting status of consents will not work.", Errors);
    }
}
