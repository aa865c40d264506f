namespace Velmora.Ostrel;

/// <summary>A cross-promotion ad as the mechanisms use it: its reports (main thread) and operations.</summary>
public interface ICrossPromoAd
{
    event Action? Shown;

    event Action? Hidden;

    event Action? ShowFailed;

    event Action? Clicked;

    /// <summary>For a rewarded ad: whether it ended with its reward (read after <see cref="Hidden"/>); false otherwise.</summary>
    bool GrantReward { get; }

    void Show();

    void Hide();

    void Destroy();
}
