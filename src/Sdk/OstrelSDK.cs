namespace Velmora.Ostrel;

/// <summary>
/// The ads and analytics facade as the game sees it: static operations and events, all on the main thread.
/// </summary>
/// <remarks>
/// No ad network is wired in yet: every ad answers "not ready", shows nothing and raises no event, and
/// <see cref="GetParameter"/> knows no values. <see cref="StartOstrelSDK"/> records that the game started it and
/// joins the service framework's start: once <see cref="Tavrin.Core"/> is initialized it asks the remote
/// configuration to fetch.
/// </remarks>
public static class OstrelSDK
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

    /// <summary>A banner was shown.</summary>
    public static event Action? BannerDisplayEvent;

    /// <summary>True once <see cref="StartOstrelSDK"/> has run in this process.</summary>
    public static bool IsStarted { get; private set; }

    /// <summary>How many times the game asked for a start (later calls are ignored).</summary>
    public static int StartRequests { get; private set; }

    /// <summary>Starts the facade once per run; later calls do nothing.</summary>
    public static void StartOstrelSDK()
    {
        StartRequests++;
        if (IsStarted)
            return;
        IsStarted = true;
        RemoteConfigFetchStep.Attach();
    }

    /// <summary>Whether a rewarded ad can show for <paramref name="placement"/>; never, for now.</summary>
    public static bool IsRewardedReady(string placement, bool withCP) => false;

    /// <summary>Shows a rewarded ad; the outcome would arrive as one of the video events.</summary>
    public static void ShowRewarded(string placement)
    {
    }

    /// <summary>Whether an interstitial can show for <paramref name="placement"/>; never, for now.</summary>
    public static bool IsInterstitialReady(string placement) => false;

    public static void ShowInterstitial(string placement)
    {
    }

    public static void ShowBanner()
    {
    }

    public static void HideBanner()
    {
    }

    /// <summary>A remote or local setting of the facade; empty when unknown.</summary>
    public static string GetParameter(string key) => "";

    // The ad mechanisms report through these.
    internal static void RaiseVideoSuccessEvent() => VideoSuccessEvent?.Invoke();

    internal static void RaiseVideoFailEvent() => VideoFailEvent?.Invoke();

    internal static void RaiseVideoCancelEvent() => VideoCancelEvent?.Invoke();

    internal static void RaiseVideoDisplayEvent() => VideoDisplayEvent?.Invoke();

    internal static void RaiseVideoClickEvent() => VideoClickEvent?.Invoke();

    internal static void RaiseInterstitialCloseEvent() => InterstitialCloseEvent?.Invoke();

    internal static void RaiseInterstitialDisplayEvent() => InterstitialDisplayEvent?.Invoke();

    internal static void RaiseInterstitialClickEvent() => InterstitialClickEvent?.Invoke();

    internal static void RaiseInterstitialFailEvent() => InterstitialFailEvent?.Invoke();

    internal static void RaiseBannerDisplayEvent() => BannerDisplayEvent?.Invoke();

    /// <summary>Forgets the start and every listener. For tests.</summary>
    public static void Reset()
    {
        RemoteConfigFetchStep.Detach();
        IsStarted = false;
        StartRequests = 0;
        VideoSuccessEvent = null;
        VideoFailEvent = null;
        VideoCancelEvent = null;
        VideoDisplayEvent = null;
        VideoClickEvent = null;
        InterstitialCloseEvent = null;
        InterstitialDisplayEvent = null;
        InterstitialClickEvent = null;
        InterstitialFailEvent = null;
        BannerDisplayEvent = null;
    }
}
