/// <summary>One tab of an upgrade shop: its caption key and its upgrades in row order.</summary>
[Serializable]
public class TabData
{
    /// <summary>Localization key of the tab caption.</summary>
    public string Name = "";

    public List<UpgradeComponent> Upgrades = [];
}
