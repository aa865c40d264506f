using Bank.Collector;
using BenchmarkDotNet.Attributes;
using Velmora.Ostrel;

namespace Bank.Benchmarks.Game;

/// <summary>
/// A frame of the first bank while an interstitial load goes unanswered and an impression upload waits on a
/// collector that never answers: the bytes allocated per steady-state frame (the target is 0 B). The upload's
/// HTTP exchange runs on the thread pool; the frame only looks at it.
/// </summary>
[MemoryDiagnoser]
public class AdsPendingBenchmarks
{
    private LoadedBank bank = null!;
    private ImpressionCollector collector = null!;

    [GlobalSetup]
    public void Setup()
    {
        collector = ImpressionCollector.StartAsync(0, Path.Combine(Path.GetTempPath(), "bank-bench-collector-" + Guid.NewGuid().ToString("N")))
            .GetAwaiter().GetResult();
        collector.Answer = CollectorAnswer.Hang;
        AdImpressionTracker.CollectorAddress = collector.Address;
        ImpressionUploader.Timeout = TimeSpan.FromHours(1);
        bank = new LoadedBank();
        var engine = bank.Session.Engine;
        var phone = bank.Session.Phone;
        for (var i = 0; i < 60 * 60 && OstrelSDK.Instance?.AdsProvider is not IronSourceProvider { IsInitialized: true }; i++)
            engine.Step();
        var provider = (IronSourceProvider)OstrelSDK.Instance!.AdsProvider!;
        phone.Mediation.HoldLoads = true;
        // Past the load guard of any load already under way, then one that never ends.
        engine.StepSeconds(6);
        provider.StartCachingInterstitial();
        provider.ImpressionTracker!.TrackImpression(new Dictionary<string, object?> { ["auctionId"] = "bench" }, IronSourceProvider.AdMediationName, 0.01);
        engine.StepSeconds(5);
        if (provider.ImpressionTracker.InFlight is null)
            throw new InvalidOperationException("The upload is not waiting on the collector.");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        bank.Dispose();
        collector.DisposeAsync().AsTask().GetAwaiter().GetResult();
        ImpressionUploader.Timeout = TimeSpan.FromSeconds(15);
    }

    [Benchmark]
    public void FloorFrameWithAdsPending() => bank.Session.Engine.Step();
}
