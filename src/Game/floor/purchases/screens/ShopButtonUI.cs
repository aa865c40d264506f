using Kestle;

/// <summary>One row of the upgrade shop: picture, title, subtitle, level bubble and the buy button of one upgrade.</summary>
public class ShopButtonUI : Behaviour
{
    public Image? backgroundImage;

    public Text? titleText;

    /// <summary>The level line, or the information of the upgrade's entity.</summary>
    public Text? subtitleText;

    /// <summary>Shows the visible level.</summary>
    public Text? bubbleText;

    public PurchaseButtonUI? mainButton;

    public UpgradeComponent? upgradeComponent;

    public Image? GetBackgroundImage() => backgroundImage;

    public Text? GetTitleText() => titleText;

    public Text? GetBubbleText() => bubbleText;

    public Text? GetDescriptionText() => subtitleText;

    public PurchaseButtonUI? GetPurchaseButton() => mainButton;

    public UpgradeComponent? GetUpgrade() => upgradeComponent;

    public void SetUpgrade(UpgradeComponent? upgrade) => upgradeComponent = upgrade;
}
