using Brannoc;

/// <summary>
/// The raw levels of the scene's upgrades as the saved record keeps them: every upgrade reports to it while it is
/// enabled, and it writes their levels into <see cref="PlayerData.UpgradeData"/> by unique id. Upgrades of inactive
/// scene parts do not report, so their slots keep what they held. Main thread only.
/// </summary>
public static class UpgradeLevels
{
    private static readonly ClassWideSet<UpgradeComponent> live = [];

    /// <summary>The enabled upgrades of the scene.</summary>
    public static IReadOnlyCollection<UpgradeComponent> Live => live;

    /// <summary>Writes the raw level of every live upgrade with a unique id into <paramref name="levels"/>, growing a short list.</summary>
    public static void WriteInto(List<int> levels)
    {
        foreach (var upgrade in live)
        {
            var id = upgrade.GetUniqueID();
            if (id < 0)
                continue;
            GrowTo(levels, id);
            levels[id] = upgrade.GetRealLevel();
        }
    }

    /// <summary>
    /// Writes the raw level of <paramref name="upgrade"/> alone into <paramref name="levels"/>, never lowering its
    /// slot: the other upgrades may still be on their way to their saved levels (a level given while saved levels are
    /// applied), and in play levels only rise.
    /// </summary>
    public static void WriteOne(UpgradeComponent upgrade, List<int> levels)
    {
        var id = upgrade.GetUniqueID();
        if (id < 0)
            return;
        GrowTo(levels, id);
        levels[id] = Math.Max(levels[id], upgrade.GetRealLevel());
    }

    // A record from before the list was padded may lack the slot; grow it rather than fail the save.
    private static void GrowTo(List<int> levels, int id)
    {
        while (levels.Count <= id)
            levels.Add(0);
    }

    /// <summary>The sum of the live upgrades' visible levels.</summary>
    public static int SumOfVisibleLevels()
    {
        var sum = 0;
        foreach (var upgrade in live)
            sum += upgrade.GetLevel();
        return sum;
    }

    internal static void Report(UpgradeComponent upgrade, bool isLive)
    {
        if (isLive)
            live.Add(upgrade);
        else
            live.Remove(upgrade);
    }
}
