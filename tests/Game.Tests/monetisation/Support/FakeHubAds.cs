namespace Game.Tests.Monetisation.Support;

/// <summary>The facade's fullscreen ads as a test drives them: readiness it sets, shows it records, reports it raises.</summary>
public sealed class FakeHubAds : IHubAds
{
    public event Action? VideoSucceeded;
    public event Action? VideoFailed;
    public event Action? VideoCancelled;
    public event Action? VideoDisplayed;
    public event Action? InterstitialDisplayed;
    public event Action? InterstitialFailed;
    public event Action? InterstitialClosed;

    public bool InterstitialReady { get; set; } = true;

    /// <summary>How many times readiness was asked.</summary>
    public int ReadinessQueries { get; private set; }

    public List<string> InterstitialsShown { get; } = [];

    /// <summary>"show" and "hide" of the banner, in order.</summary>
    public List<string> Banner { get; } = [];

    public bool IsInterstitialReady(string placement)
    {
        ReadinessQueries++;
        return InterstitialReady;
    }

    public void ShowInterstitial(string placement) => InterstitialsShown.Add(placement);

    public void ShowBanner() => Banner.Add("show");

    public void HideBanner() => Banner.Add("hide");

    public void SucceedVideo() => VideoSucceeded?.Invoke();

    public void FailVideo() => VideoFailed?.Invoke();

    public void CancelVideo() => VideoCancelled?.Invoke();

    public void DisplayVideo() => VideoDisplayed?.Invoke();

    public void DisplayInterstitial() => InterstitialDisplayed?.Invoke();

    public void FailInterstitial() => InterstitialFailed?.Invoke();

    public void CloseInterstitial() => InterstitialClosed?.Invoke();
}
