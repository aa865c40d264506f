using Brannoc;
using Kestle;

/// <summary>
/// Sells the upgrades of the hub the player stands in, as cards of the hub panel. A press remembers its card and
/// upgrade before the money test, so a video that follows grants exactly the pressed card's upgrade. Hub purchases
/// count for no mission.
/// </summary>
/// <remarks>Entries are ignored while the player interacts or a robbery runs. Main thread only.</remarks>
public class UpgradeHubSystem : UpgradePurchaseSystem<UpgradeHubScreenUI>
{
    private HubComponent? currentHub;
    private UpgradeCardUI? currentCard;
    private UpgradeComponent? currentUpgrade;

#pragma warning disable CS0067, CS0414 // The security system listens; hub purchases save through UpgradeSystem.SaveUpgrades, which raises its own.
    public static ClassEvent OnUpgradesSaved = new();
#pragma warning restore CS0067, CS0414

    public HubComponent? GetCurrentHub() => currentHub;

    /// <summary>The upgrade a pending video would grant.</summary>
    public UpgradeComponent? GetCurrentUpgrade() => currentUpgrade;

    public override void OnInit()
    {
        base.OnInit();
        screen.UpgradeAction = Purchase;
    }

    public void CloseWindow()
    {
        currentHub = null;
        game.IsUpgradesHubMenuOpen = false;
        screen.HidePanel();
    }

    public void OnZoneEnter(HubComponent hub)
    {
        if (game.IsInteracting || game.IsRobberyInProgress)
            return;
        currentHub = hub;
        game.IsUpgradesHubMenuOpen = true;
        screen.ShowPanel(hub);
    }

    public void OnZoneExit(HubComponent hub) => CloseWindow();

    /// <summary>A card's buy press: money when the player can pay, else a video for that card's upgrade.</summary>
    public void Purchase(UpgradeComponent upgrade, UpgradeCardUI card)
    {
        if (upgrade.IsMaxed())
            return;
        currentCard = card;
        currentUpgrade = upgrade;
        if (TryBuyWithMoney(upgrade))
            FinishPurchase();
    }

    protected override void OnVideoGranted()
    {
        if (currentUpgrade is not { } upgrade)
            return;
        Grant(upgrade, "ad", 0);
        FinishPurchase();
    }

    protected override void OnEnable()
    {
        Listen(HubComponent.ZoneEnter, OnZoneEnter);
        Listen(HubComponent.ZoneExit, OnZoneExit);
    }

    private void FinishPurchase()
    {
        screen.RebuildUpgradeCards();
        screen.PanelFeedback(currentCard);
        currentCard = null;
        currentUpgrade = null;
    }

}
