using Brannoc;
using Kestle;

/// <summary>
/// A floor patch that offers several upgrades as cards; raises <see cref="ZoneEnter"/> and <see cref="ZoneExit"/>
/// when a collider enters or leaves its trigger.
/// </summary>
public class HubComponent : Behaviour
{
    /// <summary>The upgrades offered, in card order.</summary>
    public List<UpgradeComponent> upgradeComponents = [];

    /// <summary>Hubs now enabled.</summary>
    public static readonly ClassWideSet<HubComponent> Hashset = new();

    public static event Action<HubComponent>? ZoneEnter;

    public static event Action<HubComponent>? ZoneExit;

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

    /// <summary>Clears the class-wide events. For tests.</summary>
    internal static void ResetStatics()
    {
        ZoneEnter = null;
        ZoneExit = null;
    }

    protected override void OnEnable() => Hashset.Add(this);

    protected override void OnDisable() => Hashset.Remove(this);

    protected override void OnTriggerEnter(Collider other) => ZoneEnter?.Invoke(this);

    protected override void OnTriggerExit(Collider other) => ZoneExit?.Invoke(this);
}
