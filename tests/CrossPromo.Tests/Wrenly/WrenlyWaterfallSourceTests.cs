/*
 * Runs one WrenlyWaterfallSource per test through its whole exchange: consent, then the
 * advertising identifier, then the queue request with its retries, then the delivery of entries to
 * each ad unit's controller. The constructor writes a default config node; a test that needs other
 * flags calls Node again, and scripts the server's answers, before Start initializes the source.
 * The exchange runs on its own, so tests await ExchangeEnds before they read the recorded
 * requests, deliveries and log messages. Fakes stand in for consent, identifier, metadata and the
 * retry delay, while the HTTP traffic is real.
 */
using System.Numerics;
using CrossPromo.Tests.Support;
using Tavrin.AdvertisingId;
using Tavrin.CrossPromo;
using Tavrin.CrossPromo.Wrenly;
using Tavrin.Privacy;

namespace CrossPromo.Tests.Wrenly;

/// <summary>The queue exchange against a scripted ad server over real HTTP on 127.0.0.1.</summary>
public sealed class WrenlyWaterfallSourceTests : CrossPromoTest
{
    private const string AppId = "com.example.bank";
    private const string Idfa = "38400000-8cf0-11bd-b23e-10b96e40000d";

    private readonly ScriptedAdServer server = new();
    private readonly FakeConsentService consent = new();
    private readonly FakeAdvertisingIdService advertising = new();
    /// <summary>
    /// Has a controller for each AdUnit value, so a delivery to a unit that should get nothing is
    /// recorded and can fail a test, where a missing controller would hide it.
    /// </summary>
    private readonly Dictionary<AdUnit, RecordingController> controllers = Enum.GetValues<AdUnit>().ToDictionary(u => u, _ => new RecordingController());
    private readonly List<TimeSpan> waits = new();
    private readonly WrenlyWaterfallSource source;

    public WrenlyWaterfallSourceTests()
    {
        source = new WrenlyWaterfallSource(new HttpClient(), new WrenlyDependencies
        {
            Consent = consent,
            AdvertisingId = advertising,
            Metadata = new FakeMetadataService(AppId),
            Delay = wait =>
            {
                // The delay is asked for from within the running exchange, which may be on another
                // thread than the test, hence the lock.
                lock (waits)
                    waits.Add(wait);
                // A completed task makes the next attempt follow at once; the list keeps the
                // lengths that were asked for, so retries are checked without real waiting.
                return Task.CompletedTask;
            },
        });
        Node();
    }

    public override void Dispose()
    {
        // The source is stopped before the server it talks to goes away. One test has already
        // called Deinitialize by this point, so a second call has to be harmless.
        source.Deinitialize();
        server.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// The flags are raw JSON pasted after the last property, so a non-empty value must begin with
    /// a comma, as in `, "queryForBanners": false`. The service URL carries a path and a query on
    /// purpose: the expected log shows requests going to api/queue directly under the server's base
    /// URL, with both dropped.
    /// </summary>
    private void Node(string flags = "") =>
        Configure(("CrossPromo.Wrenly", $$"""{ "serviceUrl": "{{server.BaseUrl}}some/path?x=1", "bannerHtmlContainer": "http://127.0.0.1:1/banner.html"{{flags}} }"""));

    private void Start(ConsentStatus advertisingConsent = ConsentStatus.Denied)
    {
        // The status has to be in place before Initialize, which acts at once on a denied or
        // granted consent and subscribes for changes on an unknown one.
        consent.Statuses[ConsentType.AdvertisingIdentifier] = advertisingConsent;
        source.Initialize(unit => controllers.GetValueOrDefault(unit));
    }

    /// <summary>Waits on the wall clock for the real exchange to end; it logs its failures and never throws.</summary>
    private async Task ExchangeEnds()
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(20);
        // Exchange stays null until consent and identifier are settled, so it is polled first;
        // awaiting it straight away could dereference null.
        while (source.Exchange is null)
        {
            Assert.True(DateTime.UtcNow < deadline, "No exchange started.");
            await Task.Delay(5);
        }
        // A hung exchange ends here in a TimeoutException instead of blocking the test run.
        await source.Exchange.WaitAsync(TimeSpan.FromSeconds(20));
    }

    /// <summary>
    /// Builds one queue element whose name and URLs derive from the app id: "i1" gives "i1 name",
    /// /click/i1 and /imp/i1. The assets are pasted in as raw JSON.
    /// </summary>
    private static string Element(string app, string assets) =>
        $$"""{ "app_id": "{{app}}", "app_name": "{{app}} name", "click_url": "http://127.0.0.1:1/click/{{app}}", "impression_url": "http://127.0.0.1:1/imp/{{app}}", "app_type": "game", "app_store_product_page_id": "", "alternative_click_url": "", "assets": {{assets}} }""";

    /// <summary>
    /// The "video" unit of the answer is the one that reaches the EmbeddedSquare controller. Some
    /// tests alter this text with string.Replace, which does nothing when its search text is
    /// absent, so the spacing of the "app" property and of the v1 assets must stay in step with
    /// those calls.
    /// </summary>
    private static readonly string AllUnits = $$"""
        { "app": "{{AppId}}", "ad_units": {
            "banner": [ {{Element("b1", """{ "standard": "http://127.0.0.1:1/b1-320.png", "ipad": "http://127.0.0.1:1/b1-728.png" }""")}} ],
            "video": [ {{Element("v1", """{ "video": "http://127.0.0.1:1/v1.png" }""")}} ],
            "interstitial": [ {{Element("i1", """{ "html": "http://127.0.0.1:1/i.html", "video": "http://127.0.0.1:1/i1.png" }""")}},
                              {{Element("i2", """{ "html": "http://127.0.0.1:1/i.html", "video": "http://127.0.0.1:1/i2.png" }""")}} ],
            "rewarded": [ {{Element("r1", """{ "html": "http://127.0.0.1:1/r.html", "video": "http://127.0.0.1:1/r1.png" }""")}} ] } }
        """;

    [Fact]
    public async Task ADeniedConsentAsksAtOnceWithTheAllZeroIdentifierAndFillsEveryUnit()
    {
        server.Then(200, AllUnits);
        Start(ConsentStatus.Denied);
        await ExchangeEnds();

        // The body is compared as a whole, so property order and the explicit null for idfv count
        // too. The region is read from the running machine, which keeps the test independent of
        // its locale.
        Assert.Equal(
            $$"""{"idfa":"00000000-0000-0000-0000-000000000000","idfv":null,"app_id":"{{AppId}}","device_region":"{{Tavrin.ApplicationMetadata.SystemLocaleProvider.RegionInfo.TwoLetterISORegionName}}","device_language":"iv","ad_units":["banner","video","interstitial","rewarded"]}""",
            Assert.Single(server.Requests));
        Assert.Contains($"Querying {server.BaseUrl}api/queue on attempt 1 of 3", Infos);
        // With consent denied the identifier service is not even asked.
        Assert.Equal(0, advertising.Requests);

        var interstitials = Assert.Single(controllers[AdUnit.Interstitial].Deliveries);
        // Two elements of one unit arrive in a single delivery and keep the order of the answer.
        Assert.Equal(["i1", "i2"], interstitials.Select(e => e.internalId));
        var first = interstitials[0];
        // The creation id is the URL of the chosen creative, so it equals the video asset.
        Assert.Equal(("default", "http://127.0.0.1:1/i.html", "http://127.0.0.1:1/i1.png", "http://127.0.0.1:1/i1.png"),
            (first.targetPlacement, first.hostAssetUrl, first.contentAssetsUrl[WaterfallEntry.VideoKey], first.creationId));
        Assert.Equal(("i1 name", "http://127.0.0.1:1/click/i1", "http://127.0.0.1:1/imp/i1", "game"), (first.displayName, first.clickUrl, first.impressionUrl, first.mediaType));
        var square = Assert.Single(Assert.Single(controllers[AdUnit.EmbeddedSquare].Deliveries));
        Assert.Null(square.hostAssetUrl);
        var banner = Assert.Single(Assert.Single(controllers[AdUnit.Banner].Deliveries));
        // The banner element has no "html" asset, so its host page comes from bannerHtmlContainer
        // in the config node.
        Assert.Equal(("http://127.0.0.1:1/banner.html", "http://127.0.0.1:1/b1-320.png"), (banner.hostAssetUrl, banner.contentAssetsUrl[WaterfallEntry.VideoKey]));
        Assert.Single(controllers[AdUnit.Rewarded].Deliveries);
        Assert.Empty(Errors);
    }

    [Fact]
    public async Task AnUnknownConsentWaitsForTheAnswerAndAGrantedOneForTheIdentifier()
    {
        server.Then(204);
        Start(ConsentStatus.Unknown);
        // A change to another consent type must not start anything; the short delay below gives a
        // wrongly started exchange time to show itself.
        consent.Change(ConsentType.Analytics, ConsentStatus.Granted);
        await Task.Delay(50);
        Assert.Null(source.Exchange);
        Assert.Equal(1, consent.Subscribers);

        consent.Change(ConsentType.AdvertisingIdentifier, ConsentStatus.Granted);
        // The subscription is dropped as soon as the awaited answer comes, so later changes cannot
        // start a second exchange.
        Assert.Equal(0, consent.Subscribers);
        Assert.Equal(1, advertising.Requests);
        // Granted consent alone is not enough: the request is held back until the identifier
        // service answers.
        Assert.Null(source.Exchange);

        advertising.Answer(new AdvertisingIdInfo { IsSupported = true, Id = Idfa, ConsentStatus = ConsentStatus.Granted });
        await ExchangeEnds();

        Assert.Contains($"\"idfa\":\"{Idfa}\"", Assert.Single(server.Requests));
        Assert.Contains("[wrenly] queue request was successful, but no content is available for this app.", Infos);
        Assert.All(controllers.Values, c => Assert.Empty(c.Deliveries));
    }

    /// <summary>
    /// Both rows supply a usable Id, which must be ignored: an error message or a missing platform
    /// support outweighs it. The first is logged as an error, the second as information.
    /// </summary>
    [Theory]
    [InlineData(true, "some failure", "[wrenly] There was an error fetching advertising identifier some failure")]
    [InlineData(false, null, "[wrenly] This platform does not support advertising identifier.")]
    public async Task AnIdentifierThatCannotBeHadSendsTheAllZeroOne(bool supported, string? error, string logged)
    {
        server.Then(204);
        Start(ConsentStatus.Granted);
        advertising.Answer(new AdvertisingIdInfo { IsSupported = supported, Id = Idfa, ErrorMessage = error });
        await ExchangeEnds();

        Assert.Contains("\"idfa\":\"00000000-0000-0000-0000-000000000000\"", Assert.Single(server.Requests));
        Assert.Contains(logged, Console.Messages(supported ? Kestle.LogSeverity.Error : Kestle.LogSeverity.Info));
    }

    [Fact]
    public async Task OnlyTheUnitsAskedForAreRequestedAndRead()
    {
        // Turning off the embedded square removes "video" from the request, which leaves
        // "interstitial" alone.
        Node(""", "queryForBanners": false, "queryForEmbeddedSquare": false, "queryForRewarded": false""");
        // The answer still holds all units and names another app. The units not asked for are
        // skipped, and the foreign app id costs a warning but not the delivery.
        server.Then(200, AllUnits.Replace($"\"app\": \"{AppId}\"", "\"app\": \"com.other\""));
        Start();
        await ExchangeEnds();

        Assert.EndsWith("\"ad_units\":[\"interstitial\"]}", Assert.Single(server.Requests));
        Assert.Single(controllers[AdUnit.Interstitial].Deliveries);
        Assert.Empty(controllers[AdUnit.Banner].Deliveries);
        Assert.Empty(controllers[AdUnit.Rewarded].Deliveries);
        Assert.Contains($"[wrenly] Queue response has a different app id than queried!. Queried: `{AppId}` Got: `com.other`", Warnings);
    }

    /// <summary>The logged request used to carry the user's advertising identifier in the clear.</summary>
    [Fact]
    public async Task ABadRequestIsNotRetriedAndItsLogMasksTheIdentifier()
    {
        // The good second answer is bait: a retry would fetch it and show up as a second request.
        server.Then(400, "unknown app").Then(200, AllUnits);
        Start(ConsentStatus.Granted);
        advertising.Answer(new AdvertisingIdInfo { IsSupported = true, Id = Idfa });
        await ExchangeEnds();

        Assert.Single(server.Requests);
        var error = Assert.Single(Errors);
        // The mask keeps the hyphens and the 8-4-4-4-12 grouping of the identifier and leaves the
        // rest of the request readable.
        Assert.StartsWith("[wrenly] Bad Request. No retry attempts will be made.\nRequest sent:{\"idfa\":\"********-****-****-****-************\",\"idfv\":null,", error);
        Assert.EndsWith("\nResponse received:unknown app", error);
        Assert.DoesNotContain(Idfa, string.Join("\n", Console.Messages(Kestle.LogSeverity.Info).Concat(Errors).Concat(Warnings)));
        Assert.Empty(waits);
    }

    [Fact]
    public async Task AnUnavailableServerIsAskedThreeTimesThreeSecondsApart()
    {
        // The one scripted 503 serves all three requests.
        server.Then(503);
        Start();
        await ExchangeEnds();

        Assert.Equal(3, server.Requests.Count);
        // Three attempts have two gaps between them, so two waits are recorded and none after the
        // last attempt.
        Assert.Equal([TimeSpan.FromSeconds(3), TimeSpan.FromSeconds(3)], waits);
        Assert.Equal(
            new[] { 1, 2, 3 }.Select(n => $"[wrenly] Could not fetch data from server on attempt {n} of 3. Http return code: ServiceUnavailable. Waiting 3 seconds to retry."),
            Warnings);
        Assert.Equal(["[wrenly] Could not fetch queue data after 3 failed attempts."], Errors);
    }

    /// <summary>
    /// The rows are JSON cut off midway, a valid object without "ad_units", and a root that is an
    /// array instead of an object.
    /// </summary>
    [Theory]
    [InlineData("{ \"app\": ")]
    [InlineData("{ \"app\": \"com.example.bank\" }")]
    [InlineData("[1, 2]")]
    public async Task AMalformedAnswerEndsTheExchangeWithOneErrorAndNoRetry(string answer)
    {
        server.Then(200, answer).Then(200, AllUnits);
        Start();
        await ExchangeEnds();

        Assert.Single(server.Requests);
        Assert.StartsWith("[wrenly] Exception during communication with server.\n", Assert.Single(Errors));
        Assert.All(controllers.Values, c => Assert.Empty(c.Deliveries));
    }

    [Fact]
    public async Task AnElementWithoutAssetsStopsTheUnitsAfterIt()
    {
        // Units are handled in the order banner, video, interstitial, rewarded. The null assets of
        // v1 therefore leave the banner delivered and end the exchange before the later units.
        server.Then(200, AllUnits.Replace("""{ "video": "http://127.0.0.1:1/v1.png" }""", "null"));
        Start();
        await ExchangeEnds();

        Assert.Single(controllers[AdUnit.Banner].Deliveries);
        Assert.Empty(controllers[AdUnit.EmbeddedSquare].Deliveries);
        Assert.Empty(controllers[AdUnit.Interstitial].Deliveries);
        Assert.Contains("has no \"assets\"", Assert.Single(Errors));
    }

    [Fact]
    public async Task ASourceStoppedWhileItsRequestHangsFailsWhenTheAnswerComes()
    {
        server.ThenHang(200, AllUnits);
        Start();
        // The request must have reached the server before the source is stopped; otherwise the
        // test would cover a stop before sending. Releasing the hang then lets the answer arrive
        // at a stopped source.
        server.WaitForRequests(1);
        source.Deinitialize();
        server.Hangs.Release();
        await ExchangeEnds();

        Assert.StartsWith("[wrenly] Exception during communication with server.\n", Assert.Single(Errors));
        Assert.All(controllers.Values, c => Assert.Empty(c.Deliveries));
    }

    /// <summary>
    /// The two widths sit on either side of the limit: 700 still takes the "standard" image, 701
    /// takes the "ipad" one.
    /// </summary>
    [Theory]
    [InlineData(700, "http://127.0.0.1:1/b1-320.png")]
    [InlineData(701, "http://127.0.0.1:1/b1-728.png")]
    public async Task TheBannerCreativeFollowsTheSupportedWidth(float width, string creative)
    {
        // The size is set on the BannerController type, not on the source, and has to be set
        // before the exchange picks a creative.
        BannerController.SetSupportedBannerSize(new Vector2(width, 90));
        server.Then(200, AllUnits);
        Start();
        await ExchangeEnds();

        var banner = Assert.Single(Assert.Single(controllers[AdUnit.Banner].Deliveries));
        Assert.Equal((creative, creative), (banner.contentAssetsUrl[WaterfallEntry.VideoKey], banner.creationId));
    }

    [Fact]
    public void NoRequestWithoutAnApplicationIdOrWithoutAUnit()
    {
        Node(""", "queryForBanners": false, "queryForEmbeddedSquare": false, "queryForInterstitials": false, "queryForRewarded": false""");
        Start();
        Assert.Contains("[wrenly] There's no ad unit for which 'Use' is marked as 'true' in the Wrenly Config Node. Won't query service for ads.", Warnings);

        // Consent is still denied from Start, a status that otherwise leads to a request at once,
        // so the empty application id is not masked by a pending consent.
        var anonymous = new WrenlyWaterfallSource(new HttpClient(), new WrenlyDependencies { Consent = consent, Metadata = new FakeMetadataService("") });
        anonymous.Initialize(_ => null);
        Assert.Contains("[wrenly] App Id is not set in Wrenly Config Node. Won't query service for ads.", Warnings);
        Assert.Null(source.Exchange);
        Assert.Null(anonymous.Exchange);
    }
}
