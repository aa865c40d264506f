using Brannoc;
using Kestle;

/// <summary>
/// Sells the upgrades of the shop the player stands in, as tabbed rows of the shop panel. A press remembers its row
/// and upgrade before the money test, so a video that follows grants exactly that upgrade. After the player leaves,
/// the shop cannot reopen for <see cref="triggerCooldown"/>; after its exit button it reopens only on a new entry.
/// </summary>
/// <remarks>Main thread only.</remarks>
public class UpgradeShopSystem : UpgradePurchaseSystem<UpgradeShopScreenUI>
{
    /// <summary>Seconds after leaving during which the shop does not reopen.</summary>
    public float triggerCooldown = 0.3f;

    private float nextTrigger;
    private ShopButtonUI? currentButton;
    private UpgradeComponent? currentUpgrade;

#pragma warning disable CS0067, CS0414 // The security system listens; shop purchases save through UpgradeSystem.SaveUpgrades, which raises its own.
    public static ClassEvent OnUpgradesSaved = new();
#pragma warning restore CS0067, CS0414

    /// <summary>The upgrade a pending video would grant.</summary>
    public UpgradeComponent? GetCurrentUpgrade() => currentUpgrade;

    public override void OnInit()
    {
        base.OnInit();
        screen.OnBuyClicked = Purchase;
        screen.OnExitClicked = CloseMenu;
    }

    /// <summary>Closes the panel; the shop reopens only when the player leaves and enters again.</summary>
    public void CloseMenu()
    {
        game.IsUpgradesShopMenuOpen = false;
        screen.HidePanel();
    }

    public void OnZoneEnter(ShopComponent shop)
    {
        if (Time.TimeSinceStart < nextTrigger || game.IsInteracting || game.IsRobberyInProgress)
            return;
        game.IsUpgradesShopMenuOpen = true;
        screen.ShowPanel(shop);
    }

    public void OnZoneExit(ShopComponent shop)
    {
        CloseMenu();
        nextTrigger = Time.TimeSinceStart + triggerCooldown;
    }

    /// <summary>A row's buy press: money when the player can pay, else a video for that row's upgrade.</summary>
    public void Purchase(UpgradeComponent upgrade, ShopButtonUI row)
    {
        if (upgrade.IsMaxed())
            return;
        currentButton = row;
        currentUpgrade = upgrade;
        if (TryBuyWithMoney(upgrade))
            FinishPurchase(upgrade);
    }

    protected override void OnVideoGranted()
    {
        if (currentUpgrade is not { } upgrade)
            return;
        Grant(upgrade, "ad", 0);
        FinishPurchase(upgrade);
    }

    protected override void OnEnable()
    {
        Listen(ShopComponent.ZoneEnter, OnZoneEnter);
        Listen(ShopComponent.ZoneExit, OnZoneExit);
    }

    private void FinishPurchase(UpgradeComponent upgrade)
    {
        CountForMissions(upgrade);
        screen.RebuildContentButtons();
        screen.PanelFeedback(currentButton);
        currentButton = null;
        currentUpgrade = null;
    }

}
