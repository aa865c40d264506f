using CrossPromo.Tests.Support;
using Tavrin.CrossPromo;

namespace CrossPromo.Tests.Queues;

/// <summary>A failed creative's back-off runs on the host's real-time clock, which the engine's simulated clock drives.</summary>
public sealed class RetryOnEngineClockTests : EngineClockTest
{
    private readonly FakeAssetsService assets = new();

    public RetryOnEngineClockTests() => StartHostService();

    /// <summary>Walks run only at the start and after impressions, so a placement with no ready ad used to wait for ever.</summary>
    [Fact]
    public void APlacementWhoseOnlyCreativeFailedIsFetchedAgainOnceTheBackOffHasPassed()
    {
        var service = new CrossPromoService();
        service.AssetsDownloadManager.AssetsService = () => assets;
        var queue = new AdQueue("default", service.CanShowAd, service.AssetsDownloadManager);
        var url = "http://127.0.0.1:1/a.png";
        queue.Add(new AdData { internalIdentifier = "com.promoted.a", name = "a", remoteContentAssetUrl = url });
        queue.StartDownloadingAssets(1);
        assets.Fail(url);

        StepFor(AssetsDownloadManager.FirstRetryDelay.TotalSeconds - 0.1);
        Assert.Single(assets.Started);

        StepFor(0.1 + 2 * Clock.FrameDeltaSeconds);
        Assert.Equal([url, url], assets.Started);
        assets.Succeed(url);
        Assert.Equal("a", queue.GetNextReadyQueueElement(false, true)?.name);
    }
}
