/*
 * Checks which address a click finally opens, by running a real service with the store target
 * listed ahead of the default one. Clicks go to a local TrackingServer, while the static
 * SystemUrl.Opening event collects opened addresses in a list. Each test compares that list with
 * the requests the server saw and the warnings logged. Because the event is static, Dispose must
 * reset it.
 */
using CrossPromo.Tests.Support;
using Kestle;
using Tavrin.CrossPromo;

namespace CrossPromo.Tests.Targets;

public sealed class ClickTargetTests : CrossPromoTest
{
    private readonly TrackingServer server = new();
    private readonly List<string> opened = [];
    private readonly CrossPromoService service = new();

    public ClickTargetTests()
    {
        // Records each address handed to the system.
        SystemUrl.Opening += opened.Add;
        Configure(("CrossPromo", """{ "waterfallsSource": "CrossPromo.Tests.Service.RecordingSource" }"""));
        // The order matters: the default target is the fallback for clicks the store target does
        // not complete.
        service.TargetTypes = [typeof(RedirectAndOpenStoreClickTarget), typeof(DefaultClickTarget)];
        service.Initialize();
    }

    /// <summary>
    /// Leaving both addresses empty gives an ad that no target accepts.
    /// </summary>
    private static DisplayedAdInfo Ad(string click, string alternative = "") =>
        new() { promotedAppId = "com.promoted.a", clickTrackingUrl = click, alternativeClickUrl = alternative };

    [Theory]
    [InlineData(302, "https://play.google.com/store/apps/details?id=com.promoted.a&ref=x", "market://details?id=com.promoted.a&ref=x")]
    [InlineData(302, "https://www.play.google.com/store/apps/details?id=b", "market://details?id=b")]
    [InlineData(302, "https://play.google.com.look-alike.example/details?id=b", "https://play.google.com.look-alike.example/details?id=b")]
    [InlineData(302, "http://127.0.0.1:1/landing", "http://127.0.0.1:1/landing")]
    [InlineData(301, "https://play.google.com/store/apps/details?id=b", null)]
    [InlineData(200, null, null)]
    public async Task TheStoreTargetFollowsOnlyA302AndSendsPlayPagesToTheStoreApp(int status, string? location, string? expected)
    {
        var click = server.Answer("track/click/a", status, location);

        await service.ExecuteClickAsync(AdUnit.Interstitial, Ad(click));

        Assert.Equal([expected ?? click], opened);
        // One request in every row: the click address is asked once, and a redirect target is not
        // fetched from this server.
        Assert.Equal(["GET /track/click/a"], server.Requests);
        Assert.Empty(Warnings);
    }

    /// <summary>
    /// Covers both places a bad address can appear: first as the redirect location, then as the
    /// click address.
    /// </summary>
    [Theory]
    [InlineData("javascript:alert(1)")]
    [InlineData("file:///etc/passwd")]
    public async Task AnAddressThatIsNoWebOrStoreAddressIsNeverOpened(string location)
    {
        var click = server.Answer("track/click/a", 302, location);

        await service.ExecuteClickAsync(AdUnit.Banner, Ad(click));

        // The store target refuses the redirect; the default target opens the tracking address itself.
        Assert.Equal([click], opened);
        Assert.Contains("[cp] Refused to open an address that is not a web or store address: " + location, Warnings);

        // Cleared so that the last assertion sees only the second click.
        opened.Clear();
        // Here the tracking address is itself unacceptable, so the fallback has nothing to open
        // either.
        await service.ExecuteClickAsync(AdUnit.Banner, Ad("javascript:alert(2)"));
        Assert.Empty(opened);
    }

    /// <summary>
    /// The user lands on the alternative address, while the click address still receives exactly
    /// one GET, so the click is counted without being opened.
    /// </summary>
    [Fact]
    public async Task AnAlternativeAddressIsOpenedByTheDefaultTargetWithOnePingToTheClickAddress()
    {
        var click = server.Answer("track/click/a", 204);

        await service.ExecuteClickAsync(AdUnit.Rewarded, Ad(click, "https://example.com/landing"));

        Assert.Equal(["https://example.com/landing"], opened);
        Assert.Equal(["GET /track/click/a"], server.Requests);
    }

    [Fact]
    public async Task AnUnreachableClickAddressIsOpenedDirectlyAndNothingIsLogged()
    {
        // Relies on nothing listening on loopback port 1, so the request fails at connection and
        // no answer arrives.
        const string click = "http://127.0.0.1:1/track/click/a";

        await service.ExecuteClickAsync(AdUnit.Interstitial, Ad(click));

        Assert.Equal([click], opened);
        Assert.Empty(Warnings);
        Assert.Empty(Errors);
    }

    /// <summary>
    /// With both addresses empty no target takes the click, and the service reports that with one
    /// warning.
    /// </summary>
    [Fact]
    public async Task AnAdWithoutClickAddressesFindsNoTarget()
    {
        await service.ExecuteClickAsync(AdUnit.Interstitial, Ad(""));

        Assert.Empty(opened);
        Assert.Equal(["[cp] Could not find suitable target for invoking click!"], Warnings);
    }

    public override void Dispose()
    {
        // The service goes first, while its server still runs; the static SystemUrl is reset so
        // that later tests do not add to this list.
        service.Deinitialize();
        server.Dispose();
        SystemUrl.Reset();
        base.Dispose();
    }
}
