/// <summary>The loan's numbers: the base the safes' upgrades give, and the wait cut down to whole tens.</summary>
public static class LoanDraw
{
    /// <summary>The two upgrade titles whose levels add to the items asked for a kind; none for other kinds.</summary>
    public static (string First, string Second)? UpgradeTitles(ItemType kind) => kind switch
    {
        ItemType.Cash => ("Cash I", "Cash II"),
        ItemType.Gold => ("Gold Bars I", "Gold Bars II"),
        ItemType.Securities => ("Securities I", "Securities II"),
        _ => null,
    };

    /// <summary>The sum of the visible levels of the kind's two upgrades in <paramref name="upgradables"/>; an absent title adds 0.</summary>
    public static int BaseItems(ItemType kind, IReadOnlyDictionary<string, UpgradeComponent> upgradables)
    {
        if (UpgradeTitles(kind) is not { } titles)
            return 0;
        return Level(upgradables, titles.First) + Level(upgradables, titles.Second);
    }

    /// <summary>((<paramref name="drawnWait"/> x <paramref name="returnModifier"/>) / 10) x 10, truncating toward zero.</summary>
    public static int WaitTime(int drawnWait, int returnModifier) => drawnWait * returnModifier / 10 * 10;

    private static int Level(IReadOnlyDictionary<string, UpgradeComponent> upgradables, string title) =>
        upgradables.TryGetValue(title, out var upgrade) && upgrade ? upgrade.GetLevel() : 0;
}
