using System.Net;
using System.Text;
using System.Text.Json;
using Bank.Collector;

namespace Bank.Tests.Collector;

public sealed class ImpressionCollectorTests : IAsyncLifetime
{
    private readonly DirectoryInfo folder = Directory.CreateTempSubdirectory("bank-collector-");
    private readonly HttpClient client = new() { Timeout = TimeSpan.FromSeconds(10) };
    private ImpressionCollector collector = null!;

    public async Task InitializeAsync() => collector = await ImpressionCollector.StartAsync(0, folder.FullName);

    public async Task DisposeAsync()
    {
        await collector.DisposeAsync();
        client.Dispose();
        folder.Delete(recursive: true);
    }

    private Task<HttpResponseMessage> Post(string path, string body) =>
        client.PostAsync(new Uri(collector.Address, path), new StringContent(body, Encoding.UTF8, "application/json"));

    [Fact]
    public async Task EachRouteKeepsItsRecordsAsOneLineEachAndAnswersOk()
    {
        Assert.True(collector.Address.IsLoopback);

        var first = await Post("send-data/ironsource/v1", """{"auctionId":"a","revenue":0.01}""");
        var second = await Post("send-data/v1", """{"auctionId":"b"}""");

        Assert.Equal(HttpStatusCode.OK, first.StatusCode);
        Assert.Equal("{\"status\":\"ok\"}", await second.Content.ReadAsStringAsync());
        var lines = File.ReadAllLines(collector.FilePath).Select(l => JsonDocument.Parse(l).RootElement).ToList();
        Assert.Equal(["send-data/ironsource", "send-data"], lines.Select(l => l.GetProperty("route").GetString()));
        Assert.Equal(0.01, lines[0].GetProperty("record").GetProperty("revenue").GetDouble());
        // Each line is the JSON object alone: no byte order mark ahead of the first.
        Assert.Equal((byte)'{', File.ReadAllBytes(collector.FilePath)[0]);
    }

    /// <summary>
    /// A record that is not Unicode (an escaped lone surrogate, bytes that are not UTF-8) is not one JSON object: a
    /// refusal, which the uploader drops, not a failure it retries ahead of every later record, nor a record altered.
    /// </summary>
    [Fact]
    public async Task ARecordThatIsNotUnicodeIsRefused()
    {
        var surrogate = await Post("send-data/v1", """{"network":"\ud800"}""");
        var bytes = await client.PostAsync(new Uri(collector.Address, "send-data/v1"), new ByteArrayContent([.. "{\"network\":\""u8, 0xFF, 0xFE, .. "\"}"u8]));

        Assert.Equal(HttpStatusCode.BadRequest, surrogate.StatusCode);
        Assert.Equal(HttpStatusCode.BadRequest, bytes.StatusCode);
        Assert.False(File.Exists(collector.FilePath));
    }

    /// <summary>
    /// Only the game uploads: a web page's post (any site may post to the loopback; its browser names it in Origin)
    /// and a request for another host (a site rebinding its name to 127.0.0.1) are refused and keep nothing.
    /// </summary>
    [Fact]
    public async Task APostFromAWebPageOrForAnotherHostIsRefused()
    {
        HttpRequestMessage Request(string header, string value)
        {
            var request = new HttpRequestMessage(HttpMethod.Post, new Uri(collector.Address, "send-data/v1")) { Content = new StringContent("{}") };
            request.Headers.Add(header, value);
            return request;
        }

        var fromPage = await client.SendAsync(Request("Origin", "https://example.com"));
        var otherHost = await client.SendAsync(Request("Host", "example.com:" + collector.Address.Port));

        Assert.Equal(HttpStatusCode.Forbidden, fromPage.StatusCode);
        Assert.Equal(HttpStatusCode.BadRequest, otherHost.StatusCode);
        Assert.False(File.Exists(collector.FilePath));
    }

    [Theory]
    [InlineData("send-data/ironsource/v1", "[1,2]", HttpStatusCode.BadRequest)]
    [InlineData("send-data/ironsource/v1", "{\"a\":", HttpStatusCode.BadRequest)]
    [InlineData("send-data/v2", "{}", HttpStatusCode.NotFound)]
    public async Task OnlyOneJsonObjectOnAKnownRouteIsKept(string path, string body, HttpStatusCode expected)
    {
        var answer = await Post(path, body);

        Assert.Equal(expected, answer.StatusCode);
        Assert.Equal(expected == HttpStatusCode.OK, File.Exists(collector.FilePath));
    }

    [Fact]
    public async Task AnythingButAPostIsRefusedAndTestsChooseRefusals()
    {
        Assert.Equal(HttpStatusCode.MethodNotAllowed, (await client.GetAsync(new Uri(collector.Address, "send-data/v1"))).StatusCode);
        collector.Answer = CollectorAnswer.Unavailable;
        Assert.Equal(HttpStatusCode.ServiceUnavailable, (await Post("send-data/v1", "{}")).StatusCode);
        collector.Answer = CollectorAnswer.Refuse;
        Assert.Equal(HttpStatusCode.BadRequest, (await Post("send-data/v1", "{}")).StatusCode);
        Assert.False(File.Exists(collector.FilePath));
        Assert.Equal(2, collector.Received);
    }
}
