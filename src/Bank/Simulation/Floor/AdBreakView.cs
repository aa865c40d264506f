using Brannoc;
using Kestle;

namespace Bank.Simulation;

/// <summary>What the bot sees of ads: a fullscreen ad covering the game, and the ad-break screen with its button.</summary>
public sealed class AdBreakView
{
    private readonly SceneSingleton<InterstitialBreakScreen> screen = new();

    /// <summary>A fullscreen ad is on screen: the game is paused for it.</summary>
    public bool IsAdShowing => SdkSystem.i is { IsPausedForAd: true };

    /// <summary>The ad-break screen's button, while the screen is open.</summary>
    public Button? ClaimButton =>
        screen.Get() is { IsOpen: true } open && open.button is { } button && button.IsActiveAndEnabled ? button : null;
}
