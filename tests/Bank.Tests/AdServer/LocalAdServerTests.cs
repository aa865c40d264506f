/*
 * Sends real HTTP requests to a running LocalAdServer and checks the statuses, JSON answers, PNG
 * creatives, redirects and request counters that come back. xUnit builds a new instance for every
 * test case, so the server field and its counters are fresh each time and Dispose ends them. Two
 * tests start a further server of their own, one to control the port choice and one to supply a
 * damaged content folder, and reach it with the same client through its absolute address.
 * PostQueue asks the shared server for ads, and ImageSize follows the creative URLs found in its
 * answers.
 */
using System.Buffers.Binary;
using System.Net;
using System.Text;
using System.Text.Json.Nodes;
using Bank.AdServer;

namespace Bank.Tests.AdServer;

/// <summary>The program's ad server over real HTTP, from the program's own content.</summary>
public sealed class LocalAdServerTests : IDisposable
{
    private readonly LocalAdServer server = LocalAdServer.Start(GameSession.DefaultContentFolder);
    /// <summary>
    /// Redirects are not followed, so the click test sees the 302 and its Location itself and sends
    /// nothing to the app store.
    /// </summary>
    private readonly HttpClient client = new(new HttpClientHandler { AllowAutoRedirect = false });

    public void Dispose()
    {
        client.Dispose();
        server.Dispose();
    }

    private Task<HttpResponseMessage> PostQueue(string body) =>
        client.PostAsync(new Uri(server.Address, "api/queue"), new StringContent(body, Encoding.UTF8, "application/json"));

    /// <summary>
    /// Follows one queue answer through to its creatives, host page and click link.
    /// </summary>
    [Fact]
    public async Task AQueueNamesTheAppsOfEachUnitAskedForAndEveryCreativeItNamesIsServedAtItsSize()
    {
        using var response = await PostQueue("""{"idfa":"x","app_id":"com.velmora.burgerrush","ad_units":["banner","rewarded"]}""");
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        var answer = JsonNode.Parse(await response.Content.ReadAsStringAsync())!;

        Assert.Equal("com.velmora.burgerrush", (string?)answer["app"]);
        var units = answer["ad_units"]!.AsObject();
        // The sequence comparison also fixes the order: units come back as they were asked for.
        Assert.Equal(["banner", "rewarded"], units.Select(u => u.Key));
        var banners = units["banner"]!.AsArray();
        // the asking app is not promoted to itself
        Assert.Equal(["com.velmora.harbourfishing", "com.velmora.minerstycoon"], banners.Select(b => (string?)b!["app_id"]));
        var standard = (string)banners[0]!["assets"]!["standard"]!;
        var wide = (string)banners[0]!["assets"]!["ipad"]!;
        Assert.Equal((320, 50), await ImageSize(standard));
        Assert.Equal((728, 90), await ImageSize(wide));
        var rewarded = units["rewarded"]![0]!;
        // The "video" asset is a still PNG too, since ImageSize accepts no other content type.
        Assert.Equal((320, 480), await ImageSize((string)rewarded["assets"]!["video"]!));
        using var page = await client.GetAsync((string)rewarded["assets"]!["html"]!);
        Assert.Equal("text/html", page.Content.Headers.ContentType?.MediaType);
        // An empty string must be present here; a missing or null property would read as null and
        // fail.
        Assert.Equal("", (string?)units["banner"]![1]!["impression_url"]);

        using var click = await client.GetAsync((string)banners[0]!["click_url"]!);
        Assert.Equal(HttpStatusCode.Found, click.StatusCode);
        Assert.Equal("https://play.google.com/store/apps/details?id=com.velmora.harbourfishing", click.Headers.Location?.AbsoluteUri);
        // Five GETs for images, page and click have followed the one POST, so this counter must
        // count queue requests only.
        Assert.Equal(1, server.QueueRequests);
    }

    /// <summary>
    /// The repeated key and the lone surrogate are grammatically valid JSON, so bad input must be
    /// refused beyond plain syntax errors. The last row is a proper request for a unit with nothing
    /// to show, which gets 204 rather than an error.
    /// </summary>
    [Theory]
    [InlineData("not json", HttpStatusCode.BadRequest)]
    [InlineData("[1]", HttpStatusCode.BadRequest)]
    [InlineData("""{"ad_units":["banner"]}""", HttpStatusCode.BadRequest)]
    [InlineData("""{"app_id":"com.example.bank","ad_units":"banner"}""", HttpStatusCode.BadRequest)]
    [InlineData("""{"app_id":"com.example.bank","app_id":"com.example.other","ad_units":["banner"]}""", HttpStatusCode.BadRequest)]
    [InlineData("""{"app_id":"\ud800","ad_units":["banner"]}""", HttpStatusCode.BadRequest)]
    [InlineData("""{"app_id":"com.example.bank","ad_units":["nothing"]}""", HttpStatusCode.NoContent)]
    public async Task ARequestItCannotAnswerGetsAStatus(string body, HttpStatusCode status)
    {
        using var response = await PostQueue(body);

        Assert.Equal(status, response.StatusCode);
    }

    [Fact]
    public async Task AnImpressionEventIsTaken()
    {
        // StringContent without a media type is sent as text/plain, so the endpoint must take the
        // event without a JSON content type.
        using var response = await client.PostAsync(new Uri(server.Address, "api/event"), new StringContent("""{"event_type":"display"}"""));

        Assert.Equal(HttpStatusCode.NoContent, response.StatusCode);
        Assert.Equal(1, server.Events);
    }

    [Fact]
    public async Task APortTakenBetweenChoosingAndListeningIsSkippedForTheNextFreeOne()
    {
        // Stays listening until the test ends, so the first port offered cannot be bound and the
        // system cannot hand the same number out again below.
        using var taken = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0);
        taken.Start();
        var ports = new Queue<int>([((IPEndPoint)taken.LocalEndpoint).Port]);
        var free = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0);
        free.Start();
        var freePort = ((IPEndPoint)free.LocalEndpoint).Port;
        // Releases the port but keeps its number, which the server can then bind as its second
        // choice.
        free.Stop();
        ports.Enqueue(freePort);

        // The method group hands out one port per attempt: the taken one, then the free one. A
        // third attempt would throw on the empty queue.
        using var second = LocalAdServer.Start(GameSession.DefaultContentFolder, ports.Dequeue);
        using var response = await client.PostAsync(new Uri(second.Address, "api/event"), new StringContent("""{"event_type":"display"}"""));

        Assert.Equal(freePort, second.Address.Port);
        Assert.Equal(HttpStatusCode.NoContent, response.StatusCode);
    }

    /// <summary>A null app used to end the server's start with a null reference.</summary>
    [Fact]
    public async Task NullEntriesInTheContentAreSkippedWithAWarningNamingTheFile()
    {
        var folder = Path.Combine(Path.GetTempPath(), "bank-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(folder, "CrossPromo"));
        // Capturing starts before the server does, so that warnings raised while it reads the
        // content are recorded.
        using var log = Kestle.Debug.Capture();
        try
        {
            File.Copy(Path.Combine(GameSession.DefaultContentFolder, "CrossPromo", "banner.html"), Path.Combine(folder, "CrossPromo", "banner.html"));
            // Holds five nulls at different depths: a whole app, one unit in a list, a whole unit
            // list, a size and a host page. The entries around them are valid and must survive.
            File.WriteAllText(Path.Combine(folder, AdServerContent.ContentFile), """
                {
                  "creativeSizes": { "banner": [320, 50], "bannerWide": [728, 90], "interstitial": [320, 480], "rewarded": [320, 480], "video": [250, 250], "spare": null },
                  "hostPages": { "banner": "banner.html", "interstitial": null },
                  "promotedApps": [
                    null,
                    { "appId": "com.example.kept", "appName": "Kept", "storeUrl": "https://example.com/kept", "colour": "#102030", "units": ["banner", null] },
                    { "appId": "com.example.unitless", "appName": "Unitless", "storeUrl": "https://example.com/u", "units": null }
                  ]
                }
                """);

            // Declared inside the try, so the server is disposed before the finally block deletes
            // its folder.
            using var nulls = LocalAdServer.Start(folder);
            using var response = await client.PostAsync(new Uri(nulls.Address, "api/queue"),
                new StringContent("""{"app_id":"com.example.bank","ad_units":["banner"]}""", Encoding.UTF8, "application/json"));

            Assert.Equal(HttpStatusCode.OK, response.StatusCode);
            var banners = JsonNode.Parse(await response.Content.ReadAsStringAsync())!["ad_units"]!["banner"]!.AsArray();
            Assert.Equal(["com.example.kept"], banners.Select(b => (string?)b!["app_id"]));
            var warnings = log.Messages(Kestle.LogSeverity.Warning);
            // Each warning is cut to its middle by length: the file name plus two characters for
            // ": " in front, the fixed ending behind. The order matters, and it is not that of the
            // file: apps are reported before sizes and host pages.
            Assert.Equal(
                ["a promoted app", "a unit of 'com.example.kept'", "the units of 'com.example.unitless'", "the creative size of 'spare'", "the host page of 'interstitial'"],
                warnings.Where(w => w.StartsWith(AdServerContent.ContentFile + ": ", StringComparison.Ordinal))
                    .Select(w => w[(AdServerContent.ContentFile.Length + 2)..^" is null and is skipped.".Length]));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Reads width and height from the PNG header. The URL must be absolute, because the client has
    /// no base address and would throw on a relative one.
    /// </summary>
    private async Task<(int Width, int Height)> ImageSize(string url)
    {
        using var response = await client.GetAsync(url);
        Assert.Equal("image/png", response.Content.Headers.ContentType?.MediaType);
        var bytes = await response.Content.ReadAsByteArrayAsync();
        Assert.True(bytes.Length < 4096, $"{url} is {bytes.Length} bytes.");
        Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], bytes[..4]);
        // An 8-byte signature, a 4-byte chunk length and the 4-byte type IHDR come first, so the
        // width starts at byte 16 and the height at 20, both big-endian: 00 00 01 40 is 320.
        return (BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(16)), BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(20)));
    }
}
