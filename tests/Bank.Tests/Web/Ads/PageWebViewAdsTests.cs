/*
 * Shows a rewarded ad through the phone's Java bridge and compares two results: the messages
 * PageWebViewAds sends to the pages and the events the ad listener hears. Both arrive from the
 * plugin's side, so the test waits for the plugins to go idle before reading them, and both lists
 * are filled under a lock.
 */
using System.Text;
using Bank.Web.Ads;
using Device;
using Device.Java;
using Device.Plugins.WebViewAds;
using Device.Threading;
using static Bank.Tests.Support.PhoneWaits;

namespace Bank.Tests.Web.Ads;

/// <summary>The phone's web-view ads as the pages show them: only a creative the page can draw counts as displayed.</summary>
public sealed class PageWebViewAdsTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "bank-creatives-" + Guid.NewGuid().ToString("N"));
    private readonly Phone phone = new(new PhoneOptions { Delays = PluginDelays.None, Seed = 3 });
    private readonly List<string> sent = [];
    private readonly RecordingListener listener = new();

    public PageWebViewAdsTests()
    {
        Directory.CreateDirectory(folder);
        // The presenter is set before a test shows an ad, and its messages are kept as text
        // instead of going to a browser.
        phone.WebViewAds.Presenter = new PageWebViewAds(message =>
        {
            lock (sent)
                sent.Add(Encoding.UTF8.GetString(message));
        });
    }

    public void Dispose()
    {
        // The phone ends first, so its plugins are done before the creative's folder disappears.
        phone.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>A creative of another type used to go to the pages as "application/octet-stream" and be reported as shown.</summary>
    [Theory]
    [InlineData("creative.png", "data:image/png;base64,")]
    [InlineData("creative.JPEG", "data:image/jpeg;base64,")]
    [InlineData("creative.gif", "data:image/gif;base64,")]
    [InlineData("creative.mp4", null)]
    [InlineData("creative", null)]
    public void OnlyAPngJpegOrGifCreativeIsSentAndReportedShown(string file, string? image)
    {
        // The three bytes are the same in each case and form no real image, so the file's
        // extension alone makes the difference. "creative.JPEG" shows that its case does not
        // matter.
        var path = Path.Combine(folder, file);
        File.WriteAllBytes(path, [1, 2, 3]);
        using (var rewarded = new JavaClass(WebViewAdsPlugin.RewardedClass))
        {
            // Serializing the path escapes it for JSON, which a Windows path with backslashes
            // needs. The listener is set after the show call, and the test still expects its
            // event.
            rewarded.CallStatic("ShowRewarded", "ad-1", Path.Combine(folder, "host.html"), "{\"$asset_path_0$\":" + System.Text.Json.JsonSerializer.Serialize(path) + "}");
            rewarded.CallStatic("SetAdEventListener", listener);
        }
        phone.WaitForPlugins(PluginsSettle);

        // Exactly one "shown" event is expected even for a refused creative: "creative.mp4" gives
        // the data "false" and no message.
        Assert.Equal([("ad-1", "shown", image is null ? "false" : "true")], listener.Events);
        if (image is null)
            Assert.Empty(sent);
        else
            Assert.Contains("\"image\":\"" + image, Assert.Single(sent));
    }

    private sealed class RecordingListener() : JavaProxy(WebViewAdsPlugin.ListenerInterface)
    {
        private readonly List<(string, string, string)> events = [];

        public IReadOnlyList<(string AdId, string EventId, string Data)> Events
        {
            // Returns a copy made under the lock, so a reader never enumerates the list while an
            // event is being added.
            get { lock (events) return [.. events]; }
        }

        /// <summary>
        /// The arguments are taken by position as ad id, event id and data, whichever method is
        /// called.
        /// </summary>
        public override void Invoke(string methodName, object?[] args)
        {
            lock (events)
                events.Add(((string)args[0]!, (string)args[1]!, (string)args[2]!));
        }
    }
}
