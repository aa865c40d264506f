using Device.Java.Runtime;

namespace Device.Plugins.WebViewAds;

/// <summary>
/// The publisher's web-view ad plugin: the Java classes <see cref="BannerClass"/> (SetAdEventListener, ShowBanner,
/// HideBanner, UnloadBanner), <see cref="InterstitialClass"/> and <see cref="RewardedClass"/> (SetAdEventListener,
/// ShowInterstitial / ShowRewarded with ad id, host page path and content JSON). Each kind reports to the listener
/// it was given last through OnAdEventReceived(adId, eventId, data): "shown" ("true"/"false"), "click", "hidden"
/// (a rewarded ad's data: whether the reward was earned), and for banners "override" (another banner was shown
/// over it) and "unloaded". Views go to <see cref="Presenter"/>; events go out on the plugin's thread.
/// </summary>
public sealed class WebViewAdsPlugin : SimulatedPlugin
{
    public const string BannerClass = "com.velmora.crosspromotion.WebViewBanner";
    public const string InterstitialClass = "com.velmora.crosspromotion.WebViewInterstitial";
    public const string RewardedClass = "com.velmora.crosspromotion.WebViewRewarded";
    public const string ListenerInterface = "com.velmora.crosspromotion.WebViewAdEventListener";
    public const string EventMethod = "OnAdEventReceived";

    private readonly object gate = new();
    private readonly ListenerSlot[] listeners = [new(), new(), new()];
    private readonly List<WebViewAdView> shown = [];
    private readonly List<object?[]>[] pending = [[], [], []];
    private IWebViewAdPresenter presenter;
    private WebViewAdView? banner;
    private bool bannerVisible;
    private int fullScreenShown;

    // Full-screen views still open: the frame loop asks for one every frame, and mostly none is open.
    private int fullScreenOpen;
    private int bannersShown;

    internal WebViewAdsPlugin(PluginHost host)
        : base("webview-ads", host)
    {
        Headless = new HeadlessWebViewAdPresenter();
        presenter = Headless;
    }

    public HeadlessWebViewAdPresenter Headless { get; }

    public IWebViewAdPresenter Presenter
    {
        get { lock (gate) return presenter; }
        set { ArgumentNullException.ThrowIfNull(value); lock (gate) presenter = value; }
    }

    /// <summary>Views <see cref="Shown"/> keeps (more only while more full-screen ones are open).</summary>
    public const int ShownKept = 64;

    /// <summary>The views opened, oldest first: the newest <see cref="ShownKept"/>, counting any older full-screen one still open, which stays.</summary>
    public IReadOnlyList<WebViewAdView> Shown
    {
        get { lock (gate) return [.. shown]; }
    }

    /// <summary>Full-screen views (interstitial and rewarded) opened since the phone started.</summary>
    public int FullScreenShownCount
    {
        get { lock (gate) return fullScreenShown; }
    }

    /// <summary>Banner views opened since the phone started.</summary>
    public int BannersShownCount
    {
        get { lock (gate) return bannersShown; }
    }

    /// <summary>The loaded banner when it is on screen, else null.</summary>
    public WebViewAdView? VisibleBanner
    {
        get { lock (gate) return bannerVisible ? banner : null; }
    }

    /// <summary>The newest full-screen ad still open, or null.</summary>
    public WebViewAdView? OpenFullScreenAd
    {
        get
        {
            if (Volatile.Read(ref fullScreenOpen) == 0)
                return null;
            lock (gate)
            {
                for (var i = shown.Count - 1; i >= 0; i--)
                {
                    if (shown[i].Kind != WebViewAdKind.Banner && shown[i].IsOpen)
                        return shown[i];
                }
                return null;
            }
        }
    }

    internal TimeSpan PlayDelay => Delays.AdPlay;

    internal TimeSpan ReplyDelay => Delays.Reply;

    internal override IEnumerable<JvmClass> DefineClasses()
    {
        var s = JavaType.String;
        var listener = JavaType.Reference(ListenerInterface);
        yield return new JvmClassBuilder(BannerClass)
            .StaticVoid("SetAdEventListener", [listener], call => SetListener(WebViewAdKind.Banner, call.GetProxy(0)))
            .StaticVoid("ShowBanner", [s, s, s], call => ShowBanner(Open(WebViewAdKind.Banner, call)))
            .StaticVoid("HideBanner", [], _ => HideBanner())
            .StaticVoid("UnloadBanner", [], _ => UnloadBanner())
            .Build();
        yield return new JvmClassBuilder(InterstitialClass)
            .StaticVoid("SetAdEventListener", [listener], call => SetListener(WebViewAdKind.Interstitial, call.GetProxy(0)))
            .StaticVoid("ShowInterstitial", [s, s, s], call => ShowFullScreen(Open(WebViewAdKind.Interstitial, call)))
            .Build();
        yield return new JvmClassBuilder(RewardedClass)
            .StaticVoid("SetAdEventListener", [listener], call => SetListener(WebViewAdKind.Rewarded, call.GetProxy(0)))
            .StaticVoid("ShowRewarded", [s, s, s], call => ShowFullScreen(Open(WebViewAdKind.Rewarded, call)))
            .Build();
    }

    /// <summary>
    /// Sends an event of the view to its kind's listener, on the plugin's thread after the reply delay; events that
    /// come before any listener of their kind is set wait for it.
    /// </summary>
    internal void Report(WebViewAdView view, string eventId, string data) => Post(Delays.Reply, () =>
    {
        object?[] args = [view.AdId, eventId, data];
        JvmProxyObject? listener;
        lock (gate)
        {
            listener = Slot(view.Kind).Current;
            // Behind events still waiting, so the listener hears them in the order they came.
            if (listener is null || pending[(int)view.Kind].Count > 0)
            {
                pending[(int)view.Kind].Add(args);
                return;
            }
        }
        listener.Invoke(EventMethod, args);
    });

    private void SetListener(WebViewAdKind kind, JvmProxyObject? listener)
    {
        lock (gate)
        {
            Slot(kind).Set(listener);
            if (listener is null || pending[(int)kind].Count == 0)
                return;
        }
        Post(TimeSpan.Zero, () => DeliverPending(kind));
    }

    /// <summary>Sends the waiting events of a kind one by one, those that queue behind them meanwhile included.</summary>
    private void DeliverPending(WebViewAdKind kind)
    {
        while (true)
        {
            object?[] args;
            JvmProxyObject? listener;
            lock (gate)
            {
                var waiting = pending[(int)kind];
                listener = Slot(kind).Current;
                if (waiting.Count == 0 || listener is null)
                    return;
                args = waiting[0];
                waiting.RemoveAt(0);
            }
            try
            {
                listener.Invoke(EventMethod, args);
            }
            catch
            {
                // The fault is the worker's to record; the events behind this one still go out.
                Post(TimeSpan.Zero, () => DeliverPending(kind));
                throw;
            }
        }
    }

    internal void After(TimeSpan delay, Action work) => Post(delay, work);

    /// <summary>A full-screen view of this plugin has just stopped being open.</summary>
    internal void FullScreenClosed() => Interlocked.Decrement(ref fullScreenOpen);

    /// <summary>A full-screen view that could not be displayed has stopped being open: it leaves the presenter.</summary>
    internal void NotDisplayed(WebViewAdView view) => Withdraw(view);

    internal void Closed(WebViewAdView view, string data)
    {
        Withdraw(view);
        Report(view, "hidden", data);
    }

    private ListenerSlot Slot(WebViewAdKind kind) => listeners[(int)kind];

    private WebViewAdView Open(WebViewAdKind kind, JvmCall call)
    {
        var view = new WebViewAdView(this, kind, call.GetString(0) ?? "", call.GetString(1) ?? "", call.GetString(2) ?? "");
        lock (gate)
        {
            shown.Add(view);
            if (kind == WebViewAdKind.Banner)
            {
                bannersShown++;
            }
            else
            {
                fullScreenShown++;
                Interlocked.Increment(ref fullScreenOpen);
            }
            TrimShown();
        }
        return view;
    }

    /// <summary>Drops the oldest views past <see cref="ShownKept"/>; an open full-screen one stays, as <see cref="OpenFullScreenAd"/> reads it.</summary>
    private void TrimShown()
    {
        var index = 0;
        while (shown.Count > ShownKept && index < shown.Count)
        {
            if (shown[index].Kind != WebViewAdKind.Banner && shown[index].IsOpen)
                index++;
            else
                shown.RemoveAt(index);
        }
    }

    private void ShowFullScreen(WebViewAdView view) => Post(Delays.DialogOpen, () => Presenter.Present(view));

    private void ShowBanner(WebViewAdView view)
    {
        WebViewAdView? previous;
        lock (gate)
        {
            previous = banner;
            banner = view;
            bannerVisible = true;
        }
        if (previous is not null && previous.AdId != view.AdId && previous.TryWithdraw())
        {
            Post(TimeSpan.Zero, () => Presenter.Withdraw(previous));
            Report(previous, "override", "");
        }
        Post(Delays.DialogOpen, () => Presenter.Present(view));
    }

    private void HideBanner()
    {
        WebViewAdView? current;
        lock (gate)
        {
            current = bannerVisible ? banner : null;
            bannerVisible = false;
        }
        if (current is null)
            return;
        Post(TimeSpan.Zero, () => Presenter.Withdraw(current));
        Report(current, "hidden", "");
    }

    private void UnloadBanner()
    {
        WebViewAdView? current;
        lock (gate)
        {
            current = banner;
            banner = null;
            bannerVisible = false;
        }
        if (current is null)
            return;
        current.TryWithdraw();
        Post(TimeSpan.Zero, () => Presenter.Withdraw(current));
        Report(current, "unloaded", "");
    }

    private void Withdraw(WebViewAdView view) => Post(TimeSpan.Zero, () => Presenter.Withdraw(view));
}
