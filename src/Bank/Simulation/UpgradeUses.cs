/*
 * Classifies an upgrade by searching for what refers to it, player first, then safes, then staff
 * and machines, so the first match wins and an upgrade nothing refers to is None.
 */
using Kestle;

namespace Bank.Simulation;

/// <summary>Tells an upgrade's use from what on the floor it drives.</summary>
public static class UpgradeUses
{
    public static UpgradeUse Of(UpgradeComponent upgrade, BankComponent? bank)
    {
        // With a null bank this test is skipped, so a player upgrade falls through to the later
        // ones.
        if (bank is not null && (bank.GetPlayerSpeed() == upgrade || bank.GetPlayerCapacity() == upgrade))
            return UpgradeUse.Player;
        if (SafeOf(upgrade) is not null)
            return UpgradeUse.Safe;
        // Inactive children count too, so staff still switched off already mark the upgrade as
        // Staff.
        if (upgrade.GetComponentInChildren<StaffComponent>(includeInactive: true) is not null || DrivesAMachine(upgrade))
            return UpgradeUse.Staff;
        return UpgradeUse.None;
    }

    /// <summary>The safe whose room <paramref name="upgrade"/> sets, or null.</summary>
    public static StorageComponent? SafeOf(UpgradeComponent upgrade)
    {
        foreach (var safe in StorageComponent.Hashset)
        {
            if (safe.GetUpgrade() == upgrade)
                return safe;
        }
        return null;
    }

    private static bool DrivesAMachine(UpgradeComponent upgrade)
    {
        foreach (var machine in EngineObject.FindObjectsByType<MachineryComponent>())
        {
            if (machine.speedUpgrade == upgrade || machine.capacityUpgrade == upgrade)
                return true;
        }
        return false;
    }
}
