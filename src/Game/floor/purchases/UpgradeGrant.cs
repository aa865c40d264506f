using Brannoc;

/// <summary>
/// The way a level of an upgrade is granted, whether bought with money, with a video or given as a reward: the
/// level step, for a purchase its event and the payment, then every level written through
/// <see cref="UpgradeSystem.SaveUpgrades"/>; all of it reaches the saved record in one save, so a payment is never
/// saved without the level it bought.
/// </summary>
/// <remarks>
/// A milestone's free level is the exception: it can come while the saved levels are still being applied, so it
/// writes only its own upgrade's level (<see cref="UpgradeSystem.SaveGrantedLevel"/>) and lowers no other.
/// </remarks>
public static class UpgradeGrant
{
    /// <summary>
    /// One level of <paramref name="upgrade"/>. A purchase raises <see cref="UpgradeComponent.OnPurchased"/> and
    /// pays <paramref name="cost"/> from the money counter (a cost of 0 still tells the counter's listeners, which
    /// refreshes every price); a reward does neither.
    /// </summary>
    public static void Grant(UpgradeComponent upgrade, bool isPurchase, int cost)
    {
        using var batch = Bootstrap.BatchSaves();
        upgrade.ProgressUpgrade(false);
        if (isPurchase)
        {
            upgrade.DispatchPurchase();
            ItemsSystem.i?.AddItem(ItemType.Salary, -cost);
        }
        Bootstrap.GetSystem<UpgradeSystem>().SaveUpgrades();
    }
}
