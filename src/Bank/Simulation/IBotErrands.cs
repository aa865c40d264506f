using System.Numerics;

namespace Bank.Simulation;

/// <summary>What the bot does besides carrying: errands it walks to first when it has one.</summary>
public interface IBotErrands
{
    /// <summary>
    /// The place of the current errand and how close counts as there; false when there is none, so the bot carries.
    /// Called on the main thread before every frame.
    /// </summary>
    bool TryNextTarget(StackComponent stack, out Vector3 target, out float reach, out string goal);
}
