using System.Numerics;

namespace Bank.Simulation;

/// <summary>Claims a met mission where the player stands: taps the claim button, then the banner's claim.</summary>
public sealed class MissionsErrand : IBotErrand
{
    /// <summary>Taps without the claim going through (another panel over the button) before the errand waits.</summary>
    private const int TapsBeforeWaiting = 4;

    private const float WaitSeconds = 20f;

    private readonly ScreenTap tap = new();
    private int taps;
    private float waitUntil;

    /// <summary>Before all but the shop (whose screen covers the buttons): a tap costs a frame and the reward pays for the next purchase.</summary>
    public int Priority => 390;

    public string Goal => "claiming a mission";

    public bool Wants(BotFloor floor, out Vector3 target, out float reach)
    {
        target = floor.Player.Position;
        reach = float.MaxValue;
        if (tap.IsDown)
            return true;
        if (floor.Now < waitUntil || floor.Missions.ClaimButton is null)
        {
            taps = 0;
            return false;
        }
        return true;
    }

    public void Arrived(BotFloor floor)
    {
        if (tap.IsDown)
            tap.Lift();
        else if (floor.Missions.ClaimButton is { } claim)
        {
            if (++taps > TapsBeforeWaiting)
            {
                waitUntil = floor.Now + WaitSeconds;
                return;
            }
            tap.Step(claim);
        }
    }
}
