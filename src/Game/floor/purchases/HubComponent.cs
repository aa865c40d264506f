using Brannoc;
using Kestle;

/// <summary>
/// A floor patch that offers several upgrades as cards; raises <see cref="ZoneEnter"/> and <see cref="ZoneExit"/>
/// when a collider enters or leaves its trigger.
/// </summary>
public class HubComponent : TriggerZone<HubComponent>
{
    /// <summary>The upgrades offered, in card order.</summary>
    public List<UpgradeComponent> upgradeComponents = [];

    public static ClassEvent<HubComponent> ZoneEnter = new();

    public static ClassEvent<HubComponent> ZoneExit = new();

    /// <summary>True when every upgrade of the hub is at its maximum (an empty hub counts as maxed).</summary>
    public bool IsMaxed()
    {
        foreach (var upgrade in upgradeComponents)
        {
            if (upgrade && !upgrade.IsMaxed())
                return false;
        }
        return true;
    }

    public IReadOnlyList<UpgradeComponent> GetUpgrades() => upgradeComponents;

    protected override ClassEvent<HubComponent> EnterEvent => ZoneEnter;

    protected override ClassEvent<HubComponent> ExitEvent => ZoneExit;
}
