using Brannoc;
using Kestle;

namespace Bank.Simulation;

/// <summary>What is on screen for the bot to tap: the buy button of an upgrade, wherever its panel shows it.</summary>
public sealed class ScreenView
{
    /// <summary>The button that buys <paramref name="upgrade"/> on a panel shown now (a zone's, a hub's card, a shop's row), or null.</summary>
    public Button? BuyButtonFor(UpgradeComponent upgrade) => PurchaseButtonFor(upgrade)?.GetButton();

    private static PurchaseButtonUI? PurchaseButtonFor(UpgradeComponent target)
    {
        var single = UIManager.GetUIScreen<UpgradesScreenUI>();
        if (single.GetCurrentUpgrade() == target && single.IsPanelShown())
            return single.purchaseButtonUI;
        var cards = UIManager.GetUIScreen<UpgradeHubScreenUI>().GetCards();
        for (var i = 0; i < cards.Count; i++)
        {
            if (cards[i] is { } card && card && card.GetUpgradeComponent() == target && card.GameObject.ActiveInHierarchy)
                return card.GetPurchaseButton();
        }
        var shop = UIManager.GetUIScreen<UpgradeShopScreenUI>();
        if (shop.GetActiveTab() is { } tab)
        {
            var rows = shop.GetRows(tab);
            for (var i = 0; i < rows.Count; i++)
            {
                if (rows[i] is { } row && row && row.GetUpgrade() == target && row.GameObject.ActiveInHierarchy)
                    return row.GetPurchaseButton();
            }
        }
        return null;
    }
}
