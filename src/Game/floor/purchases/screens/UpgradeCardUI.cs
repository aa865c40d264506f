using Kestle;

/// <summary>One card of a hub panel: icon, name, visible level and the buy button of one upgrade.</summary>
public class UpgradeCardUI : Behaviour
{
    public Image? iconImage;

    public Text? nameText;

    /// <summary>Shows the visible level.</summary>
    public Text? numberText;

    public PurchaseButtonUI? purchaseButton;

    public UpgradeComponent? upgradeComponent;

    public Image? GetIcon() => iconImage;

    public Text? GetName() => nameText;

    public Text? GetNumber() => numberText;

    public PurchaseButtonUI? GetPurchaseButton() => purchaseButton;

    public UpgradeComponent? GetUpgradeComponent() => upgradeComponent;

    public void SetUpgradeComponent(UpgradeComponent? upgrade) => upgradeComponent = upgrade;
}
