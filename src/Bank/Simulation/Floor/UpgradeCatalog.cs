using System.Numerics;
using Kestle;

namespace Bank.Simulation;

/// <summary>
/// The upgrades on the floor as a player reads them: what each costs, whether it can still be bought, where (its zone,
/// or a shop or hub that offers it) and what it does for the money coming in. Upgrades are handles: the bot passes
/// them back here and to the screen, never reads them itself.
/// </summary>
public sealed class UpgradeCatalog(ProgressView progress)
{
    private readonly SceneOrderedView<UpgradeComponent> upgrades = new(UpgradeComponent.Hashset);
    private readonly SceneOrderedView<ShopComponent> shops = new(ShopComponent.Hashset);
    private readonly SceneOrderedView<HubComponent> hubs = new(HubComponent.Hashset);

    /// <summary>The upgrades now enabled on the floor, in scene order (the list is the catalog's own).</summary>
    public IReadOnlyList<UpgradeComponent> Enabled() => upgrades.Members();

    /// <summary>Changes whenever <see cref="Enabled"/> gave a list with other members than before.</summary>
    public int EnabledChanges => upgrades.Changes;

    public int Price(UpgradeComponent upgrade) => upgrade.GetPrice();

    public bool IsMaxed(UpgradeComponent upgrade) => upgrade.IsMaxed();

    public string Title(UpgradeComponent upgrade) => upgrade.GetTitle();

    /// <summary>True while <paramref name="upgrade"/> is on the floor, not maxed and within <paramref name="money"/>.</summary>
    public bool IsBuyable(UpgradeComponent upgrade, int money) =>
        upgrade && !upgrade.IsMaxed() && upgrade.GetPrice() <= money && upgrade.GameObject.ActiveInHierarchy;

    /// <summary>True when <paramref name="upgrade"/> sets the player's carrying capacity in the loaded bank.</summary>
    public bool IsPlayerCapacity(UpgradeComponent upgrade) =>
        progress.BankComponent is { } bank && upgrade == bank.GetPlayerCapacity();

    /// <summary>What <paramref name="upgrade"/> drives on the floor.</summary>
    public UpgradeUse UseOf(UpgradeComponent upgrade)
    {
        if (progress.BankComponent is { } bank && (bank.GetPlayerSpeed() == upgrade || bank.GetPlayerCapacity() == upgrade))
            return UpgradeUse.Player;
        if (SafeOf(upgrade) is not null)
            return UpgradeUse.Safe;
        if (upgrade.GetTitle() == SecuritySystem.SecurityTitle)
            return UpgradeUse.Security;
        if (upgrade.GetComponentInChildren<StaffComponent>(includeInactive: true) is not null || DrivesAMachine(upgrade))
            return UpgradeUse.Staff;
        return UpgradeUse.None;
    }

    /// <summary>True when the safe whose room <paramref name="upgrade"/> sets is filled to at least <paramref name="share"/>.</summary>
    public bool IsSafeFilledTo(UpgradeComponent upgrade, float share) =>
        SafeOf(upgrade) is { } safe && safe.GetAmount() >= safe.GetCapacity() * share;

    /// <summary>Where the player buys <paramref name="upgrade"/>: the middle of its zone, or of a shop or hub that offers it.</summary>
    public bool TryPlaceOf(UpgradeComponent upgrade, out Vector3 place)
    {
        place = default;
        if (upgrade.GetZone() is { } zone && zone && zone.GameObject.ActiveInHierarchy)
        {
            place = ZoneCentre(zone.Transform);
            return true;
        }
        var shopList = shops.Members();
        for (var s = 0; s < shopList.Count; s++)
        {
            var shop = shopList[s];
            var tabs = shop.upgradeTabs;
            for (var i = 0; i < tabs.Count; i++)
            {
                if (tabs[i].Upgrades.Contains(upgrade) && upgrade.GetLevel() >= shop.GetMinLevel())
                {
                    place = ZoneCentre(shop.Transform);
                    return true;
                }
            }
        }
        var hubList = hubs.Members();
        for (var h = 0; h < hubList.Count; h++)
        {
            if (hubList[h].upgradeComponents.Contains(upgrade))
            {
                place = ZoneCentre(hubList[h].Transform);
                return true;
            }
        }
        return false;
    }

    private static StorageComponent? SafeOf(UpgradeComponent upgrade)
    {
        var safes = StorageComponent.Hashset.Members;
        for (var safeAt = 0; safeAt < safes.Count; safeAt++)
        {
            var safe = safes[safeAt];
            if (safe.GetUpgrade() == upgrade)
                return safe;
        }
        return null;
    }

    private static bool DrivesAMachine(UpgradeComponent upgrade)
    {
        var machines = MachineryComponent.Hashset.Members;
        for (var machineAt = 0; machineAt < machines.Count; machineAt++)
        {
            var machine = machines[machineAt];
            if (machine.speedUpgrade == upgrade || machine.capacityUpgrade == upgrade)
                return true;
        }
        return false;
    }

    private static Vector3 ZoneCentre(Transform zone) =>
        zone.GetComponent<BoxCollider>() is { } box ? box.Bounds.Center with { Y = 0f } : zone.Position;
}
