/*
 * Drives one AdQueue through its rotation, its list of passed-over ads and its prefetch, with a
 * fake in place of real downloads. The queue gets the service's own ad filter and download
 * manager, so a prefetch runs from the queue through the manager into the fake, which records the
 * addresses. A test either writes local paths straight onto an ad, which leaves the manager out,
 * or finishes a download in the fake and lets the manager set them. The indexes asserted are
 * positions in the order of the Add calls.
 */
using CrossPromo.Tests.Support;
using Tavrin.CrossPromo;

namespace CrossPromo.Tests.Queues;

/// <summary>The rotation and prefetch of one placement, with the device's package list as the ad filter.</summary>
public sealed class AdQueueTests : CrossPromoTest
{
    private readonly FakeAssetsService assets = new();
    private readonly CrossPromoService service = new();
    private readonly AdQueue queue;

    public AdQueueTests()
    {
        // The manager must have the fake before a walk of the queue asks it for a file.
        service.AssetsDownloadManager.AssetsService = () => assets;
        queue = new AdQueue("default", service.CanShowAd, service.AssetsDownloadManager);
    }

    private static string Url(string name) => "http://127.0.0.1:1/" + name;

    /// <summary>An ad of app <paramref name="app"/> with a creative and, unless told, a host page.</summary>
    private AdData Add(string app, bool downloaded = false, bool hostPage = true)
    {
        var ad = new AdData
        {
            internalIdentifier = "com.promoted." + app,
            name = app,
            remoteContentAssetUrl = Url(app + ".png"),
            remoteHostAssetUrl = hostPage ? Url(app + ".html") : "",
            localContentAssetUrl = downloaded ? "/cache/" + app + ".png" : "",
            localHostAssetUrl = downloaded && hostPage ? "/cache/" + app + ".html" : "",
        };
        queue.Add(ad);
        return ad;
    }

    /// <summary>
    /// Writes the local paths as a finished download would, but without the manager. An ad with no
    /// host address keeps an empty host path.
    /// </summary>
    private static void Arrive(AdData ad)
    {
        ad.localContentAssetUrl = "/cache/" + ad.name + ".png";
        ad.localHostAssetUrl = ad.remoteHostAssetUrl.Length == 0 ? "" : "/cache/" + ad.name + ".html";
    }

    [Fact]
    public void AnAdPassedOverForMissingFilesComesFirstOnceTheyArrive()
    {
        var a = Add("a");
        var b = Add("b", downloaded: true);
        Add("c", downloaded: true);

        Assert.Same(b, queue.GetNextReadyQueueElement(true, true));
        // Ad a, at index 0, lacked its files, so its index is remembered while the rotation moves
        // on to b at index 1.
        Assert.Equal([0], queue.NotReadyElements);
        Assert.Equal(1, queue.CurrentAdIndex);

        Arrive(a);

        // A remembered ad is tried before the rotation. Serving it leaves the rotation at b, which
        // is why the look-up after it gives b and not c.
        Assert.Same(a, queue.GetNextReadyQueueElement(true, true));
        Assert.Empty(queue.NotReadyElements);
        Assert.Same(b, queue.GetNextReadyQueueElement(true, true));
    }

    [Fact]
    public void OnlyAnAdvanceMovesTheRotationAndItWrapsAtTheNextLookUp()
    {
        var a = Add("a", downloaded: true);
        var b = Add("b", downloaded: true);

        Assert.Same(a, queue.GetNextReadyQueueElement(true, true));
        Assert.Same(a, queue.GetNextReadyQueueElement(true, true));

        queue.Advance();
        Assert.Same(b, queue.GetNextReadyQueueElement(true, true));
        queue.Advance();
        // The index goes 1, 2, 3 with two ads. A remainder would give 3 % 2 = 1, ad b, so getting
        // a at the next look-up proves a reset to 0.
        queue.Advance();
        Assert.Equal(3, queue.CurrentAdIndex);

        // past the end: back to the first ad, not to the remainder
        Assert.Same(a, queue.GetNextReadyQueueElement(true, true));
        Assert.Equal(0, queue.CurrentAdIndex);
    }

    [Fact]
    public void AnInstalledPromotedAppIsNeitherServedNorPrefetchedNorRecorded()
    {
        Phone.Application.Install("com.promoted.a");
        Add("a", downloaded: true);
        Add("b");
        var c = Add("c", downloaded: true);

        // The walk skips a, whose app is installed, and stops at b, the first ad that lacks files.
        queue.QueueNextAdForDownload();
        Assert.Equal([Url("b.png"), Url("b.html")], assets.Started);

        Assert.Same(c, queue.GetNextReadyQueueElement(true, true));
        // Only b is remembered as not ready. Ad a has its files and was refused by the filter, so
        // its index 0 is absent.
        Assert.Equal([1], queue.NotReadyElements);

        Phone.Application.Remove("com.promoted.a");
        // The rotation stood at c, index 2, so this moves it to 3, past the end. The look-up
        // starts over at 0, where a is allowed again now that its app is gone.
        queue.Advance();
        Assert.Equal("a", queue.GetNextReadyQueueElement(true, true)?.name);
    }

    [Fact]
    public void AnAdWithoutAHostPageCountsOnlyWhereNoPageIsRequired()
    {
        Add("square", downloaded: true, hostPage: false);

        // The first argument says whether a host page is required; the same ad fails with true and
        // passes with false.
        Assert.Null(queue.GetNextReadyQueueElement(true, true));
        Assert.Equal("square", queue.GetNextReadyQueueElement(false, true)?.name);
    }

    [Fact]
    public void AWalkQueuesTheFilesOfOneAdAndASecondWalkStopsAtItWhileItDownloads()
    {
        Add("a");
        Add("b");
        Add("c");

        queue.StartDownloadingAssets(2);

        // the second walk reached a again: its creative was running, so nothing new was asked for
        Assert.Equal([Url("a.png"), Url("a.html")], assets.Started);

        assets.Succeed(Url("a.png"));
        assets.Succeed(Url("a.html"));
        // With both files of a in place, the walk passes it and asks for those of b.
        queue.QueueNextAdForDownload();
        Assert.Equal([Url("a.png"), Url("a.html"), Url("b.png"), Url("b.html")], assets.Started);
        Assert.Contains("[CP] Starting assets prewarm for placement default", Infos);
    }

    /// <summary>A bad creative used to end every walk at its ad, so no later ad of the placement was ever fetched.</summary>
    [Fact]
    public void AFailedCreativeHoldsUpNoOtherAdOfThePlacement()
    {
        // Without host pages each ad has one file, so each start below stands for one ad.
        var a = Add("a", hostPage: false);
        var b = Add("b", hostPage: false);

        queue.QueueNextAdForDownload();
        assets.Fail(Url("a.png"));
        queue.QueueNextAdForDownload();
        assets.Succeed(Url("b.png"));

        Assert.Same(b, queue.GetNextReadyQueueElement(false, true));
        Assert.False(a.ContentAssetReady);
        // The second walk went past a to b and did not start a.png again, because a failed file
        // waits out its back-off first.
        Assert.Equal([Url("a.png"), Url("b.png")], assets.Started);
    }
}
