using System.Numerics;

namespace Bank.Simulation;

/// <summary>
/// Answers ads as a person does: while a fullscreen ad covers the game the thumb leaves the joystick (the phone's
/// viewer watches or closes the ad), and when the ad-break screen opens the bot taps its button after a moment's
/// reading, which shows the interstitial and pays the break's reward.
/// </summary>
public sealed class AdBreakErrand : IBotErrand
{
    /// <summary>Game seconds the screen is read before the tap.</summary>
    private const float ReadSeconds = 0.8f;

    private readonly AdBreakView ads = new();
    private readonly ScreenTap tap = new();
    private float openedAt = -1f;

    /// <summary>Before everything: nothing else can be done while an ad or the break's screen covers the game.</summary>
    public int Priority => 1000;

    public string Goal => ads.IsAdShowing ? "watching an ad" : "taking an ad break";

    public bool Wants(BotFloor floor, out Vector3 target, out float reach)
    {
        // Wherever the player stands is near enough: the bot stops walking and lifts its thumb.
        target = floor.Player.Position;
        reach = float.MaxValue;
        if (ads.IsAdShowing || tap.IsDown)
            return true;
        if (ads.ClaimButton is null)
        {
            openedAt = -1f;
            return false;
        }
        return true;
    }

    public void Arrived(BotFloor floor)
    {
        if (tap.IsDown)
        {
            tap.Lift();
            return;
        }
        if (ads.ClaimButton is not { } claim)
            return;
        if (openedAt < 0f)
            openedAt = floor.Now;
        if (floor.Now - openedAt >= ReadSeconds)
        {
            tap.Step(claim);
            openedAt = -1f;
        }
    }
}
