using System.Threading.Channels;
using Bank.Tests.Web.Support;
using Bank.Web.Server;
using Microsoft.Playwright;
using static Bank.Tests.Web.Support.PageChecks;

namespace Bank.Tests.Web;

/// <summary>
/// The page's hold on its connection in the machine's Chromium: what it shows follows the server's state whatever
/// order the messages come in, across reconnections.
/// </summary>
public sealed class PageConnectionTests(BrowserFixture browser) : IClassFixture<BrowserFixture>
{
    /// <summary>Opens the page with each of its game sockets passed through the test, which can send on it and close it.</summary>
    private async Task<(IPage Page, Channel<IWebSocketRoute> Sockets)> OpenRoutedAsync(PlayFixture play)
    {
        var sockets = Channel.CreateUnbounded<IWebSocketRoute>();
        var page = await browser.OpenAsync(play.Address, page => page.RouteWebSocketAsync(
            url => url.Contains("/play?", StringComparison.Ordinal),
            route =>
            {
                route.ConnectToServer();
                sockets.Writer.TryWrite(route);
            }));
        await WaitForFramesAsync(page, play.GameSecondsAsync);
        return (page, sockets);
    }

    private static Task<IWebSocketRoute> NextSocketAsync(Channel<IWebSocketRoute> sockets) =>
        sockets.Reader.ReadAsync().AsTask().WaitAsync(TimeSpan.FromMinutes(1));

    private static string Dialog(int id, string title) =>
        $$"""{"type":"dialog","id":{{id}},"title":"{{title}}","body":"","buttons":["OK"],"links":[],"dismissible":false,"note":""}""";

    /// <summary>
    /// A page that joins while a dialog or ad closes can hear the closing before the opening (the open ones are sent
    /// to it after it joined); the later opening must not leave an overlay that nothing closes. The ids closed are
    /// forgotten with the connection: a restarted program numbers its dialogs from 1 again. The banner goes with the
    /// connection too: a program that serves none after a restart leaves none on the page.
    /// </summary>
    [Fact]
    public async Task AClosingThatOvertakesItsOpeningLeavesNothingOpenOnThatConnection()
    {
        Kestle.Debug.DefaultSink = null;
        await using var play = await PlayFixture.StartAsync(() => TestScene.TopDownCamera());
        var (page, sockets) = await OpenRoutedAsync(play);
        var socket = await NextSocketAsync(sockets);

        (string Open, string Closed)[] overlays =
        [
            (Dialog(7, "Stale"), """{"type":"dialogClosed","id":7}"""),
            ("""{"type":"ad","id":7,"kind":"interstitial","network":"Test","seconds":5,"closeAfter":0}""", """{"type":"adClosed","id":7}"""),
            ("""{"type":"webviewAd","id":7,"kind":"interstitial","image":"data:image/png;base64,","rewardSeconds":0}""", """{"type":"webviewAdClosed","id":7}"""),
        ];
        foreach (var (open, closed) in overlays)
        {
            socket.Send(closed);
            socket.Send(open);
        }
        // Messages are handled in order: once this one shows, the others were handled.
        socket.Send(Dialog(8, "Later"));
        await page.Locator(".dialog h2", new() { HasText = "Later" }).WaitForAsync();

        Assert.Equal(["Later"], await page.Locator(".dialog h2").AllTextContentsAsync());
        Assert.True(await page.EvaluateAsync<bool>("() => window.bankPlay.ad === null && window.bankPlay.webviewAds.fullScreen === null"));
        Assert.Equal(0, await page.Locator(".ad, .webview-ad").CountAsync());

        socket.Send("""{"type":"banner","shown":true,"network":"Test"}""");
        await page.Locator("#banner").WaitForAsync();

        await socket.CloseAsync();
        var again = await NextSocketAsync(sockets);
        await WaitForPageAsync(page, play.GameSecondsAsync, "() => window.bankPlay.connected", null, "the page connected again");
        again.Send(Dialog(7, "Anew"));
        await page.Locator(".dialog h2", new() { HasText = "Anew" }).WaitForAsync();
        Assert.Equal(["Anew"], await page.Locator(".dialog h2").AllTextContentsAsync());
        Assert.False(await page.Locator("#banner").IsVisibleAsync(), "no banner from the connection before");
        Assert.True(await page.EvaluateAsync<bool>("() => window.bankPlay.banner === null"));
    }

    /// <summary>
    /// The developer panels shown on one connection used to stay on the page after it reconnected to a run that
    /// serves none: the new connection's welcome decides them.
    /// </summary>
    [Fact]
    public async Task DeveloperPanelsGoWhenThePageReconnectsToARunWithoutThem()
    {
        Kestle.Debug.DefaultSink = null;
        await using var play = await PlayFixture.StartAsync(() => TestScene.TopDownCamera());
        var (page, sockets) = await OpenRoutedAsync(play);
        var socket = await NextSocketAsync(sockets);
        socket.Send("""{"type":"store","ready":true,"products":[{"id":"noAds","price":"$1","kind":"NonConsumable","owned":false,"bought":0}],"reports":[],"restore":""}""");
        socket.Send("""{"type":"network","online":true}""");
        socket.Send("""{"type":"notifications","channels":[],"scheduled":[]}""");
        string[] panels = ["#developer", "#network", "#notifications"];
        foreach (var panel in panels)
            await page.Locator(panel).WaitForAsync();

        await socket.CloseAsync();
        await NextSocketAsync(sockets);
        await WaitForPageAsync(page, play.GameSecondsAsync, "() => window.bankPlay.connected && window.bankPlay.store === null", null, "the panels gone");

        foreach (var panel in panels)
            Assert.False(await page.Locator(panel).IsVisibleAsync(), panel);
        Assert.True(await page.EvaluateAsync<bool>("() => window.bankPlay.notifications === null && window.bankPlay.online === undefined"));
    }

    /// <summary>
    /// A page of another protocol version (left open while the program was restarted from another build) reloads
    /// itself to get the program's page; one whose reload still differs (served stale files) says so and stops.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task APageOfAnotherProtocolVersionReloadsOnceThenSaysWhy(bool staysStale)
    {
        Kestle.Debug.DefaultSink = null;
        await using var play = await PlayFixture.StartAsync(() => TestScene.TopDownCamera());
        var protocol = File.ReadAllText(Path.Combine(PageFiles.DefaultFolder, "js", "protocol.js"));
        var stale = protocol.Replace("export const VERSION = 1;", "export const VERSION = 2;", StringComparison.Ordinal);
        Assert.NotEqual(protocol, stale);
        var (loads, served) = (0, 0);
        var reloaded = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var page = await browser.OpenAsync(play.Address, async page =>
        {
            page.Load += (_, _) =>
            {
                if (Interlocked.Increment(ref loads) == 2)
                    reloaded.TrySetResult();
            };
            await page.RouteAsync("**/js/protocol.js", route => route.FulfillAsync(new()
            {
                ContentType = "text/javascript",
                Body = Interlocked.Increment(ref served) == 1 || staysStale ? stale : protocol,
            }));
        });
        await reloaded.Task.WaitAsync(TimeSpan.FromMinutes(1));

        if (!staysStale)
            await WaitForFramesAsync(page, play.GameSecondsAsync);
        else
            await page.Locator("#connection", new() { HasText = "speaks protocol version 1, this page version 2" }).WaitForAsync();
        Assert.Equal(2, Volatile.Read(ref loads));
    }
}
