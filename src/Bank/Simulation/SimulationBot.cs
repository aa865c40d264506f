using System.Globalization;
using System.Numerics;

namespace Bank.Simulation;

/// <summary>
/// Plays the bank the way a person does, through the on-screen joystick. Every frame the <see cref="BotArbiter"/>
/// picks the errand that acts (claiming, buying, carrying, waiting, ...); the bot walks the player to its target
/// round what stands in the way, along the route the walkable area gives, and hands the player to the errand on
/// arrival. It steps out of a zone that does not serve it and aside when it gets nowhere.
/// </summary>
/// <remarks>
/// It looks at the scene as a player looks at the screen, through <see cref="BotFloor"/>, and acts only through
/// the engine's input feed. Call <see cref="Act"/> on the main thread before every frame.
/// </remarks>
public sealed class SimulationBot
{
    /// <summary>Pixels the finger pulls from where it went down; the joystick's ring has a radius of 150.</summary>
    public const float PullPixels = JoystickFinger.PullPixels;

    private readonly BotFloor floor = new();
    private readonly JoystickFinger finger = new();
    private readonly RouteFollower route = new();
    private readonly StallWatch stall = new();
    private readonly StuckWatch stuck = new();
    private readonly StepOut stepOut = new();

    /// <summary>A bot that runs <paramref name="errands"/> (see <see cref="BotErrands.Standard"/>).</summary>
    public SimulationBot(params IEnumerable<IBotErrand> errands)
    {
        foreach (var errand in errands)
            Errands.Register(errand);
    }

    /// <summary>Decides which errand acts; register a feature's errand here.</summary>
    public BotArbiter Errands { get; } = new();

    /// <summary>What the bot is doing now, for a reader of its progress.</summary>
    public string Goal { get; private set; } = "starting";

    /// <summary>Times the bot walked without getting anywhere and stepped aside.</summary>
    public int TimesStuck { get; private set; }

    /// <summary>
    /// True while a full-screen ad covers the game; the bot's fingers then stay off the screen until it closes, as a
    /// person cannot reach the game under an ad. May be null (nothing ever covers it).
    /// </summary>
    public Func<bool>? IsScreenCovered { get; set; }

    /// <summary>Told a line whenever the bot gets stuck, for a reader of its progress; may be null.</summary>
    public Action<string>? Noted { get; set; }

    /// <summary>Decides where to go this frame and moves the finger accordingly.</summary>
    public void Act()
    {
        Steer();
        BotFingers.LiftLeftOverTaps();
    }

    private void Steer()
    {
        if (!floor.Player.Refresh() || !finger.IsThere)
        {
            finger.Lift();
            return;
        }
        if (IsScreenCovered?.Invoke() == true)
        {
            Goal = "watching an ad";
            finger.Lift();
            stuck.Reset();
            return;
        }
        var now = floor.Now;
        var position = floor.Player.Position;
        if (Errands.Decide(floor, out var target, out var reach) is not { } errand)
        {
            Goal = "idle";
            finger.Lift();
            return;
        }
        Goal = errand.Goal;
        var steppingOut = stepOut.IsUnderWay(now);
        if (steppingOut)
        {
            Goal = "stepping out";
            target = position + stepOut.Direction * 2f;
            reach = 0f;
        }
        var toTarget = new Vector2(target.X - position.X, target.Z - position.Z);
        var arrived = toTarget.Length() <= reach;
        if (stall.Watch(arrived && errand.WaitsForItems, floor.Player.CarriedCount, now) && !errand.Stalled(floor))
            stepOut.Start(StepOut.OpenWay(position), now);
        if (arrived)
        {
            finger.Lift();
            stuck.Reset();
            errand.Arrived(floor);
            return;
        }
        if (!steppingOut && stuck.Watch(position, now, floor.Progress.IsInteracting))
            StepAside(position, now);
        var towards = steppingOut ? target : route.Waypoint(position, target, now);
        var direction = new Vector2(towards.X - position.X, towards.Z - position.Z);
        finger.Steer(direction.LengthSquared() > 1e-6f ? Vector2.Normalize(direction) : Vector2.Normalize(toTarget));
    }

    /// <summary>One line on what the bot does: its goal, where the player is and what it carries.</summary>
    public string Describe()
    {
        if (!floor.Player.Refresh())
            return Goal;
        var at = floor.Player.Position;
        return string.Format(CultureInfo.InvariantCulture, "{0,-12} at ({1:0.0}, {2:0.0}) carrying {3}/{4}, {5} clients on the floor",
            Goal, at.X, at.Z, floor.Player.CarriedCount, floor.Player.Capacity, floor.Queues.ClientCount);
    }

    /// <summary>Lifts the joystick finger, if it is down.</summary>
    public void Lift() => finger.Lift();

    /// <summary>Walking without getting anywhere: the bot steps sideways to the way it was heading, alternating sides.</summary>
    private void StepAside(Vector3 position, float now)
    {
        TimesStuck++;
        Noted?.Invoke(string.Format(CultureInfo.InvariantCulture, "stuck at ({0:0.0}, {1:0.0}) {2}", position.X, position.Z, Goal));
        stepOut.Start(StepOut.Aside(floor.Player.Heading, TimesStuck), now);
    }
}
