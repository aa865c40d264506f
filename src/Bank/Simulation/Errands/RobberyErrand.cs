using System.Numerics;

namespace Bank.Simulation;

/// <summary>
/// Meets a robbery as a player would: once the police button is in and a video is ready (or videos are not needed),
/// the bot stops where it stands and taps it once, then waits for the video; otherwise it goes on with its work and
/// waits the robbery out. It tells the bot's <see cref="RobberyHabit"/> when thieves got through.
/// </summary>
public sealed class RobberyErrand : IBotErrand
{
    /// <summary>Game seconds after a tap before the bot taps again (the video loads and plays meanwhile).</summary>
    private const float RetrySeconds = 5f;

    private readonly ScreenTap tap = new();
    private float quietUntil;

    /// <summary>Above everything: every second of a robbery costs money.</summary>
    public int Priority => 400;

    public string Goal => "calling the police";

    public bool Wants(BotFloor floor, out Vector3 target, out float reach)
    {
        reach = float.MaxValue;
        target = floor.Player.Position;
        if (floor.Robbery.IsRunning)
            floor.RobberyHabit.Watch(floor.Robbery);
        if (tap.IsDown || (floor.Robbery.IsRunning && floor.Robbery.PoliceButton is not null && floor.Now >= quietUntil))
            return true;
        tap.Lift();
        return false;
    }

    public void Arrived(BotFloor floor)
    {
        if (tap.IsDown)
        {
            tap.Lift();
            quietUntil = floor.Now + RetrySeconds;
        }
        else if (floor.Robbery.PoliceButton is { } button)
            tap.Step(button);
    }
}
