namespace Game.Tests.Floor.Support;

/// <summary>Rewarded videos whose readiness a test sets and whose outcome it raises.</summary>
public sealed class FakeRewardedAds : IRewardedAds
{
    public event Action? VideoSucceeded;

    public event Action? VideoFailed;

    /// <summary>Whether a video is ready for any placement.</summary>
    public bool Ready { get; set; }

    /// <summary>The placements shown, in order.</summary>
    public List<string> Shown { get; } = [];

    public bool IsRewardedReady(string placement) => Ready;

    public void ShowRewarded(string placement) => Shown.Add(placement);

    /// <summary>The last video was watched to its reward.</summary>
    public void Succeed() => VideoSucceeded?.Invoke();

    public void Fail() => VideoFailed?.Invoke();
}
