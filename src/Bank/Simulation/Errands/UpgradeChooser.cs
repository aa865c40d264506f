using System.Numerics;

namespace Bank.Simulation;

/// <summary>
/// Picks the upgrade that helps the money coming in most for its price, as a saving player does: a nearly full safe's
/// room most, staff next, the player's capacity while its stack runs full, its speed a little; an upgrade nothing on
/// the floor works by not at all while a stage is left to pay, and security while robberies can get through (unless the bot lets the coming one in, <see cref="RobberyHabit"/>). Upgrades given up are passed over for a while.
/// </summary>
public sealed class UpgradeChooser
{
    /// <summary>How much a nearly full safe's room helps for its price, against the weights below.</summary>
    public const float FullSafeWeight = 4f;

    /// <summary>How much hiring or levelling staff helps for its price.</summary>
    public const float StaffWeight = 2f;

    /// <summary>How much the player's capacity helps for its price while the stack runs full.</summary>
    public const float CapacityWeight = 1.5f;

    /// <summary>How much a level of security helps for its price while the bank is at risk of robberies.</summary>
    public const float SecurityWeight = 1.5f;

    /// <summary>How much the player's speed helps for its price.</summary>
    public const float SpeedWeight = 0.5f;

    /// <summary>A safe's room is worth buying once the safe is filled to this share.</summary>
    public const float SafeFullShare = 0.75f;

    /// <summary>No weight is above this one.</summary>
    private const float HighestWeight = FullSafeWeight;

    /// <summary>Seconds since the stack last ran full during which more capacity is worth buying.</summary>
    private const float CapacityMemorySeconds = 60f;

    private readonly Dictionary<UpgradeComponent, float> skipped = [];

    /// <summary>Passes <paramref name="upgrade"/> over until game second <paramref name="until"/>.</summary>
    public void Skip(UpgradeComponent upgrade, float until) => skipped[upgrade] = until;

    /// <summary>
    /// The upgrade with the lowest price per weight within <paramref name="budget"/> that has a place to buy it, and
    /// that place; null when none. With no stage left to pay (<paramref name="stageLeft"/> 0) every use weighs the same.
    /// </summary>
    public UpgradeComponent? Best(BotFloor floor, int stageLeft, float budget, float stackFullAt, out Vector3 place)
    {
        var now = floor.Now;
        var upgrades = floor.Upgrades;
        var candidates = upgrades.Enabled();
        var mindsSecurity = floor.RobberyHabit.MindsSecurity(floor.Robbery);
        UpgradeComponent? best = null;
        var bestCost = float.MaxValue;
        place = Vector3.Zero;
        for (var i = 0; i < candidates.Count; i++)
        {
            var candidate = candidates[i];
            if (upgrades.IsMaxed(candidate) || skipped.TryGetValue(candidate, out var until) && now < until)
                continue;
            if (!mindsSecurity && candidate.GetTitle() == SecuritySystem.SecurityTitle)
                continue;
            var price = upgrades.Price(candidate);
            // Over the budget, or dearer than the best so far even at the highest weight: not worth weighing.
            if (price > budget || price / HighestWeight >= bestCost)
                continue;
            var weight = stageLeft > 0 ? WeightOf(upgrades, candidate, now - stackFullAt, floor.Robbery.IsBankAtRisk) : 1f;
            if (weight <= 0f || price / weight >= bestCost || !upgrades.TryPlaceOf(candidate, out var at))
                continue;
            best = candidate;
            bestCost = price / weight;
            place = at;
        }
        return best;
    }

    private static float WeightOf(UpgradeCatalog upgrades, UpgradeComponent candidate, float sinceStackFull, bool atRisk) => upgrades.UseOf(candidate) switch
    {
        UpgradeUse.Security => atRisk ? SecurityWeight : 0f,
        UpgradeUse.Safe => upgrades.IsSafeFilledTo(candidate, SafeFullShare) ? FullSafeWeight : 0f,
        UpgradeUse.Staff => StaffWeight,
        UpgradeUse.Player when upgrades.IsPlayerCapacity(candidate) => sinceStackFull < CapacityMemorySeconds ? CapacityWeight : 0f,
        UpgradeUse.Player => SpeedWeight,
        _ => 0f,
    };
}
