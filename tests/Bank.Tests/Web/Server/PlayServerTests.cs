/*
 * Starts the browser host with a small scene for each test and talks to it over real HTTP and
 * WebSocket connections, checking the welcome, refusals, input, the status report, dialogs and
 * published state. A sent message takes effect on the game thread some time later, so tests poll
 * with play.WaitOnGame and read engine state through play.OnGame. Several tests send a plain touch
 * last and wait for it: once it shows, the messages sent earlier on that socket have been handled
 * too. The log is captured for the whole test, so that dropped messages can be checked by their
 * warnings.
 */
using System.Net;
using System.Net.WebSockets;
using System.Numerics;
using System.Text.Json;
using Bank.Tests.Web.Support;
using Bank.Web.Dialogs;
using Kestle;
using static Bank.Tests.Web.Support.SocketMessages;

namespace Bank.Tests.Web.Server;

/// <summary>The browser host with a small scene on its game thread, reached over real sockets.</summary>
public sealed class PlayServerTests : IAsyncLifetime
{
    /// <summary>
    /// Both fields are filled by InitializeAsync, which xUnit awaits before the test body runs.
    /// </summary>
    private LogCapture log = null!;
    private PlayFixture play = null!;

    public async Task InitializeAsync()
    {
        Debug.DefaultSink = null;
        // Capturing starts before the host does, so its startup messages are in the log as well.
        log = Debug.Capture();
        // The first delegate builds the scene. The second answers status requests by echoing the
        // class names asked for as JSON, which lets a test compare the whole body.
        play = await PlayFixture.StartAsync(() =>
        {
            TestScene.TopDownCamera();
            TestScene.Solid<MeshRenderer>("Crate", "Crate", Vector3.Zero);
        }, names => Task.FromResult(JsonSerializer.SerializeToUtf8Bytes(names)));
    }

    public async Task DisposeAsync()
    {
        // The host stops first, while its log is still captured. Resources and Debug are static,
        // so they are reset last to keep this test's state out of the next one.
        await play.DisposeAsync();
        log.Dispose();
        Resources.Reset();
        Debug.Reset();
    }

    [Fact]
    public async Task APageIsWelcomedWithTheLooksAndThenGetsFrames()
    {
        using var socket = await play.ConnectAsync();

        // The welcome has to be the very first message: this reads whatever comes first instead of
        // skipping ahead to a type.
        var (type, data) = await ReceiveAsync(socket);
        Assert.Equal(WebSocketMessageType.Text, type);
        var welcome = JsonDocument.Parse(data).RootElement;
        Assert.Equal("welcome", welcome.GetProperty("type").GetString());
        Assert.Equal(1, welcome.GetProperty("version").GetInt32());
        Assert.Equal("box", welcome.GetProperty("shapes")[0].GetProperty("shape").GetString());
        // Only the test's wall has a top of another colour.
        Assert.Equal(["#999999FF"], welcome.GetProperty("shapes").EnumerateArray().Select(look => look.GetProperty("accent").GetString()).Where(accent => accent != "#00000000"));
        var frame = FrameReader.Read(await NextFrameAsync(socket));
        Assert.Single(frame.World);
    }

    /// <summary>
    /// The second origin is a loopback address on another port, so being local is not enough to be
    /// let in.
    /// </summary>
    [Theory]
    [InlineData("http://evil.example")]
    [InlineData("http://127.0.0.1:1")]
    [InlineData("")]
    public async Task ASocketFromAnyOriginButThePagesIsRefused(string origin)
    {
        var refused = await Assert.ThrowsAsync<WebSocketException>(() => play.ConnectAsync(origin));
        Assert.NotNull(refused);
        // The refusal must come before the page is registered, so the hub still counts no pages.
        Assert.Equal(0, play.Hub.Count);
    }

    /// <summary>A browser sees no refused handshake's status, so a page of another build hears why in the close.</summary>
    [Theory]
    [InlineData("2")]
    [InlineData("")]
    public async Task ASocketOfAnotherProtocolVersionIsClosedAtOnceSayingTheServersVersion(string version)
    {
        // Connecting succeeds here, unlike with a wrong origin: the handshake is completed so that
        // the close can carry a code and a reason the page is able to read.
        using var socket = await play.ConnectAsync(version: version);

        var (type, _) = await ReceiveAsync(socket);

        Assert.Equal(WebSocketMessageType.Close, type);
        // Codes from 4000 to 4999 are left to applications by the WebSocket standard, so the enum
        // has no name for this one and it is compared as a number.
        Assert.Equal(4000, (int)socket.CloseStatus!.Value);
        Assert.Equal("version 1", socket.CloseStatusDescription);
        Assert.Equal(0, play.Hub.Count);
    }

    [Fact]
    public async Task RequestsForAnotherHostOrForFilesThePageHasNotAreRefused()
    {
        using var http = new HttpClient { BaseAddress = play.Address };
        using var rebound = new HttpRequestMessage(HttpMethod.Get, "/");
        // The request still goes to the server's own address and only its Host header differs, so
        // the header alone must cause the 400.
        rebound.Headers.Host = "bank.example";

        var page = await http.GetAsync("/");
        Assert.Equal(HttpStatusCode.OK, page.StatusCode);
        Assert.Contains("default-src 'self'", page.Headers.GetValues("Content-Security-Policy").Single());
        Assert.Equal(HttpStatusCode.BadRequest, (await http.SendAsync(rebound)).StatusCode);
        Assert.Equal(HttpStatusCode.NotFound, (await http.GetAsync("/../Bank.dll")).StatusCode);
        Assert.Equal(HttpStatusCode.NotFound, (await http.GetAsync("/content/Core/config.json")).StatusCode);
        Assert.Equal(HttpStatusCode.MethodNotAllowed, (await http.PostAsync("/", new StringContent("x"))).StatusCode);
    }

    [Theory]
    [InlineData("""{"type":"touch","phase":"began","finger":0,"x":"<script>","y":2}""", "a number field that is not a number")]
    [InlineData("""{"type":"\ud800"}""", "a text that is not valid Unicode")]
    [InlineData("""{"\udc00<script>":1}""", "a text that is not valid Unicode")]
    public async Task AMessageThatDoesNotParseIsDroppedWithOneLogLineAndTheNextOneCounts(string bad, string reason)
    {
        using var socket = await play.ConnectAsync();
        await NextTextAsync(socket, "welcome");

        await SendAsync(socket, bad);
        // This touch is valid, so its arrival shows that the bad message cost neither the socket
        // nor the messages after it.
        await SendAsync(socket, """{"type":"touch","phase":"began","finger":0,"x":540,"y":960}""");

        await play.WaitOnGame(() => Input.TouchCount == 1, "a finger down");
        Assert.Equal(new Vector2(540, 960), await play.OnGame(() => Input.GetTouch(0).Position));
        var dropped = Assert.Single(log.Messages(LogSeverity.Warning), m => m.StartsWith("Browser: dropped"));
        Assert.Equal($"Browser: dropped a message of page 1 that does not parse: {reason}.", dropped);
        Assert.Empty(log.Messages(LogSeverity.Error).Concat(log.Messages(LogSeverity.Exception)));
        // Two of the cases carry this word, so the log must give the reason without quoting what
        // the page sent.
        Assert.DoesNotContain(log.Messages(), m => m.Contains("script"));
        Assert.Equal(WebSocketState.Open, socket.State);
    }

    /// <summary>
    /// The limit of 8 counts names over repeated find parameters: one and then eight make 9 and are
    /// refused. An empty name between two commas fails the length rule, and %3C is judged as the
    /// character it decodes to.
    /// </summary>
    [Theory]
    [InlineData("?find=A,B,C,D,E,F,G,H", HttpStatusCode.OK, "[\"A\",\"B\",\"C\",\"D\",\"E\",\"F\",\"G\",\"H\"]")]
    [InlineData("?find=A,B,C,D,E,F,G,H,I", HttpStatusCode.BadRequest, "find takes at most 8 class names")]
    [InlineData("?find=A&find=B,C,D,E,F,G,H,I", HttpStatusCode.BadRequest, "find takes at most 8 class names")]
    [InlineData("?find=A,,B", HttpStatusCode.BadRequest, "find takes class names of 1 to 64 letters, digits or '_', separated by commas")]
    [InlineData("?find=%3Cscript%3E", HttpStatusCode.BadRequest, "find takes class names of 1 to 64 letters, digits or '_', separated by commas")]
    public async Task TheStatusReportSaysWhyItRefusesTheClassNamesAskedFor(string query, HttpStatusCode code, string body)
    {
        using var http = new HttpClient { BaseAddress = play.Address };

        var answer = await http.GetAsync("/status" + query);

        Assert.Equal(code, answer.StatusCode);
        Assert.Equal(body, await answer.Content.ReadAsStringAsync());
    }

    [Fact]
    public async Task AMessageOverTheSizeLimitClosesThePagesSocketAndLetsGoOfItsInput()
    {
        using var socket = await play.ConnectAsync();
        await NextTextAsync(socket, "welcome");
        await SendAsync(socket, """{"type":"key","phase":"down","code":"KeyW"}""");
        await play.WaitOnGame(() => Input.GetKey(Key.W), "W held");

        // Spaces before the closing brace are legal JSON, so only the size, 4015 bytes, is wrong.
        // If it were accepted, the blur would release W too, which is why the close status is
        // checked as well.
        await SendAsync(socket, "{\"type\":\"blur\"" + new string(' ', 4000) + "}");

        // Frames may still be queued ahead of the close, so messages are read and discarded until
        // the close changes the state.
        while (socket.State == WebSocketState.Open)
            await ReceiveAsync(socket);
        Assert.Equal(WebSocketCloseStatus.MessageTooBig, socket.CloseStatus);
        // No key-up was sent: W must be released because its page has gone.
        await play.WaitOnGame(() => !Input.GetKey(Key.W), "W let go");
    }

    [Fact]
    public async Task ADialogShowsInEveryPageAndTheFirstButtonPressedAnswersIt()
    {
        using var first = await play.ConnectAsync();
        var answers = new List<int>();
        // Shown between the two connections, so the first page gets the dialog while connected and
        // the second gets it on joining.
        var dialog = play.Hub.Dialogs.Show(
            new PageDialogRequest("Terms", "Please read them.", ["Later", "Accept"])
            {
                Links = [new PageLink("Privacy policy", "https://example.com/privacy")],
                Dismissible = true,
            },
            button => { lock (answers) answers.Add(button); });
        using var second = await play.ConnectAsync();

        var shown = await NextTextAsync(first, "dialog");
        var late = await NextTextAsync(second, "dialog");
        Assert.Equal(dialog.Id, shown.GetProperty("id").GetInt32());
        Assert.Equal(dialog.Id, late.GetProperty("id").GetInt32());
        Assert.Equal("https://example.com/privacy", shown.GetProperty("links")[0].GetProperty("url").GetString());

        // The -1 is no button: it reaches the callback but leaves the dialog open, so the 1 after
        // it still counts and closes the dialog in both pages.
        await SendAsync(second, $$"""{"type":"answer","dialog":{{dialog.Id}},"button":-1}""");
        await SendAsync(second, $$"""{"type":"answer","dialog":{{dialog.Id}},"button":1}""");
        Assert.Equal(dialog.Id, (await NextTextAsync(first, "dialogClosed")).GetProperty("id").GetInt32());
        Assert.Equal(dialog.Id, (await NextTextAsync(second, "dialogClosed")).GetProperty("id").GetInt32());
        // The other page pressed too, too late.
        await SendAsync(first, $$"""{"type":"answer","dialog":{{dialog.Id}},"button":0}""");
        await SendAsync(first, """{"type":"touch","phase":"began","finger":0,"x":1,"y":1}""");
        await play.WaitOnGame(() => Input.TouchCount == 1, "the later message handled");
        Assert.False(dialog.IsOpen);
        // The callback adds from another thread, hence the lock. The late 0 from the first page
        // must be missing.
        lock (answers)
            Assert.Equal([-1, 1], answers);
    }

    [Fact]
    public async Task APageThatComesLaterGetsTheLatestPublishedStateAndDeveloperRequestsNeedThePanel()
    {
        // Both are published under the same key, so the second replaces the first and a page
        // joining later must get Arabic, not English.
        play.Hub.Publish("languages", """{"type":"languages","active":"English"}"""u8.ToArray());
        play.Hub.Publish("languages", """{"type":"languages","active":"Arabic"}"""u8.ToArray());
        using var socket = await play.ConnectAsync();

        Assert.Equal("Arabic", (await NextTextAsync(socket, "languages")).GetProperty("active").GetString());

        await SendAsync(socket, """{"type":"purchase","product":"noAds"}""");
        await SendAsync(socket, """{"type":"restore"}""");
        await SendAsync(socket, """{"type":"touch","phase":"began","finger":0,"x":1,"y":1}""");
        await play.WaitOnGame(() => Input.TouchCount == 1, "the later message handled");
        // The fixture runs without the developer panel, so the purchase and the restore are each
        // dropped with a warning of their own, which makes two.
        Assert.Equal(2, log.Messages(LogSeverity.Warning).Count(m => m.Contains("runs without --dev, so it was dropped")));
    }
}
