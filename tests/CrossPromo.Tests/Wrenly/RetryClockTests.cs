using CrossPromo.Tests.Support;
using Tavrin;
using Tavrin.CrossPromo;
using Tavrin.CrossPromo.Wrenly;
using Tavrin.Initialization;
using Tavrin.Privacy;

namespace CrossPromo.Tests.Wrenly;

/// <summary>The 3 s wait between attempts runs on the host's real-time clock, which the engine's simulated clock drives.</summary>
public sealed class RetryClockTests : EngineClockTest
{
    private readonly ScriptedAdServer server = new();

    protected override void DisposeAfterShutDown() => server.Dispose();

    /// <summary>Steps frames until <paramref name="done"/>; the HTTP exchange is real, so this waits on the wall clock too.</summary>
    private void StepUntil(Func<bool> done)
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(20);
        while (!done())
        {
            Assert.True(DateTime.UtcNow < deadline, "Timed out.");
            Engine.Step();
            Thread.Sleep(1);
        }
    }

    [Fact]
    public void TheNextAttemptWaitsThreeSecondsOfEngineTime()
    {
        StartHostService(("CrossPromo.Wrenly", $$"""{ "serviceUrl": "{{server.BaseUrl}}" }"""));
        server.Then(503).Then(204);
        var consent = new FakeConsentService();
        consent.Statuses[ConsentType.AdvertisingIdentifier] = ConsentStatus.Denied;
        var source = new WrenlyWaterfallSource(new HttpClient(), new WrenlyDependencies { Consent = consent, Metadata = new FakeMetadataService("com.example.bank") });
        source.Initialize(_ => null);

        StepUntil(() => Warnings.Count == 1);
        var failedAt = Clock.Now;
        StepFor(2.9 - (Clock.Now - failedAt));
        Thread.Sleep(100);
        Assert.Single(server.Requests);

        // a few frames past 3 s, then no more engine time: the second attempt was sent within it
        StepFor(3.0 + 3 * Clock.FrameDeltaSeconds - (Clock.Now - failedAt));
        server.WaitForRequests(2);
        StepUntil(() => source.Exchange!.IsCompleted);
        Assert.Contains("[wrenly] queue request was successful, but no content is available for this app.", Infos);
    }
}
