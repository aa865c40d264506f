using System.Text.Json;
using Device.Plugins.WebViewAds;

namespace Bank.Web.Ads;

/// <summary>
/// The phone's web-view ads shown in every page: a banner at the bottom edge, a full-screen ad over the game with
/// its close control (a rewarded one tells how long until its reward). The person's tap and close go back to the
/// view. Also opens the addresses the phone opens (a click's store or landing page) in a new tab. Any thread.
/// </summary>
public sealed class PageWebViewAds : IWebViewAdPresenter
{
    /// <summary>Creatives larger than this are not sent to the pages; the view reports it could not display, as for one that is not a PNG, JPEG or GIF.</summary>
    public const int MaxCreativeBytes = 512 * 1024;

    private readonly object gate = new();
    private readonly Dictionary<int, (WebViewAdView View, byte[] Message)> open = [];
    private readonly Dictionary<WebViewAdView, int> ids = [];
    private readonly Action<byte[]> broadcast;
    private int lastId;

    internal PageWebViewAds(Action<byte[]> broadcast) => this.broadcast = broadcast;

    /// <summary>The messages of the ads on screen now, for a page that connects.</summary>
    public IReadOnlyList<byte[]> Open
    {
        get { lock (gate) return [.. open.Values.Select(v => v.Message)]; }
    }

    /// <summary>The views on screen now.</summary>
    public IReadOnlyList<WebViewAdView> Views
    {
        get { lock (gate) return [.. open.Values.Select(v => v.View)]; }
    }

    public void Present(WebViewAdView view)
    {
        var image = Creative(view);
        if (image is null)
        {
            view.ReportDisplayed(false);
            return;
        }
        byte[] message;
        lock (gate)
        {
            var id = ++lastId;
            message = JsonSerializer.SerializeToUtf8Bytes(new
            {
                type = "webviewAd",
                id,
                kind = view.Kind.ToString().ToLowerInvariant(),
                image,
                rewardSeconds = view.Kind == WebViewAdKind.Rewarded ? view.PlayTime.TotalSeconds : 0,
            });
            open[id] = (view, message);
            ids[view] = id;
        }
        broadcast(message);
        view.ReportDisplayed(true);
    }

    public void Withdraw(WebViewAdView view)
    {
        int id;
        lock (gate)
        {
            if (!ids.Remove(view, out id))
                return;
            open.Remove(id);
        }
        broadcast(JsonSerializer.SerializeToUtf8Bytes(new { type = "webviewAdClosed", id }));
    }

    /// <summary>A page's action on an ad it shows: 0 a tap, 1 the close control; ads no longer shown are ignored.</summary>
    internal void Act(int id, int action)
    {
        WebViewAdView? view;
        lock (gate)
            view = open.TryGetValue(id, out var entry) ? entry.View : null;
        if (view is null)
            return;
        if (action == 0)
            view.Click();
        else
            view.Close();
    }

    /// <summary>
    /// Asks the pages to open an address in a new tab: a web address on this machine as it is, any other (a store
    /// page, another site) as the page's own note of what the phone opened, so no page leaves this machine.
    /// </summary>
    public void OpenAddress(string url) =>
        broadcast(JsonSerializer.SerializeToUtf8Bytes(new { type = "openUrl", url = PageAddress(url), original = url }));

    internal static string PageAddress(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && uri.IsLoopback && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
            ? uri.AbsoluteUri
            : "opened.html?url=" + Uri.EscapeDataString(url);

    private static string? Creative(WebViewAdView view)
    {
        try
        {
            var file = new FileInfo(view.CreativePath);
            if (!file.Exists || file.Length > MaxCreativeBytes)
                return null;
            var type = file.Extension.ToLowerInvariant() switch
            {
                ".png" => "image/png",
                ".jpg" or ".jpeg" => "image/jpeg",
                ".gif" => "image/gif",
                _ => null,
            };
            // the page draws images only: another type is a creative it cannot show
            return type is null ? null : "data:" + type + ";base64," + Convert.ToBase64String(File.ReadAllBytes(file.FullName));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return null;
        }
    }
}
