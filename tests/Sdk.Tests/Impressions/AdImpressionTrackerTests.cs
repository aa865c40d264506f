/*
 * Checks how ad impressions add up to revenue events and how their records are stored and uploaded
 * to a local test collector. StartTracker brings up the facade, consent and the social SDK before
 * it creates the tracker; TrackImpression then feeds it, and the tests read events, stored
 * preferences and received requests. Uploads run in real time while retries count game time, so
 * Step waits for a running request before it plays a frame. A stored list or lifetime revenue has
 * to be seeded before StartTracker, because the tracker picks it up while starting.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Kestle;
using Sdk.Tests.Support;
using Velmora.Ostrel;

namespace Sdk.Tests.Impressions;

public sealed class AdImpressionTrackerTests : SdkTest, IDisposable
{
    private readonly TestCollector collector = new();
    /// <summary>
    /// Step reads the running request through this field. It is null until StartTracker has run,
    /// and Step then just plays a frame.
    /// </summary>
    private AdImpressionTracker? tracker;

    /// <summary>
    /// The timeout is static, so it is set before each test and put back in Dispose. Ten seconds is
    /// below the 20 that Step allows, so a stuck upload times out before Step gives up.
    /// </summary>
    public AdImpressionTrackerTests() => ImpressionUploader.Timeout = TimeSpan.FromSeconds(10);

    /// <summary>
    /// The social SDK must be initialized first, or its events could not be observed, and the
    /// collector's address must be set before Initialize. Without a collector the records stay
    /// pending, which suits tests that look at events or at the stored list.
    /// </summary>
    private AdImpressionTracker StartTracker(bool withCollector = true)
    {
        Start();
        AnswerConsent();
        RunUntil(() => Phone.Social.IsInitialized);
        if (withCollector)
            AdImpressionTracker.CollectorAddress = collector.Address;
        tracker = new GameObject("AdImpressionTracker").AddComponent<AdImpressionTracker>();
        tracker.Initialize();
        return tracker;
    }

    /// <summary>
    /// Leaves the mediation member out unless one is given, so a test can tell a record that lacks
    /// it from one that names it.
    /// </summary>
    private static Dictionary<string, object?> Impression(string id, string? mediation = null)
    {
        var data = new Dictionary<string, object?> { ["auctionId"] = id, ["revenue"] = 0.001 };
        if (mediation is not null)
            data["ad_mediation"] = mediation;
        return data;
    }

    private List<string> RevenueEvents => [.. Analytics.OnceEvents.Where(e => e.StartsWith("ad_revenue", StringComparison.Ordinal))];

    /// <summary>A frame that first lets the collector's answer arrive, so game time stands still during the HTTP exchange.</summary>
    private void Step()
    {
        // Waits in real time and without playing a frame, so the retry clock does not move while
        // the answer is on its way.
        if (tracker?.InFlight is { } request)
            Assert.True(request.Wait(TimeSpan.FromSeconds(20)), "The upload never ended.");
        Frame();
    }

    private void StepUntil(Func<bool> condition, double maxSeconds = 120)
    {
        // The condition is checked before the first frame, so one that already holds costs no
        // time. The limit counts game time and not real time, so slow HTTP exchanges do not use it
        // up.
        for (var elapsed = 0.0; !condition(); elapsed += FrameSeconds)
        {
            Assert.True(elapsed < maxSeconds, $"Still waiting after {maxSeconds} s of game time.");
            Step();
        }
    }

    [Fact]
    public void RevenueFloorsAreStrictSocialFloorsInclusiveAndEventNamesIgnoreTheCulture()
    {
        var culture = CultureInfo.CurrentCulture;
        // German writes a decimal comma, so a number formatted or parsed with the current culture
        // would break the event names or the stored total.
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        try
        {
            Preferences.SetString(AdImpressionTracker.LifetimeRevenueKey, "0.05");
            var tracker = StartTracker(withCollector: false);
            Remote.Succeed();

            // The total becomes 0.05 + 0.05 = 0.1. That is not above the revenue floor of 0.1, so
            // no revenue event comes, but it does reach the social floor of 0.10.
            tracker.TrackImpression(Impression("a"), "IronSource", 0.05);
            Assert.Empty(RevenueEvents);
            Assert.Equal(1, tracker.ActualFbFloor);
            Assert.Equal(["ad_revenue_0_10_usd"], Phone.Social.Events);

            tracker.TrackImpression(Impression("b"), "IronSource", 0.05);
            Assert.Equal(["ad_revenue_over_0_1"], RevenueEvents);
            // 0.1 + 0.05 as doubles is 0.15000000000000002, which is 19 characters long. Finding
            // them all shows that the total is stored with a point and without rounding.
            Assert.Equal("0.15000000000000002", Preferences.GetString(AdImpressionTracker.LifetimeRevenueKey)[..19]);
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }

    [Fact]
    public void AJumpReportsEachSocialFloorInOrderAndHighFloorsOnlyAsPurchases()
    {
        Preferences.SetString(AdImpressionTracker.LifetimeRevenueKey, "0.05");
        var tracker = StartTracker(withCollector: false);
        Remote.Succeed(("FB_TRACKING_IMPRESSION", "true"));

        // The total jumps from 0.05 to 0.35 and passes three floors at once. Each must be
        // reported, lowest first, and each social floor is followed by its own purchase.
        tracker.TrackImpression(Impression("a"), "IronSource", 0.30);
        Assert.Equal(["ad_revenue_over_0_1", "ad_revenue_over_0_2", "ad_revenue_over_0_3"], RevenueEvents);
        Assert.Equal(["ad_revenue_0_10_usd", "purchase 0.1 USD", "ad_revenue_0_20_usd", "purchase 0.1 USD", "ad_revenue_0_30_usd", "purchase 0.1 USD"],
            Phone.Social.Events);

        // The total is now 2.35. Three floors were reported before, so the seven purchases counted
        // below bring the social floor to 10.
        tracker.TrackImpression(Impression("b"), "IronSource", 2.0);
        Assert.Equal(10, tracker.ActualFbFloor);
        // Skips the six entries of the first impression, three events with a purchase each.
        var later = Phone.Social.Events.Skip(6).ToList();
        Assert.Equal(["ad_revenue_0_40_usd", "purchase 0.1 USD", "ad_revenue_0_50_usd"], later.Take(3));
        Assert.Equal(7, later.Count(e => e.StartsWith("purchase", StringComparison.Ordinal)));
        Assert.Equal("ad_revenue_over_2", RevenueEvents[^1]);
    }

    [Fact]
    public void SocialFloorsWaitForTheRemoteConfigurationAndThenComeOneByOne()
    {
        var tracker = StartTracker(withCollector: false);

        // The revenue counts at once, but the social floors are held back until the remote
        // configuration has loaded.
        tracker.TrackImpression(Impression("a"), "IronSource", 0.25);
        Assert.Empty(Phone.Social.Events);
        Remote.Succeed();
        // This impression adds no revenue. It only gives the tracker an occasion to report the
        // floors that 0.25 had already passed, 0.10 and 0.20, in order.
        tracker.TrackImpression(Impression("b"), "IronSource", null);

        Assert.Equal(["ad_revenue_0_10_usd", "ad_revenue_0_20_usd"], Phone.Social.Events);
    }

    [Theory]
    [InlineData(double.NaN)]
    [InlineData(double.PositiveInfinity)]
    public void ARevenueThatIsNotANumberCountsNothingAndItsRecordIsStillQueued(double revenue)
    {
        var tracker = StartTracker(withCollector: false);
        var impression = Impression("odd");
        impression["revenue"] = revenue;

        tracker.TrackImpression(impression, "IronSource", revenue);
        tracker.TrackImpression(Impression("b"), "IronSource", 0.15);

        // Had NaN or infinity been added, the total could never return to a finite number, so 0.15
        // proves that the odd revenue was left out.
        Assert.Equal(0.15, tracker.LifetimeRevenue, 1e-9);
        Assert.Equal(["ad_revenue_over_0_1"], RevenueEvents);
        var stored = JsonNode.Parse(Preferences.GetString(AdImpressionTracker.ImpressionListKey))!.AsArray();
        Assert.Equal(["odd", "b"], stored.Select(r => (string?)r!["auctionId"]));
        // JSON has no form for NaN or infinity, so the record keeps its place in the queue with a
        // null revenue.
        Assert.Null(stored[0]!["revenue"]);
    }

    [Fact]
    public void StoredRecordsGoFirstOldestFirstEachToItsRouteAndLeaveOnA200()
    {
        // The first record names a mediation and the second has none. They show that "MoPub" goes
        // to the general route and that a record without a mediation goes to the ironsource one.
        Preferences.SetString(AdImpressionTracker.ImpressionListKey, "[{\"auctionId\":\"old1\",\"ad_mediation\":\"MoPub\"},{\"auctionId\":\"old2\"}]");
        var tracker = StartTracker();
        tracker.TrackImpression(Impression("new"), "IronSource", 0.01);

        StepUntil(() => tracker.PendingRecords.Count == 0);

        var sent = collector.Requests;
        Assert.Equal(["/send-data/v1", "/send-data/ironsource/v1", "/send-data/ironsource/v1"], sent.Select(r => r.Path));
        var bodies = sent.Select(r => JsonNode.Parse(r.Body)!).ToList();
        Assert.Equal(["old1", "old2", "new"], bodies.Select(b => (string?)b["auctionId"]));
        var fresh = bodies[2];
        Assert.Equal("IronSource", (string?)fresh["ad_mediation"]);
        Assert.Equal("v1", (string?)fresh["server_version"]);
        Assert.Equal("com.example.bank", (string?)fresh["app_id"]);
        Assert.Equal(Phone.Attribution.AttributionId, (string?)fresh["appsflyer_id"]);
        // Both stamps are stored as text and have to be parsed. The request stamp is set when the
        // record is sent, so it cannot be earlier than the event's.
        Assert.True(long.Parse((string)fresh["request_timestamp"]!, CultureInfo.InvariantCulture) >= long.Parse((string)fresh["event_timestamp"]!, CultureInfo.InvariantCulture));
        // Once the last record has gone, the key itself is removed and no empty list is left
        // behind.
        Assert.False(Preferences.HasKey(AdImpressionTracker.ImpressionListKey));
        Assert.Contains("AdImpressionTracker :: SendingImpressionData :: OK", Infos);
    }

    [Fact]
    public void FailuresRetryAfter1And8And27SecondsOfGameTimeUntilA200()
    {
        collector.Status = 503;
        var tracker = StartTracker();
        var attempts = new List<float>();
        tracker.TrackImpression(Impression("a"), "IronSource", 0.01);

        // The condition doubles as a probe: it runs before each frame and notes the game time when
        // a new request has arrived. After the fourth failure the collector switches to 200, so
        // the fifth request succeeds. The waits add up to 1 + 8 + 27 + 64 = 100 s, which stays
        // inside the limit of 120.
        StepUntil(() =>
        {
            if (collector.Requests.Count > attempts.Count)
                attempts.Add(Kestle.Time.TimeSinceStart);
            if (attempts.Count == 4)
                collector.Status = 200;
            return tracker.PendingRecords.Count == 0;
        });

        // Pairs each attempt with the one after it, which turns the moments into waiting times.
        double[] waits = [.. attempts.Zip(attempts.Skip(1), (a, b) => (double)(b - a))];
        Assert.Equal(1, waits[0], 0.05);
        Assert.Equal(8, waits[1], 0.05);
        Assert.Equal(27, waits[2], 0.05);
        Assert.Equal(5, collector.Requests.Count);
        // The success has reset the back-off, so the next wait is the first one again and not 125.
        Assert.Equal(1f, tracker.TimeForNextRetry());
    }

    [Fact]
    public void TheStoredListShowsARecordAsAnAttemptLeftIt()
    {
        // Each record's text is kept between writes of the list: an attempt's time stamp must reach it.
        collector.Status = 503;
        var tracker = StartTracker();
        tracker.TrackImpression(Impression("a"), "IronSource", 0.01);
        StepUntil(() => collector.Requests.Count == 1);
        // The second impression makes the tracker write the list again, after the failed attempt
        // has stamped the first record.
        tracker.TrackImpression(Impression("b"), "IronSource", 0.01);

        var stored = Preferences.GetString(AdImpressionTracker.ImpressionListKey);
        Assert.Equal("[" + string.Join(",", tracker.PendingRecords) + "]", stored);
        var records = JsonNode.Parse(stored)!.AsArray();
        Assert.Equal(["a", "b"], records.Select(r => (string?)r!["auctionId"]));
        Assert.NotNull(records[0]!["request_timestamp"]);
        Assert.NotNull(JsonNode.Parse(tracker.PendingRecords[0])!["request_timestamp"]);
    }

    [Fact]
    public void TheBackOffStopsAtFiveMinutes()
    {
        var tracker = StartTracker(withCollector: false);

        var waits = Enumerable.Range(0, 8).Select(_ => tracker.TimeForNextRetry()).ToArray();

        // The wait is the cube of the attempt number, capped at 300: the sixth gives 216, the
        // seventh would give 343 and is cut. Each call moves on to the next attempt.
        Assert.Equal([1f, 8f, 27f, 64f, 125f, 216f, 300f, 300f], waits);
    }

    [Theory]
    [InlineData(400, true)]
    [InlineData(404, true)]
    [InlineData(408, false)]
    [InlineData(429, false)]
    [InlineData(500, false)]
    public void ARefusalIsDroppedForGoodButTimeOutsAndThrottlingAreRetried(int status, bool dropped)
    {
        collector.Status = status;
        var tracker = StartTracker();
        tracker.TrackImpression(Impression("a"), "IronSource", 0.01);
        tracker.TrackImpression(Impression("b"), "IronSource", 0.01);

        StepUntil(() => collector.Requests.Count >= 2, 5);

        var ids = collector.Requests.Select(r => (string?)JsonNode.Parse(r.Body)!["auctionId"]).ToList();
        // The second request tells the cases apart. After 400 or 404 the first record is gone and
        // "b" follows; after 408, 429 or 500 "a" is sent again and both records remain pending.
        Assert.Equal(dropped ? ["a", "b"] : ["a", "a"], ids.Take(2));
        Assert.Equal(dropped ? 0 : 2, tracker.PendingRecords.Count);
    }

    [Fact]
    public void AnAnswerThatIsNotOkIsLoggedAndDropped()
    {
        // The status code is still 200 here, so the record leaves the queue whatever the body
        // says, and the bad answer is only logged.
        collector.Body = "{\"status\":\"error\",\"message\":\"bad app\"}";
        var tracker = StartTracker();
        tracker.TrackImpression(Impression("a"), "IronSource", 0.01);
        StepUntil(() => tracker.PendingRecords.Count == 0, 5);
        collector.Body = "not json";
        tracker.TrackImpression(Impression("b"), "IronSource", 0.01);
        StepUntil(() => tracker.PendingRecords.Count == 0, 5);
        // A member named twice counts as unreadable even though its value is ok, which makes this
        // the second of the two deserialize errors.
        collector.Body = "{\"status\":\"ok\",\"status\":\"ok\"}";
        tracker.TrackImpression(Impression("c"), "IronSource", 0.01);
        StepUntil(() => tracker.PendingRecords.Count == 0, 5);

        Assert.Contains("AdImpressionTracker :: SendingImpressionData :: Server Error :: bad app", Errors);
        Assert.Equal(2, Errors.Count(e => e.StartsWith("AdImpressionTracker :: SendingImpressionData :: Can't Deserialize server response :: ", StringComparison.Ordinal)));
    }

    [Fact]
    public void AHangingCollectorHoldsNoFrameAndTimesOutIntoARetry()
    {
        ImpressionUploader.Timeout = TimeSpan.FromMilliseconds(300);
        collector.Hang = true;
        var tracker = StartTracker();
        tracker.TrackImpression(Impression("a"), "IronSource", 0.01);
        // Waits in real time and plays no frames, so the request is known to be hanging at the
        // collector before the frames start.
        Assert.True(SpinWait.SpinUntil(() => collector.Requests.Count == 1, TimeSpan.FromSeconds(10)));
        var watch = System.Diagnostics.Stopwatch.StartNew();

        // Plain frames are used instead of Step, because Step would itself wait for the request
        // and hide a tracker that blocks.
        Frames(120);

        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(5));
        Assert.True(tracker.IsSending);
        collector.Hang = false;
        StepUntil(() => tracker.PendingRecords.Count == 0, 30);
        // The first request timed out and the retry was answered, which makes two.
        Assert.Equal(2, collector.Requests.Count);
    }

    [Fact]
    public void AtMostAThousandRecordsWaitAndTheOldestGoFirst()
    {
        // Fills the queue exactly to its limit with r0, r1 and so on, so each further record must
        // push one out. Two new ones remove r0 and r1 and leave r2 in front.
        var stored = new JsonArray([.. Enumerable.Range(0, AdImpressionTracker.MaxPendingRecords).Select(i => (JsonNode)new JsonObject { ["auctionId"] = "r" + i })]);
        Preferences.SetString(AdImpressionTracker.ImpressionListKey, stored.ToJsonString());
        var tracker = StartTracker(withCollector: false);

        tracker.TrackImpression(Impression("new1"), "IronSource", null);
        tracker.TrackImpression(Impression("new2"), "IronSource", null);

        Assert.Equal(AdImpressionTracker.MaxPendingRecords, tracker.PendingRecords.Count);
        Assert.Equal("r2", (string?)JsonNode.Parse(tracker.PendingRecords[0])!["auctionId"]);
        Assert.Equal("new2", (string?)JsonNode.Parse(tracker.PendingRecords[^1])!["auctionId"]);
        var kept = JsonNode.Parse(Preferences.GetString(AdImpressionTracker.ImpressionListKey))!.AsArray();
        Assert.Equal(AdImpressionTracker.MaxPendingRecords, kept.Count);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AnImpressionIsOnTheDiskOnceAPauseOrQuitHasSavedTheStore(bool pause)
    {
        var tracker = StartTracker(withCollector: false);

        tracker.TrackImpression(Impression("kept-on-exit"), "IronSource", 0.01);
        if (pause)
            Engine.Pause(true);
        else
            Engine.Quit();

        // Reads the file and not the preferences, since those would return the value from memory
        // even if it had never been saved.
        var file = File.ReadAllText(Preferences.Store.FilePath);
        Assert.Contains("kept-on-exit", file, StringComparison.Ordinal);
        Assert.Contains(AdImpressionTracker.LifetimeRevenueKey, file, StringComparison.Ordinal);
    }

    /// <summary>
    /// An object is valid JSON of the wrong kind and is passed over silently, while the unclosed
    /// array cannot be parsed and is logged. The list ends up empty in both cases.
    /// </summary>
    [Theory]
    [InlineData("{\"a\":1}", false)]
    [InlineData("[{\"a\":1}", true)]
    public void AStoredListThatIsNotAnArrayIsEmpty(string stored, bool logged)
    {
        Preferences.SetString(AdImpressionTracker.ImpressionListKey, stored);
        var tracker = StartTracker(withCollector: false);

        Assert.Empty(tracker.PendingRecords);
        Assert.Equal(logged, Errors.Any(e => e.StartsWith("AdImpressionTracker :: DeserializeImpressions :: Can't Deserialize impression list :: ", StringComparison.Ordinal)));
    }

    [Fact]
    public void AStoredRecordNamingAMemberTwiceIsDroppedAndTheOthersStillGo()
    {
        // The first record names auctionId twice. Only that record may be lost, so the collector
        // must still receive "c".
        Preferences.SetString(AdImpressionTracker.ImpressionListKey, "[{\"auctionId\":\"a\",\"auctionId\":\"b\"},{\"auctionId\":\"c\"}]");

        var tracker = StartTracker();
        StepUntil(() => tracker.PendingRecords.Count == 0, 5);

        Assert.Equal(["c"], collector.Requests.Select(r => (string?)JsonNode.Parse(r.Body)!["auctionId"]));
        Assert.Contains(Errors, e => e.StartsWith("AdImpressionTracker :: DeserializeImpressions :: Can't Deserialize impression :: ", StringComparison.Ordinal));
    }

    /// <summary>
    /// Implements the interface again on this class, so a disposal through IDisposable lands here
    /// and not in the base. It therefore has to call the base clean-up itself, after closing the
    /// collector and putting the static timeout back to 15 seconds.
    /// </summary>
    void IDisposable.Dispose()
    {
        collector.Dispose();
        ImpressionUploader.Timeout = TimeSpan.FromSeconds(15);
        base.Dispose();
    }
}
