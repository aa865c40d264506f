using System.Text.Json;

namespace Device.Plugins.WebViewAds;

/// <summary>
/// One web-view ad on the phone's screen: its identifier, host page and content (the creative's local path under
/// "$asset_path_0$"). The person's actions (<see cref="Click"/>, <see cref="Close"/>) go back to the ad's listener
/// as events on the plugin's thread. A rewarded ad earns its reward once it has played for the play delay.
/// </summary>
public sealed class WebViewAdView
{
    public const string ContentAssetMember = "$asset_path_0$";

    private readonly WebViewAdsPlugin plugin;
    private int open = 1;
    private volatile bool rewardEarned;

    internal WebViewAdView(WebViewAdsPlugin plugin, WebViewAdKind kind, string adId, string hostPagePath, string contentJson)
    {
        this.plugin = plugin;
        Kind = kind;
        AdId = adId;
        HostPagePath = hostPagePath;
        ContentJson = contentJson;
        CreativePath = ReadCreativePath(contentJson);
    }

    public WebViewAdKind Kind { get; }

    public string AdId { get; }

    public string HostPagePath { get; }

    public string ContentJson { get; }

    /// <summary>The creative's local path from the content, "" when the content names none.</summary>
    public string CreativePath { get; }

    public bool CreativeExists => CreativePath.Length > 0 && File.Exists(CreativePath);

    public bool IsOpen => Volatile.Read(ref open) == 1;

    /// <summary>Whether a rewarded ad has played long enough for its reward.</summary>
    public bool RewardEarned => rewardEarned;

    /// <summary>How long a rewarded ad plays before its reward.</summary>
    public TimeSpan PlayTime => plugin.PlayDelay;

    /// <summary>
    /// Reports whether the view could show its creative ("shown"); a successful rewarded ad starts playing. A
    /// full-screen view that could not show it leaves the screen at once, with no further event: nobody can see it
    /// to close it.
    /// </summary>
    public void ReportDisplayed(bool displayed)
    {
        if (!IsOpen)
            return;
        plugin.Report(this, "shown", displayed ? "true" : "false");
        if (displayed && Kind == WebViewAdKind.Rewarded)
            plugin.After(plugin.PlayDelay, () => rewardEarned = true);
        else if (!displayed && Kind != WebViewAdKind.Banner && TryWithdraw())
            plugin.NotDisplayed(this);
    }

    /// <summary>The person tapped the ad.</summary>
    public void Click()
    {
        if (IsOpen)
            plugin.Report(this, "click", "");
    }

    /// <summary>The person closed a full-screen ad: "hidden" with whether a rewarded ad earned its reward.</summary>
    public void Close()
    {
        if (Kind == WebViewAdKind.Banner || Interlocked.Exchange(ref open, 0) == 0)
            return;
        plugin.FullScreenClosed();
        plugin.Closed(this, rewardEarned ? "true" : "false");
    }

    /// <summary>Closes a full-screen ad once it has played (the headless user's way).</summary>
    public void CloseAfterPlay() => plugin.After(plugin.PlayDelay + plugin.ReplyDelay, Close);

    internal bool TryWithdraw()
    {
        if (Interlocked.Exchange(ref open, 0) == 0)
            return false;
        if (Kind != WebViewAdKind.Banner)
            plugin.FullScreenClosed();
        return true;
    }

    private static string ReadCreativePath(string contentJson)
    {
        try
        {
            using var document = JsonDocument.Parse(contentJson);
            return document.RootElement.ValueKind == JsonValueKind.Object
                && document.RootElement.TryGetProperty(ContentAssetMember, out var path)
                && path.ValueKind == JsonValueKind.String ? path.GetString() ?? "" : "";
        }
        catch (JsonException)
        {
            return "";
        }
    }
}
