using System.Text.Json;
using Device.Plugins.Mediation;

namespace Bank.Web.Ads;

/// <summary>
/// The ad network's ads in the pages: a full-screen ad covers every page with its countdown and close control until
/// a page closes it (the network refuses a close that comes too early), and the banner is published for the bottom
/// edge. Pages that connect later get the ad still open and the banner. Called on the network's thread; pages'
/// actions arrive on their socket threads.
/// </summary>
public sealed class PageAds : IAdPresenter
{
    public const int CloseButton = 0;
    public const int ClickButton = 1;
    public const string BannerTopic = "banner";

    private readonly object gate = new();
    private readonly Action<byte[]> broadcast;
    private readonly Action<string, byte[]> publish;
    private AdShow? open;
    private BannerView? banner;

    /// <param name="broadcast">Sends a text message to every page.</param>
    /// <param name="publish">Publishes a text message under a topic, for pages now and later.</param>
    internal PageAds(Action<byte[]> broadcast, Action<string, byte[]> publish)
    {
        this.broadcast = broadcast;
        this.publish = publish;
    }

    /// <summary>The full-screen ad showing now, if any.</summary>
    public AdShow? Open
    {
        get
        {
            lock (gate)
                return open is { IsOpen: true } show ? show : null;
        }
    }

    public void Present(AdShow show)
    {
        lock (gate)
            open = show;
        broadcast(OpenMessage(show));
    }

    public void ShowBanner(BannerView? view)
    {
        lock (gate)
            banner = view;
        publish(BannerTopic, JsonSerializer.SerializeToUtf8Bytes(new { type = "banner", shown = view is not null, network = view?.Network ?? "" }));
    }

    /// <summary>A page's action on the full-screen ad <paramref name="id"/>: close (refused while it may not close yet) or click.</summary>
    internal void Act(int id, int button)
    {
        AdShow? show;
        lock (gate)
            show = open is { } current && current.Id == id ? current : null;
        if (show is null)
            return;
        if (button == ClickButton)
        {
            show.Click();
            return;
        }
        if (button == CloseButton && show.Close())
            broadcast(JsonSerializer.SerializeToUtf8Bytes(new { type = "adClosed", id }));
    }

    /// <summary>A page tapped the banner.</summary>
    internal void ClickBanner()
    {
        BannerView? view;
        lock (gate)
            view = banner;
        view?.Click();
    }

    /// <summary>The message that covers a page with an ad.</summary>
    internal static byte[] OpenMessage(AdShow show) =>
        JsonSerializer.SerializeToUtf8Bytes(new
        {
            type = "ad",
            id = show.Id,
            kind = show.Format == AdFormat.Rewarded ? "rewarded" : "interstitial",
            network = show.Network,
            seconds = show.Duration.TotalSeconds,
            closeAfter = show.CloseAfter.TotalSeconds,
        });
}
