using CrossPromo.Tests.Support;
using Kestle;
using Tavrin;
using Tavrin.CrossPromo;
using Tavrin.CrossPromo.Wrenly;
using Tavrin.Initialization;
using Tavrin.Privacy;
using Tavrin.Threading;

namespace CrossPromo.Tests.Wrenly;

/// <summary>The 3 s wait between attempts runs on the host's real-time clock, which the engine's simulated clock drives.</summary>
public sealed class RetryClockTests : CrossPromoTest
{
    private readonly SimulatedClock clock = new(1.0 / 60.0);
    private readonly Engine engine;
    private readonly ScriptedAdServer server = new();

    public RetryClockTests()
    {
        engine = new Engine(clock);
        ThreadUtility.SetMainThreadId();
        engine.Scenes.Register(0, "Bank", _ => { });
        engine.Scenes.LoadNow(0);
        SynchronizationContext.SetSynchronizationContext(engine.Context);
    }

    public override void Dispose()
    {
        if (Core.IsInitialized)
            Core.ShutDown(clearServiceInstances: true);
        server.Dispose();
        engine.Dispose();
        base.Dispose();
    }

    /// <summary>Steps frames until <paramref name="done"/>; the HTTP exchange is real, so this waits on the wall clock too.</summary>
    private void StepUntil(Func<bool> done)
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(20);
        while (!done())
        {
            Assert.True(DateTime.UtcNow < deadline, "Timed out.");
            engine.Step();
            Thread.Sleep(1);
        }
    }

    private void StepFor(double seconds)
    {
        for (var start = clock.Now; clock.Now - start < seconds;)
            engine.Step();
    }

    [Fact]
    public void TheNextAttemptWaitsThreeSecondsOfEngineTime()
    {
        Configure(
            ("servicesFacade", """{ "initializeCoreAutomatically": false, "servicesConfig": { "hostServiceType": "Tavrin.HostService" } }"""),
            ("CrossPromo.Wrenly", $$"""{ "serviceUrl": "{{server.BaseUrl}}" }"""));
        Core.Registry = new ServiceRegistry([typeof(IHostService), typeof(HostService)]);
        var started = false;
        Core.Initialize(result => started = result);
        Assert.True(started);
        server.Then(503).Then(204);
        var consent = new FakeConsentService();
        consent.Statuses[ConsentType.AdvertisingIdentifier] = ConsentStatus.Denied;
        var source = new WrenlyWaterfallSource(new HttpClient(), new WrenlyDependencies { Consent = consent, Metadata = new FakeMetadataService("com.example.bank") });
        source.Initialize(_ => null);

        StepUntil(() => Warnings.Count == 1);
        var failedAt = clock.Now;
        StepFor(2.9 - (clock.Now - failedAt));
        Thread.Sleep(100);
        Assert.Single(server.Requests);

        // a few frames past 3 s, then no more engine time: the second attempt was sent within it
        StepFor(3.0 + 3 * clock.FrameDeltaSeconds - (clock.Now - failedAt));
        server.WaitForRequests(2);
        StepUntil(() => source.Exchange!.IsCompleted);
        Assert.Contains("[wrenly] queue request was successful, but no content is available for this app.", Infos);
    }
}
