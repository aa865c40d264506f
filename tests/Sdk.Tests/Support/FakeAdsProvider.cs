/*
 * Stands in for a mediation provider: it shows no ads, but writes down the calls it receives and
 * lets a test play the ad network's part. Calls made by the facade append text to Calls, and the
 * show methods also raise their display event synchronously. Tests steer the rest by setting the
 * readiness flags and by calling the close, fail, cache and finish methods, which raise the
 * matching events.
 */
using Kestle;
using Velmora.Ostrel;

namespace Sdk.Tests.Support;

/// <summary>A mediation provider whose readiness a test sets; it records the calls and raises reports on request.</summary>
public sealed class FakeAdsProvider : Behaviour, IAdsProvider
{
    public event Action? AdFailEvent;
    public event Action? EndOfAdEvent;
    /// <summary>
    /// Empty accessors satisfy the interface and drop the handler, so subscribing to such an event
    /// has no effect and it cannot be raised from here.
    /// </summary>
    public event Action? InterstitialCachedSuccessfulEvent { add { } remove { } }
    public event Action? InterstitialCachedFailEvent { add { } remove { } }
    public event Action<string>? InterstitialDisplayEvent;
    public event Action? InterstitialClickedEvent { add { } remove { } }
    public event Action? GetInterstitialRequestEvent { add { } remove { } }
    public event Action? VideoCachedSuccessfulEvent;
    public event Action? VideoCachedFailEvent { add { } remove { } }
    public event Action<string>? VideoDisplayEvent;
    public event Action? VideoSuccessEvent;
    public event Action<string>? VideoFailEvent { add { } remove { } }
    public event Action? VideoCanceledEvent;
    public event Action? VideoClickEvent { add { } remove { } }
    public event Action? GetVideoRequestEvent { add { } remove { } }
    public event Action? BannerShowEvent;
    public event Action? BannerHideEvent { add { } remove { } }
    public event Action? BannerIsNotShownEvent { add { } remove { } }
    public event Action<string>? ClickOnBannerEvent { add { } remove { } }

    public bool InterstitialReady { get; set; }
    public bool VideoReady { get; set; }
    public List<string> Calls { get; } = [];
    /// <summary>
    /// Null until SetConsent is called, which lets a test tell "not told yet" from a refusal.
    /// </summary>
    public bool? Consent { get; private set; }
    public bool BannerVisible { get; private set; }

    /// <summary>
    /// The bool is written as .NET formats it, so a test must look for "Initialize(True)" with a
    /// capital letter.
    /// </summary>
    public void Initialize(bool autoInterstitialCaching) => Calls.Add("Initialize(" + autoInterstitialCaching + ")");

    public void SetConsent(bool hasConsent)
    {
        Consent = hasConsent;
        Calls.Add("SetConsent(" + hasConsent + ")");
    }

    /// <summary>
    /// Only the request is recorded; InterstitialReady stays as the test set it.
    /// </summary>
    public void StartCachingInterstitial() => Calls.Add("StartCachingInterstitial");

    public bool IsInterstitialReady(string placement) => InterstitialReady;

    /// <summary>
    /// Readiness is not checked here, so a recorded show means that the caller decided to show.
    /// </summary>
    public void ShowAdWithLocation(string placement)
    {
        Calls.Add("ShowAdWithLocation(" + placement + ")");
        InterstitialDisplayEvent?.Invoke(placement);
    }

    public bool IsVideoAvailable(string placement) => VideoReady;

    /// <summary>A video is on screen: from its show to its finish.</summary>
    public bool VideoShowing { get; private set; }

    public bool IsVideoShowed() => VideoShowing;

    public void ShowVideo(string placement)
    {
        Calls.Add("ShowVideo(" + placement + ")");
        // Set before the event is raised, so a handler that asks IsVideoShowed already gets true.
        VideoShowing = true;
        VideoDisplayEvent?.Invoke(placement);
    }

    public void ShowBanner()
    {
        Calls.Add("ShowBanner");
        BannerVisible = true;
        BannerShowEvent?.Invoke();
    }

    /// <summary>
    /// Raises no event, unlike ShowBanner; a test reads BannerVisible or Calls instead.
    /// </summary>
    public void HideBanner()
    {
        Calls.Add("HideBanner");
        BannerVisible = false;
    }

    public void CloseInterstitial() => EndOfAdEvent?.Invoke();

    public void FailInterstitial() => AdFailEvent?.Invoke();

    public void CacheVideo() => VideoCachedSuccessfulEvent?.Invoke();

    public void FinishVideo(bool rewarded)
    {
        // Cleared before either event, so a handler sees the video as finished. Exactly one of
        // success and cancel is raised.
        VideoShowing = false;
        if (rewarded)
            VideoSuccessEvent?.Invoke();
        else
            VideoCanceledEvent?.Invoke();
    }

    /// <summary>
    /// Compares the whole text including arguments: a call recorded as "ShowVideo(menu)" is not
    /// counted by Count("ShowVideo").
    /// </summary>
    public int Count(string call) => Calls.Count(c => c == call);
}
