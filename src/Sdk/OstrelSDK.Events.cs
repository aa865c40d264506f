namespace Velmora.Ostrel;

public static partial class OstrelSDK
{
    /// <summary>A rewarded ad was watched to its reward.</summary>
    public static event Action? VideoSuccessEvent;

    /// <summary>A rewarded ad failed to show.</summary>
    public static event Action? VideoFailEvent;

    /// <summary>A rewarded ad was closed before its reward.</summary>
    public static event Action? VideoCancelEvent;

    /// <summary>A rewarded ad started to display.</summary>
    public static event Action? VideoDisplayEvent;

    /// <summary>A rewarded ad was clicked.</summary>
    public static event Action? VideoClickEvent;

    /// <summary>An interstitial closed.</summary>
    public static event Action? InterstitialCloseEvent;

    /// <summary>An interstitial started to display.</summary>
    public static event Action? InterstitialDisplayEvent;

    /// <summary>An interstitial was clicked.</summary>
    public static event Action? InterstitialClickEvent;

    /// <summary>An interstitial failed to show.</summary>
    public static event Action? InterstitialFailEvent;

    /// <summary>Ads initialisation began (once per run).</summary>
    public static event Action? InitializationStartEvent;

    /// <summary>The attribution provider's conversion data arrived.</summary>
    public static event Action<IReadOnlyDictionary<string, object>>? ReceivedConversionData;

    /// <summary>A banner was shown (mediation or cross-promotion).</summary>
    public static event Action? BannerDisplayEvent;

    /// <summary>The application came back from the background.</summary>
    public static event Action? BackFromBackgroundEvent;

    /// <summary>The social SDK finished its start.</summary>
    public static event Action? FbInitComplete;

    /// <summary>Never raised; kept for subscribers.</summary>
    public static event Action? LoginInGCSuccessfullEvent { add { } remove { } }

    /// <summary>Never raised; kept for subscribers.</summary>
    public static event Action? LoginInGCFailEvent { add { } remove { } }

    /// <summary>Never raised; kept for subscribers.</summary>
    public static event Action? LoggedOutGC { add { } remove { } }

    internal static void RaiseVideoSuccessEvent() => VideoSuccessEvent?.Invoke();

    internal static void RaiseVideoFailEvent() => VideoFailEvent?.Invoke();

    internal static void RaiseVideoCancelEvent() => VideoCancelEvent?.Invoke();

    internal static void RaiseVideoDisplayEvent() => VideoDisplayEvent?.Invoke();

    internal static void RaiseVideoClickEvent() => VideoClickEvent?.Invoke();

    internal static void RaiseInterstitialCloseEvent() => InterstitialCloseEvent?.Invoke();

    internal static void RaiseInterstitialDisplayEvent() => InterstitialDisplayEvent?.Invoke();

    internal static void RaiseInterstitialClickEvent() => InterstitialClickEvent?.Invoke();

    internal static void RaiseInterstitialFailEvent() => InterstitialFailEvent?.Invoke();

    internal static void RaiseInitializationStartEvent() => InitializationStartEvent?.Invoke();

    internal static void RaiseReceivedConversionData(IReadOnlyDictionary<string, object> data) => ReceivedConversionData?.Invoke(data);

    internal static void RaiseBannerDisplayEvent() => BannerDisplayEvent?.Invoke();

    internal static void RaiseBackFromBackgroundEvent() => BackFromBackgroundEvent?.Invoke();

    internal static void RaiseFbInitComplete() => FbInitComplete?.Invoke();

    private static void ClearEvents()
    {
        VideoSuccessEvent = null;
        VideoFailEvent = null;
        VideoCancelEvent = null;
        VideoDisplayEvent = null;
        VideoClickEvent = null;
        InterstitialCloseEvent = null;
        InterstitialDisplayEvent = null;
        InterstitialClickEvent = null;
        InterstitialFailEvent = null;
        InitializationStartEvent = null;
        ReceivedConversionData = null;
        BannerDisplayEvent = null;
        BackFromBackgroundEvent = null;
        FbInitComplete = null;
    }
}
