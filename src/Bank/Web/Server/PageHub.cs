using System.Net.WebSockets;
using Bank.Web.Ads;
using Bank.Web.Dialogs;
using Bank.Web.Protocol;
using Kestle;

namespace Bank.Web.Server;

/// <summary>
/// The pages watching the game: each gets the welcome message, the published state (the languages, the developer
/// panel, the banner), the open dialogs and ad and then every frame; input from any of them counts, and their requests go to
/// <see cref="Requests"/>. The screen is the size the page that reported last asked for; every page fits it to its
/// window.
/// </summary>
internal sealed class PageHub
{
    private readonly InputFeed feed;
    private readonly HeldControls held;
    private readonly byte[] welcome;
    private readonly TimeProvider time;
    private readonly object gate = new();
    private readonly Dictionary<string, byte[]> published = new(StringComparer.Ordinal);
    private PageConnection[] pages = [];
    private int lastNumber;

    public PageHub(InputFeed feed, byte[] welcome, TimeProvider? time = null)
    {
        this.feed = feed;
        held = new HeldControls(feed);
        this.welcome = welcome;
        this.time = time ?? TimeProvider.System;
        Dialogs = new PageDialogs(SendToAll);
        Ads = new PageAds(SendToAll, Publish);
        WebViewAds = new PageWebViewAds(SendToAll);
    }

    public PageDialogs Dialogs { get; }

    /// <summary>The ad network's full-screen ads and banner in the pages.</summary>
    public PageAds Ads { get; }

    /// <summary>The phone's web-view ads (cross-promotion) in the pages, and the addresses the phone opens.</summary>
    public PageWebViewAds WebViewAds { get; }

    /// <summary>Where the pages' requests (a language, the developer panel's) go; without it they are dropped with a log line.</summary>
    public PageRequests? Requests { get; set; }

    /// <summary>Pages connected now.</summary>
    public int Count => Volatile.Read(ref pages).Length;

    /// <summary>Serves one page's socket until it closes or <paramref name="stopping"/> is cancelled.</summary>
    public async Task ServeAsync(WebSocket socket, CancellationToken stopping)
    {
        var page = new PageConnection(socket, this, Interlocked.Increment(ref lastNumber), feed, held, time);
        page.SendText(welcome);
        lock (gate)
        {
            pages = [.. pages, page];
            foreach (var message in published.Values)
                page.SendText(message);
        }
        // A dialog shown just now may come twice; the page keeps one per id.
        foreach (var dialog in Dialogs.Open)
            page.SendText(PageDialogs.OpenMessage(dialog));
        if (Ads.Open is { } ad)
            page.SendText(PageAds.OpenMessage(ad));
        foreach (var view in WebViewAds.Open)
            page.SendText(view);
        Debug.LogFormat("Browser: page {0} connected ({1} watching).", page.Number, Count);
        try
        {
            await page.RunAsync(stopping);
        }
        finally
        {
            lock (gate)
                pages = [.. pages.Where(p => p != page)];
            Debug.LogFormat("Browser: page {0} left ({1} watching).", page.Number, Count);
        }
    }

    /// <summary>Offers a frame to every page. Main thread; allocates nothing.</summary>
    public void PublishFrame(ReadOnlySpan<byte> frame)
    {
        var current = Volatile.Read(ref pages);
        for (var i = 0; i < current.Length; i++)
            current[i].OfferFrame(frame);
    }

    /// <summary>
    /// Queues a text message to every page and keeps it for pages that connect later, in place of the last one of
    /// the same <paramref name="topic"/>: every page sees a topic's messages in the order they were published. Any thread.
    /// </summary>
    public void Publish(string topic, byte[] message)
    {
        lock (gate)
        {
            published[topic] = message;
            foreach (var page in pages)
                page.SendText(message);
        }
    }

    /// <summary>Queues a text message to every page. Any thread.</summary>
    public void SendToAll(byte[] message)
    {
        var current = Volatile.Read(ref pages);
        for (var i = 0; i < current.Length; i++)
            current[i].SendText(message);
    }

    /// <summary>A parsed message of a page, on its socket thread.</summary>
    public void Handle(PageConnection page, in ClientMessage message)
    {
        switch (message.Kind)
        {
            case ClientMessageKind.Screen:
                feed.ReportScreen(message.Width, message.Height, message.Dpi);
                break;
            case ClientMessageKind.Answer:
                Dialogs.Answer(message.Id, message.Button);
                break;
            case ClientMessageKind.AdAction:
                Ads.Act(message.Id, message.Button);
                break;
            case ClientMessageKind.BannerClick:
                Ads.ClickBanner();
                break;
            case ClientMessageKind.WebViewAdAction:
                WebViewAds.Act(message.Id, message.Button);
                break;
            case ClientMessageKind.Language or ClientMessageKind.Purchase or ClientMessageKind.Restore or ClientMessageKind.Robbery or ClientMessageKind.Network:
                if (Requests is { } requests)
                    requests.Handle(page.Number, message);
                else
                    Debug.LogWarningFormat("Browser: dropped a {0} request of page {1}: nothing here takes it.", message.Kind, page.Number);
                break;
            default:
                page.Input.Apply(message);
                break;
        }
    }
}
