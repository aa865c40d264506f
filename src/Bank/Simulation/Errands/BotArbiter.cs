using System.Numerics;

namespace Bank.Simulation;

/// <summary>
/// Decides which errand acts: each decision asks the registered errands in order of priority (equal ones in the order
/// registered) and gives the player to the first that wants it; those after it are not asked.
/// </summary>
public sealed class BotArbiter
{
    private readonly List<IBotErrand> errands = [];
    // Each errand's check bound once: asked through the interface, twenty classes at one call site cost the runtime's
    // look-up of the method on every call.
    private readonly List<WantsCheck> checks = [];

    private delegate bool WantsCheck(BotFloor floor, out Vector3 target, out float reach);

    /// <summary>The errands in the order they are asked.</summary>
    public IReadOnlyList<IBotErrand> Errands => errands;

    public void Register(IBotErrand errand)
    {
        ArgumentNullException.ThrowIfNull(errand);
        var at = errands.Count;
        while (at > 0 && errands[at - 1].Priority < errand.Priority)
            at--;
        errands.Insert(at, errand);
        checks.Insert(at, errand.Wants);
    }

    /// <summary>The first errand that wants the player, with its target and reach; null when none does.</summary>
    public IBotErrand? Decide(BotFloor floor, out Vector3 target, out float reach)
    {
        for (var i = 0; i < checks.Count; i++)
        {
            if (checks[i](floor, out target, out reach))
                return errands[i];
        }
        target = default;
        reach = 0f;
        return null;
    }
}
