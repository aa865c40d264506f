using Brannoc;
using Kestle;

/// <summary>
/// A floor patch that offers tabs of upgrade rows; raises <see cref="ZoneEnter"/> and <see cref="ZoneExit"/> when a
/// collider enters or leaves its trigger.
/// </summary>
public class ShopComponent : Behaviour
{
    /// <summary>Rows are only made for upgrades whose visible level is at least this.</summary>
    public int minLevelToShow;

    public List<TabData> upgradeTabs = [];

    /// <summary>Shops now enabled.</summary>
    public static readonly ClassWideSet<ShopComponent> Hashset = new();

    public static event Action<ShopComponent>? ZoneEnter;

    public static event Action<ShopComponent>? ZoneExit;

    public IReadOnlyList<TabData> GetData() => upgradeTabs;

    public int GetMinLevel() => minLevelToShow;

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
