using Device.Java;
using Device.Plugins.WebViewAds;
using Device.Tests.Fakes;

namespace Device.Tests.Plugins.WebViewAds;

public sealed class WebViewAdsPluginTests : IDisposable
{
    private readonly Phone phone = TestPhone.Create();

    public WebViewAdsPluginTests() => phone.WebViewAds.Presenter = new KeepingPresenter();

    public void Dispose() => phone.Dispose();

    /// <summary>
    /// A long run keeps only the newest views, but a full-screen ad still open stays (the open-ad check reads it)
    /// and the totals count every view.
    /// </summary>
    [Fact]
    public void TheShownListKeepsTheNewestViewsAndAnOpenFullScreenOneWhileTheTotalsCountAll()
    {
        Show(WebViewAdsPlugin.InterstitialClass, "ShowInterstitial", "open");
        var open = Assert.Single(phone.WebViewAds.Shown);
        for (var i = 0; i < WebViewAdsPlugin.ShownKept + 16; i++)
        {
            Show(WebViewAdsPlugin.RewardedClass, "ShowRewarded", "played " + i);
            phone.WebViewAds.Shown[^1].Close();
        }
        for (var i = 0; i < 3; i++)
            Show(WebViewAdsPlugin.BannerClass, "ShowBanner", "banner " + i);
        phone.WaitForPlugins();

        var shown = phone.WebViewAds.Shown;
        Assert.Equal(WebViewAdsPlugin.ShownKept, shown.Count);
        Assert.Same(open, shown[0]);
        Assert.Equal("banner 2", shown[^1].AdId);
        Assert.Same(open, phone.WebViewAds.OpenFullScreenAd);
        Assert.Equal(WebViewAdsPlugin.ShownKept + 17, phone.WebViewAds.FullScreenShownCount);
        Assert.Equal(3, phone.WebViewAds.BannersShownCount);

        // Closed twice, it counts as closed once: the next one shown is the open one.
        open.Close();
        open.Close();
        Assert.Null(phone.WebViewAds.OpenFullScreenAd);
        Show(WebViewAdsPlugin.RewardedClass, "ShowRewarded", "next");
        Assert.Equal("next", phone.WebViewAds.OpenFullScreenAd?.AdId);
    }

    /// <summary>Events that waited for a listener keep coming after the listener threw on one of them.</summary>
    [Fact]
    public void AListenerThatThrowsOnAWaitingEventStillHearsTheLaterOnes()
    {
        Show(WebViewAdsPlugin.BannerClass, "ShowBanner", "first");
        Show(WebViewAdsPlugin.BannerClass, "ShowBanner", "second");
        phone.WaitForPlugins();
        var listener = new ThrowingOnceListener();

        using (var banner = new JavaClass(WebViewAdsPlugin.BannerClass))
            banner.CallStatic("SetAdEventListener", listener);
        phone.WaitForPlugins();
        Show(WebViewAdsPlugin.BannerClass, "ShowBanner", "third");
        phone.WaitForPlugins();

        Assert.Single(phone.Plugins.Faults);
        Assert.Equal("first", listener.AdIds[0]);
        Assert.Contains("second", listener.AdIds);
        Assert.Equal("third", listener.AdIds[^1]);
    }

    /// <summary>
    /// A full-screen view its presenter could not display leaves the screen: only its failed "shown" is reported,
    /// no open ad is left behind, and the person has nothing to close.
    /// </summary>
    [Theory]
    [InlineData(WebViewAdsPlugin.InterstitialClass, "ShowInterstitial")]
    [InlineData(WebViewAdsPlugin.RewardedClass, "ShowRewarded")]
    public void AFullScreenViewThatCouldNotBeDisplayedIsNoLongerOpen(string className, string method)
    {
        var presenter = new FailingPresenter();
        phone.WebViewAds.Presenter = presenter;
        using var listener = new RecordingListener(WebViewAdsPlugin.ListenerInterface);
        using (var cls = new JavaClass(className))
            cls.CallStatic("SetAdEventListener", listener);

        Show(className, method, "broken");
        phone.WaitForPlugins();

        var view = Assert.Single(phone.WebViewAds.Shown);
        Assert.False(view.IsOpen);
        Assert.Null(phone.WebViewAds.OpenFullScreenAd);
        Assert.Same(view, Assert.Single(presenter.Withdrawn));
        view.Close();
        phone.WaitForPlugins();
        var shown = Assert.Single(listener.Calls);
        Assert.Equal(new object?[] { "broken", "shown", "false" }, shown.Args);
    }

    private static void Show(string className, string method, string adId)
    {
        using var cls = new JavaClass(className);
        cls.CallStatic(method, adId, "host.html", "{}");
    }

    private sealed class ThrowingOnceListener() : JavaProxy(WebViewAdsPlugin.ListenerInterface)
    {
        private readonly List<string> adIds = [];

        public IReadOnlyList<string> AdIds
        {
            get { lock (adIds) return [.. adIds]; }
        }

        public override void Invoke(string methodName, object?[] args)
        {
            lock (adIds)
            {
                adIds.Add((string)args[0]!);
                if (adIds.Count == 1)
                    throw new InvalidOperationException("the listener failed");
            }
        }
    }

    /// <summary>Reports every view as not displayed and records the views withdrawn.</summary>
    private sealed class FailingPresenter : IWebViewAdPresenter
    {
        private readonly List<WebViewAdView> withdrawn = [];

        public IReadOnlyList<WebViewAdView> Withdrawn
        {
            get { lock (withdrawn) return [.. withdrawn]; }
        }

        public void Present(WebViewAdView view) => view.ReportDisplayed(false);

        public void Withdraw(WebViewAdView view)
        {
            lock (withdrawn)
                withdrawn.Add(view);
        }
    }

    /// <summary>Shows every view and leaves it open until the test closes it.</summary>
    private sealed class KeepingPresenter : IWebViewAdPresenter
    {
        public void Present(WebViewAdView view) => view.ReportDisplayed(true);

        public void Withdraw(WebViewAdView view)
        {
        }
    }
}
