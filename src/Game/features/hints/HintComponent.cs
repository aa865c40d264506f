using Brannoc;
using Kestle;

/// <summary>
/// A place of the bank that offers upgrades: its bubble shows while the money covers one of the listed (switched-on)
/// upgrades, unless the last listed upgrade is maxed or has reached the hide level.
/// </summary>
public sealed class HintComponent : Behaviour
{
    public bool useHideLevel;
    public int hideLevel;
    public string hintIcon = "";
    public List<UpgradeComponent> upgradeComponents = [];

    private HintPanelUI? hintPanelUI;
    private bool initialized;

    /// <summary>The enabled sources.</summary>
    public static readonly ClassWideSet<HintComponent> Hashset = new();

    /// <summary>A source became active in the scene for the first time.</summary>
    public static ClassEvent<HintComponent> OnInitialized = new();

    public HintPanelUI? GetHintPanel() => hintPanelUI;

    /// <summary>The source has a bubble that is not destroyed.</summary>
    public bool HasLiveBubble() => hintPanelUI;

    public void SetHintPanel(HintPanelUI bubble)
    {
        hintPanelUI = bubble;
        bubble.SetIcon(hintIcon);
    }

    /// <summary>One listed upgrade whose own object is switched on costs no more than the money.</summary>
    public bool CanShowHint()
    {
        if (ItemsSystem.i is not { } items)
            return false;
        foreach (var upgrade in upgradeComponents)
        {
            if (upgrade && upgrade.GameObject.ActiveSelf && items.HasItemAmount(ItemType.Salary, upgrade.GetPrice()))
                return true;
        }
        return false;
    }

    /// <summary>Each listed upgrade overwrites the answer: only the last one decides (maxed, or at the hide level).</summary>
    public bool ShouldHide()
    {
        var hide = false;
        foreach (var upgrade in upgradeComponents)
        {
            if (upgrade)
                hide = upgrade.IsMaxed() || (useHideLevel && upgrade.GetLevel() >= hideLevel);
        }
        return hide;
    }

    public void ShowHint(bool show)
    {
        if (hintPanelUI is not { } bubble || !bubble)
            return;
        if (show)
            bubble.Show();
        else
            bubble.Hide();
    }

    protected override void OnEnable()
    {
        Hashset.Add(this);
        if (initialized)
            return;
        initialized = true;
        OnInitialized.Invoke(this);
    }

    protected override void OnDisable() => Hashset.Remove(this);
}
