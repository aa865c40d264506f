/*
 * Checks how impressions are reported by two targets: the default one, which requests the ad's own
 * tracking address, and the Wrenly one, which posts a JSON event to the service. Both talk to a
 * local TrackingServer, whose recorded requests and bodies are compared exactly. Consent and the
 * advertising identifier come from fakes, so a test controls whether the identifier is known and
 * allowed at the moment of each send.
 */
using CrossPromo.Tests.Support;
using Tavrin.AdvertisingId;
using Tavrin.CrossPromo;
using Tavrin.CrossPromo.Wrenly;
using Tavrin.Privacy;

namespace CrossPromo.Tests.Targets;

public sealed class ImpressionTargetTests : CrossPromoTest
{
    private const string Identifier = "38400000-8cf0-11bd-b23e-10b96e40000d";

    private readonly TrackingServer server = new();
    private readonly FakeConsentService consent = new();
    private readonly FakeAdvertisingIdService advertising = new();
    private readonly HttpClient client = new();
    private readonly WrenlyImpressionTarget target;

    public ImpressionTargetTests()
    {
        // In this raw string single braces are literal JSON and double braces insert the value.
        // BaseUrl ends in a slash, so the event arrives under "api/event".
        Configure(("CrossPromo.Wrenly", $$"""{ "serviceUrl": "{{server.BaseUrl}}" }"""));
        // Accepts events by default; the failure test replaces this answer with a 500.
        server.Answer("api/event", 204);
        // The test owns the client it passes in and disposes it itself.
        target = new WrenlyImpressionTarget(client, new WrenlyDependencies { Consent = consent, AdvertisingId = advertising, Metadata = new FakeMetadataService("com.asking.app") });
    }

    /// <summary>
    /// The impression address decides who reports: with one the default target does, without one
    /// the Wrenly target does.
    /// </summary>
    private static DisplayedAdInfo Ad(string impression = "") => new()
    {
        placementIdentifier = "default",
        creationId = "http://127.0.0.1:1/creatives/a.png",
        promotedAppId = "com.promoted.a",
        promotedAppName = "A",
        promotedMediaType = "game",
        clickTrackingUrl = "http://127.0.0.1:1/track/click/a",
        impressionTrackingUrl = impression,
    };

    /// <summary>
    /// The first call makes three requests, all answered 500, and returns false. The second ad has
    /// no address and returns false at once: the totals of three requests and three warnings show
    /// that it added none.
    /// </summary>
    [Fact]
    public async Task TheDefaultTargetTriesThreeTimesThenLetsTheNextTargetReport()
    {
        var url = server.Answer("track/impression/a", 500);
        var defaults = new DefaultImpressionTarget();

        Assert.False(await defaults.ExecuteImpression(AdUnit.Banner, Ad(url)));
        Assert.False(await defaults.ExecuteImpression(AdUnit.Banner, Ad()));

        Assert.Equal(Enumerable.Repeat("GET /track/impression/a", 3), server.Requests);
        Assert.Equal(new[] { 1, 2, 3 }.Select(n => $"[cp] Can't execute impression request on attempt {n} of 3."), Warnings);
        // Replaces the 500 for the same path, so the next attempt succeeds.
        server.Answer("track/impression/a", 200);
        Assert.True(await defaults.ExecuteImpression(AdUnit.Banner, Ad(url)));
    }

    /// <summary>
    /// Sends three events around one identifier fetch: before the answer, after it, and after
    /// consent is withdrawn. Only the second carries the identifier; the others carry the all-zero
    /// one.
    /// </summary>
    [Fact]
    public async Task TheServerEventCarriesTheIdentifierOnlyWhileItsConsentIsGrantedAtSendTime()
    {
        // Granted before Initialize, so the target starts its fetch there and Fetch is not null
        // below.
        consent.Statuses[ConsentType.AdvertisingIdentifier] = ConsentStatus.Granted;
        target.Initialize();
        // The identifier is still pending here, yet the event goes out without waiting for it.
        Assert.True(await target.ExecuteImpression(AdUnit.Banner, Ad()));
        advertising.Answer(new AdvertisingIdInfo { IsSupported = true, Id = Identifier });
        // Awaiting the fetch ensures the identifier has been taken in before the second event is
        // sent.
        await target.Fetch!;
        Assert.True(await target.ExecuteImpression(AdUnit.EmbeddedSquare, Ad()));
        // The identifier is already known by now, so its absence from the third body shows that
        // consent is checked again for each event.
        consent.Change(ConsentType.AdvertisingIdentifier, ConsentStatus.Denied);
        Assert.True(await target.ExecuteImpression(AdUnit.Rewarded, Ad()));

        // Banner and Rewarded name the placement after the unit, while EmbeddedSquare sends the
        // ad's own placementIdentifier, "default". The bodies are compared as whole strings, so a
        // change in field order fails too.
        Assert.Equal(
            [
                """{"event_type":"display","placement_name":"banner","promoted_app_name":"A","promoted_app_id":"com.promoted.a","promoted_app_type":"game","url":"http://127.0.0.1:1/track/click/a","asset":"http://127.0.0.1:1/creatives/a.png","tracking_idfa":"00000000-0000-0000-0000-000000000000","tracking_idfv":null,"app_id":"com.asking.app"}""",
                $$"""{"event_type":"display","placement_name":"default","promoted_app_name":"A","promoted_app_id":"com.promoted.a","promoted_app_type":"game","url":"http://127.0.0.1:1/track/click/a","asset":"http://127.0.0.1:1/creatives/a.png","tracking_idfa":"{{Identifier}}","tracking_idfv":null,"app_id":"com.asking.app"}""",
                """{"event_type":"display","placement_name":"rewarded","promoted_app_name":"A","promoted_app_id":"com.promoted.a","promoted_app_type":"game","url":"http://127.0.0.1:1/track/click/a","asset":"http://127.0.0.1:1/creatives/a.png","tracking_idfa":"00000000-0000-0000-0000-000000000000","tracking_idfv":null,"app_id":"com.asking.app"}""",
            ],
            server.Bodies);
    }

    /// <summary>
    /// Returning false leaves the ad to another target, and the empty request list shows that
    /// nothing was sent in either case.
    /// </summary>
    [Fact]
    public async Task TheServerTargetDeclinesAdsWithTheirOwnAddressAndEverythingUnderDeniedAnalytics()
    {
        target.Initialize();
        Assert.False(await target.ExecuteImpression(AdUnit.Banner, Ad("http://127.0.0.1:1/track/impression/a")));
        // Written straight to the dictionary, which raises no event, so the target has to read the
        // status when it is asked to send.
        consent.Statuses[ConsentType.Analytics] = ConsentStatus.Denied;
        Assert.False(await target.ExecuteImpression(AdUnit.Banner, Ad()));
        Assert.Empty(server.Requests);
    }

    /// <summary>
    /// A 500 from the service still returns true, so no other target reports the same impression.
    /// </summary>
    [Fact]
    public async Task AServerSideFailureIsLoggedWithTheIdentifierMaskedAndStillCountsAsSent()
    {
        consent.Statuses[ConsentType.AdvertisingIdentifier] = ConsentStatus.Granted;
        target.Initialize();
        advertising.Answer(new AdvertisingIdInfo { IsSupported = true, Id = Identifier });
        await target.Fetch!;
        // Replaces the 204 set in the constructor.
        server.Answer("api/event", 500);

        Assert.True(await target.ExecuteImpression(AdUnit.Interstitial, Ad()));

        var error = Assert.Single(Errors);
        Assert.StartsWith("[wrenly] Impression event failed server-side.\nHttp code:InternalServerError\nMessage:\n", error);
        // The mask keeps the 8-4-4-4-12 shape of the identifier, so the logged JSON stays
        // readable.
        Assert.Contains("\"tracking_idfa\":\"********-****-****-****-************\"", error);
        Assert.DoesNotContain(Identifier, error);
    }

    public override void Dispose()
    {
        // Also runs after tests that never called Initialize, so Deinitialize has to cope with a
        // target that was not started. It comes before the server and client the target uses are
        // disposed.
        target.Deinitialize();
        server.Dispose();
        client.Dispose();
        base.Dispose();
    }
}
