using System.Numerics;

namespace Bank.Simulation;

/// <summary>
/// The money factory's paper as the player meets it: the pile its paper printer fills, and the input its money
/// printer takes paper from. Both are there only while the factory is built.
/// </summary>
public sealed class FactoryView
{
    /// <summary>The paper pile nearest <paramref name="from"/>, and how much paper it holds.</summary>
    public bool TryPaperPile(Vector3 from, out Vector3 at, out int held)
    {
        var nearest = Nearest(from, output: true);
        at = nearest is not null ? nearest.Transform.Position : default;
        held = nearest is not null ? nearest.GetStackCount() : 0;
        return nearest is not null;
    }

    /// <summary>The paper input nearest <paramref name="from"/>, and whether it has room.</summary>
    public bool TryPaperInput(Vector3 from, out Vector3 at, out bool hasSpace)
    {
        var nearest = Nearest(from, output: false);
        at = nearest is not null ? nearest.Transform.Position : default;
        hasSpace = nearest is not null && nearest.HasSpace();
        return nearest is not null;
    }

    private static StockpileComponent? Nearest(Vector3 from, bool output)
    {
        StockpileComponent? nearest = null;
        var best = float.MaxValue;
        var machines = MachineryComponent.Hashset.Members;
        for (var machineAt = 0; machineAt < machines.Count; machineAt++)
        {
            var machine = machines[machineAt];
            var stockpiles = output ? machine.outputStockpiles : machine.inputStockpiles;
            for (var i = 0; i < stockpiles.Count; i++)
            {
                var stockpile = stockpiles[i];
                if (!stockpile || stockpile.itemType != ItemType.PrintingPaper || !stockpile.GameObject.ActiveInHierarchy)
                    continue;
                var distance = Vector3.DistanceSquared(from, stockpile.Transform.Position);
                if (distance < best)
                {
                    nearest = stockpile;
                    best = distance;
                }
            }
        }
        return nearest;
    }
}
