using Brannoc;
using Kestle;

/// <summary>
/// The floor zone in which the player buys an upgrade; a child of the upgrade's object. Its object is hidden once
/// the upgrade reaches its maximum level. Raises <see cref="UpgradeZoneEnter"/> and <see cref="UpgradeZoneExit"/>
/// with its upgrade when a collider enters or leaves its trigger (the scene's layers let only the player reach it).
/// </summary>
public class UpgradezoneComponent : Behaviour
{
    /// <summary>The upgrade the zone sells.</summary>
    public UpgradeComponent? upgradeComponent;

    public static ClassEvent<UpgradeComponent> UpgradeZoneEnter = new();

    public static ClassEvent<UpgradeComponent> UpgradeZoneExit = new();

    public UpgradeComponent? GetUpgrade() => upgradeComponent;

    protected override void OnTriggerEnter(Collider other)
    {
        if (upgradeComponent)
            UpgradeZoneEnter.Invoke(upgradeComponent!);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (upgradeComponent)
            UpgradeZoneExit.Invoke(upgradeComponent!);
    }
}
