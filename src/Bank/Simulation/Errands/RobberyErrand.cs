using System.Numerics;

namespace Bank.Simulation;

/// <summary>
/// Meets a robbery as a player would: once the police button is in and a video is ready (or videos are not needed),
/// the bot stops where it stands and taps it; otherwise it goes on with its work and waits the robbery out.
/// </summary>
public sealed class RobberyErrand : IBotErrand
{
    private const int FingerId = 6;

    private readonly ScreenTap tap = new(FingerId);

    /// <summary>Above everything: every second of a robbery costs money.</summary>
    public int Priority => 400;

    public string Goal => "calling the police";

    public bool Wants(BotFloor floor, out Vector3 target, out float reach)
    {
        reach = float.MaxValue;
        target = floor.Player.Position;
        if (floor.Robbery.IsRunning && (floor.Robbery.PoliceButton is not null || tap.IsDown))
            return true;
        tap.Lift();
        return false;
    }

    public void Arrived(BotFloor floor)
    {
        if (floor.Robbery.PoliceButton is { } button)
            tap.Step(button);
        else
            tap.Lift();
    }
}
