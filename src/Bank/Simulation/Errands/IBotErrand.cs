using System.Numerics;

namespace Bank.Simulation;

/// <summary>
/// One thing the bot does on the floor (carrying items, claiming the collection, buying upgrades, ...): it names a
/// place to walk to and what to do there. The <see cref="BotArbiter"/> asks the errands every frame, highest
/// <see cref="Priority"/> first; the first that wants the player gets it for that frame.
/// </summary>
/// <remarks>Errands read the floor through <see cref="BotFloor"/> only and act only through the input feed.</remarks>
public interface IBotErrand
{
    /// <summary>Where the errand stands in the order of asking: higher first; equal ones in the order registered.</summary>
    int Priority { get; }

    /// <summary>What the bot is doing while on this errand.</summary>
    string Goal { get; }

    /// <summary>
    /// True when standing at the target the errand waits for items to move to or from the stack: after a while with
    /// nothing moving the bot calls <see cref="Stalled"/>.
    /// </summary>
    bool WaitsForItems => false;

    /// <summary>Whether the errand wants the player now, and where: the target on the floor and how near is near enough.</summary>
    bool Wants(BotFloor floor, out Vector3 target, out float reach);

    /// <summary>Called every frame the player stands within reach (the joystick finger is up).</summary>
    void Arrived(BotFloor floor);

    /// <summary>Nothing moved for a while at the target: true when the errand changed its plan, false to have the bot step out and in again.</summary>
    bool Stalled(BotFloor floor) => false;
}
