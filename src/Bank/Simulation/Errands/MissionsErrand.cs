using System.Numerics;

namespace Bank.Simulation;

/// <summary>Claims a met mission where the player stands: taps the claim button, then the banner's claim.</summary>
public sealed class MissionsErrand : IBotErrand
{
    private const int FingerId = 11;

    private readonly ScreenTap tap = new(FingerId);

    /// <summary>Above everything: a tap costs a frame and the reward pays for the next purchase.</summary>
    public int Priority => 400;

    public string Goal => "claiming a mission";

    public bool Wants(BotFloor floor, out Vector3 target, out float reach)
    {
        target = floor.Player.Position;
        reach = float.MaxValue;
        if (tap.IsDown || floor.Missions.ClaimButton is not null)
            return true;
        return false;
    }

    public void Arrived(BotFloor floor)
    {
        if (tap.IsDown)
            tap.Lift();
        else if (floor.Missions.ClaimButton is { } claim)
            tap.Step(claim);
    }
}
