using Brannoc;
using Kestle;

/// <summary>
/// A floor patch that offers tabs of upgrade rows; raises <see cref="ZoneEnter"/> and <see cref="ZoneExit"/> when a
/// collider enters or leaves its trigger.
/// </summary>
public class ShopComponent : TriggerZone<ShopComponent>
{
    /// <summary>Rows are only made for upgrades whose visible level is at least this.</summary>
    public int minLevelToShow;

    public List<TabData> upgradeTabs = [];

    public static ClassEvent<ShopComponent> ZoneEnter = new();

    public static ClassEvent<ShopComponent> ZoneExit = new();

    public IReadOnlyList<TabData> GetData() => upgradeTabs;

    public int GetMinLevel() => minLevelToShow;

    protected override ClassEvent<ShopComponent> EnterEvent => ZoneEnter;

    protected override ClassEvent<ShopComponent> ExitEvent => ZoneExit;
}
