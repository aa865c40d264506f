using CrossPromo.Tests.Service;
using Tavrin.CrossPromo;
using Tavrin.Threading;

namespace CrossPromo.Tests.Support;

/// <summary>
/// A started service whose units hold the ads of promoted apps "a" and "b" (real files, so the phone's web-view
/// plugin displays them), recording targets, and the ads reaching this service. The test thread is the main thread:
/// <see cref="Pump"/> lets the plugin answer and runs what it posted to the main thread.
/// </summary>
public abstract class WebViewAdTest : CrossPromoTest
{
    private readonly string folder = Directory.CreateTempSubdirectory("xpromo-ads").FullName;
    private readonly FakeAssetsService assets = new();

    protected WebViewAdTest()
    {
        Recorded.Reset();
        ThreadUtility.SetMainThreadId();
        ThreadUtility.InvokeAwaitingCallbacks();
        Service.AssetsDownloadManager.AssetsService = () => assets;
        Configure(("CrossPromo", """{ "waterfallsSource": "CrossPromo.Tests.Service.RecordingSource" }"""));
        Service.TargetTypes = [typeof(StoreClickTarget), typeof(DecliningImpressionTarget)];
        Service.Initialize();
        CrossPromoService.InstanceOverride = Service;
    }

    protected CrossPromoService Service { get; } = new();

    /// <summary>Hands the unit the ads of the given apps, every file already cached.</summary>
    protected void Deliver(AdUnit unit, params string[] apps)
    {
        var entries = apps.Select(app =>
        {
            var creative = $"http://127.0.0.1:1/{unit}/{app}.png";
            var page = $"http://127.0.0.1:1/{unit}/{app}.html";
            assets.Cached[creative] = Path.Combine(folder, $"{unit}-{app}.png");
            assets.Cached[page] = Path.Combine(folder, $"{unit}-{app}.html");
            File.WriteAllText(assets.Cached[creative], "png");
            File.WriteAllText(assets.Cached[page], "<html></html>");
            return new WaterfallEntry
            {
                internalId = "com.promoted." + app,
                targetPlacement = "default",
                hostAssetUrl = page,
                contentAssetsUrl = new() { [WaterfallEntry.VideoKey] = creative },
                displayName = app,
                creationId = creative,
                clickUrl = "http://127.0.0.1:1/track/click/" + app,
            };
        }).ToList();
        Service.GetAdUnitController(unit).SetWaterfallsData(entries);
    }

    protected T Get<T>()
        where T : class, IAd =>
        Service.GetAd<T>() ?? throw new InvalidOperationException("No ad is ready.");

    /// <summary>Lets the plugins finish what is due and runs the callbacks queued for the main thread, until both are done.</summary>
    protected void Pump()
    {
        for (var pass = 0; pass < 20; pass++)
        {
            Phone.WaitForPlugins();
            if (!ThreadUtility.HasAwaitingCallbacks)
                return;
            ThreadUtility.InvokeAwaitingCallbacks();
        }
    }

    /// <summary>The impressions the targets were offered, as "unit app".</summary>
    protected IEnumerable<string> Impressions =>
        Recorded.Calls.Where(c => c.StartsWith("declining impression ", StringComparison.Ordinal)).Select(c => c["declining impression ".Length..]);

    public override void Dispose()
    {
        Service.Deinitialize();
        base.Dispose();
        Directory.Delete(folder, true);
    }
}
