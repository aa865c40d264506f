/*
 * Tests the download manager's slots, waiting order, shared results, retries and stop against a
 * fake assets service. Queue asks for a file on behalf of a new ad, the fake records the start,
 * and the test ends the download with Succeed or Fail, which calls back into the manager and lets
 * it start the next file. Back-offs run on a fake clock, so a retry comes only when a test
 * advances the time. The order of the recorded starts is the main evidence, since a file that
 * waits for a slot does not appear there.
 */
using CrossPromo.Tests.Support;
using Microsoft.Extensions.Time.Testing;
using Tavrin.CrossPromo;

namespace CrossPromo.Tests.Queues;

public sealed class AssetsDownloadManagerTests : CrossPromoTest
{
    private readonly FakeAssetsService assets = new();
    private readonly FakeTimeProvider time = new();
    private readonly AssetsDownloadManager manager;

    /// <summary>
    /// Delay is replaced so that back-offs end when the fake time is advanced, not in real time.
    /// </summary>
    public AssetsDownloadManagerTests() => manager = new AssetsDownloadManager { AssetsService = () => assets, Delay = delay => Task.Delay(delay, time) };

    private static string Url(string name) => "http://127.0.0.1:1/" + name;

    /// <summary>
    /// Makes a new ad at each call, so asking twice for one name gives two ads that wait for the
    /// same file.
    /// </summary>
    private AdData Queue(string name, int priority = 2)
    {
        var ad = new AdData { remoteContentAssetUrl = Url(name) };
        manager.QueueAssetDownload(Url(name), true, ad, priority);
        return ad;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AtMostThreeDownloadAtOnceAndTheFourthStartsWhenOneEnds(bool succeeds)
    {
        foreach (var name in new[] { "a", "b", "c", "d" })
            Queue(name);

        Assert.Equal([Url("a"), Url("b"), Url("c")], assets.Started);
        Assert.True(manager.IsQueued(Url("d")));
        // Queued means waiting for a slot; a file that is already running no longer counts.
        Assert.False(manager.IsQueued(Url("a")));

        // Both endings must free the slot. After a failure b waits for its retry outside the
        // running count, so a, c and d make up the three.
        if (succeeds)
            assets.Succeed(Url("b"));
        else
            assets.Fail(Url("b"));

        Assert.Equal(Url("d"), assets.Started[^1]);
        Assert.Equal(3, manager.ActiveDownloads);
        Assert.False(manager.IsQueued(Url("d")));
    }

    [Fact]
    public void EqualPrioritiesLeaveInOrderAndAFileAskedForAgainMovesForward()
    {
        // With a single slot, files start one at a time and the list of starts shows the order of
        // the queue.
        manager.MaximumActiveDownloads = 1;
        Queue("running");
        Queue("b");
        Queue("c");
        Queue("d");
        // asked for again while waiting: half of min(2, 2) = 1, ahead of b
        Queue("d");

        // Each success frees the only slot and starts the next file: d at priority 1, then b and
        // c, which share priority 2 and keep their order.
        assets.Succeed(Url("running"));
        assets.Succeed(Url("d"));
        assets.Succeed(Url("b"));

        Assert.Equal([Url("running"), Url("d"), Url("b"), Url("c")], assets.Started);
    }

    [Fact]
    public void ASuccessSetsThePathOfEveryAdWaitingAndALaterAdGetsItAtOnce()
    {
        var first = Queue("creative.png");
        var second = Queue("creative.png");
        var page = new AdData { remoteHostAssetUrl = Url("page.html") };
        // The false files the result under the host page. This download is still running when the
        // creative arrives, so its path must stay empty.
        manager.QueueAssetDownload(Url("page.html"), false, page, 2);

        assets.Succeed(Url("creative.png"));
        // The file has already arrived, so this ad gets the known path inside the call and no
        // second download starts, as the single start below shows.
        var late = Queue("creative.png");

        Assert.Equal("/cache/creative.png", first.localContentAssetUrl);
        Assert.Equal("/cache/creative.png", second.localContentAssetUrl);
        Assert.Equal("/cache/creative.png", late.localContentAssetUrl);
        Assert.Equal("", page.localHostAssetUrl);
        Assert.Single(assets.Started, Url("creative.png"));
        Assert.Contains($"[CP] Received asset {Url("creative.png")} /cache/creative.png", Infos);
    }

    /// <summary>A cached file is reported inside the call that starts it, while the manager still holds its lock.</summary>
    [Fact]
    public void ACachedFileSucceedsInsideTheCallAndFreesItsSlot()
    {
        assets.Cached[Url("cached.png")] = "/cache/cached.png";
        manager.MaximumActiveDownloads = 1;

        var ad = Queue("cached.png");
        // This can start only if the cached file gave back the one slot, although its success came
        // before the call that started it had returned.
        Queue("next.png");

        Assert.Equal("/cache/cached.png", ad.localContentAssetUrl);
        Assert.True(ad.ContentAssetReady);
        Assert.Equal([Url("cached.png"), Url("next.png")], assets.Started);
        Assert.Equal(1, manager.ActiveDownloads);
    }

    [Fact]
    public void AFailedFileStartsAgainByItselfAfterItsBackOffWhichDoubles()
    {
        var ad = Queue("flaky.png");
        assets.Fail(Url("flaky.png"));
        Assert.Contains($"[CP] Could not download asset {Url("flaky.png")}", Errors);
        Assert.True(manager.IsWaitingToRetry(Url("flaky.png")));

        // asked for while it waits: no early start
        Queue("flaky.png");
        // One millisecond short of the back-off, so the count of starts must still be one.
        time.Advance(AssetsDownloadManager.FirstRetryDelay - TimeSpan.FromMilliseconds(1));
        Assert.Single(assets.Started);

        time.Advance(TimeSpan.FromMilliseconds(1));
        Assert.False(manager.IsWaitingToRetry(Url("flaky.png")));
        Assert.Equal(2, assets.Started.Count);

        assets.Fail(Url("flaky.png"));
        // The second back-off is twice the first: after one FirstRetryDelay the file still waits,
        // and the next one completes it.
        time.Advance(AssetsDownloadManager.FirstRetryDelay);
        Assert.True(manager.IsWaitingToRetry(Url("flaky.png")));
        time.Advance(AssetsDownloadManager.FirstRetryDelay);
        assets.Succeed(Url("flaky.png"));

        Assert.Equal(3, assets.Started.Count);
        // The ad of the first request gets its path from the third attempt, so waiting ads are
        // kept across failures.
        Assert.True(ad.ContentAssetReady);
        Assert.Equal(0, manager.ActiveDownloads);
    }

    [Fact]
    public void AStopDropsAPendingRetryAndALaterRequestStartsTheFileAtOnce()
    {
        Queue("flaky.png");
        assets.Fail(Url("flaky.png"));

        manager.StopAllDownloads();
        // Long enough for a retry at any back-off to have come due, had the stop left it pending.
        time.Advance(AssetsDownloadManager.LongestRetryDelay);
        Assert.Single(assets.Started);

        Queue("flaky.png");
        Assert.Equal(2, assets.Started.Count);
    }

    [Fact]
    public void AFileDroppedByAStopStartsAgainWhenAskedFor()
    {
        manager.MaximumActiveDownloads = 1;
        Queue("running.png");
        var dropped = Queue("dropped.png");

        manager.StopAllDownloads();
        Assert.False(manager.IsQueued(Url("dropped.png")));
        // The running download still ends after the stop, and its freed slot finds no waiting file
        // to start.
        assets.Succeed(Url("running.png"));
        Assert.Single(assets.Started);

        Queue("dropped.png");
        assets.Succeed(Url("dropped.png"));

        Assert.Equal([Url("running.png"), Url("dropped.png")], assets.Started);
        // The ad from before the stop also receives the path, although a different ad asked for
        // the file again.
        Assert.True(dropped.ContentAssetReady);
    }

    /// <summary>The count of running downloads stays exact when downloads end on several threads at once.</summary>
    [Fact]
    public void TheRunningCountStaysExactWhenDownloadsEndOnManyThreads()
    {
        manager.MaximumActiveDownloads = 8;
        var names = Enumerable.Range(0, 400).Select(i => $"file{i}.png").ToArray();
        foreach (var name in names)
            Queue(name);

        var workers = Enumerable.Range(0, 4).Select(_ => new Thread(() =>
        {
            // New files start inside Succeed, on the worker's own thread. The pending list can
            // therefore be empty for a moment while files are left, so a worker ends only when all
            // 400 have started and none is running.
            while (assets.Started.Count < names.Length || assets.Pending.Count > 0)
            {
                var pending = assets.Pending;
                if (pending.Count == 0)
                {
                    Thread.Yield();
                    continue;
                }
                try
                {
                    // A random choice from a snapshot spreads the workers over the running files,
                    // yet two may pick the same one. The fake lets one of them take it and throws
                    // for the other.
                    assets.Succeed(pending[Random.Shared.Next(pending.Count)]);
                }
                catch (Xunit.Sdk.TrueException)
                {
                    // another worker finished that one first
                }
            }
        })).ToArray();
        foreach (var worker in workers)
            worker.Start();

        // If slots leaked until none was left, files would stop starting and the workers would
        // loop for ever. The time limit turns that into a failed test.
        Assert.All(workers, worker => Assert.True(worker.Join(TimeSpan.FromSeconds(30))));
        Assert.Equal(names.Length, assets.Started.Count);
        Assert.Equal(0, manager.ActiveDownloads);
    }
}
