using Brannoc;
using Kestle;

/// <summary>
/// A money milestone: once the money balance reaches <see cref="requiredAmount"/>, <see cref="successUpgrade"/>
/// rises for free, one level per money change, up to its maximum. No money is taken.
/// </summary>
/// <remarks>Saves the level it gives with the record (<see cref="UpgradeSystem.SaveGrantedLevel"/>). Main thread only.</remarks>
public class ReqMoneyComponent : Behaviour
{
    public int requiredAmount;

    public UpgradeComponent? successUpgrade;

    /// <summary>Shows the money toward the milestone; optional.</summary>
    public ReqMoneyLabelUI? reqMoneyLabelUI;

    /// <summary>Updates the label, then raises <see cref="successUpgrade"/> one level when the money suffices.</summary>
    public void AttempUnlock()
    {
        UpdateLabel(true);
        var items = ItemsSystem.i;
        if (items is null || !items.HasItemAmount(ItemType.Salary, requiredAmount) || !successUpgrade || successUpgrade!.IsMaxed())
            return;
        SdkSystem.i?.SendEvent(successUpgrade, "milestone");
        successUpgrade.ProgressUpgrade(false);
        UpgradeSystem.SaveGrantedLevel(successUpgrade);
    }

    public void UpdateLabel(bool useEffects)
    {
        if (reqMoneyLabelUI)
            reqMoneyLabelUI!.SetText(ItemsSystem.i?.GetItemAmount(ItemType.Salary) ?? 0, requiredAmount, useEffects);
    }

    protected override void Start()
    {
        ListenUntilDestroyed(ItemsSystem.OnItemAdded, AttempUnlock);
        AttempUnlock();
    }

}
