/*
 * Drives the upgrade shop the way a player does: a shop's zone is entered and left by direct
 * calls, buttons on the shop screen are pressed, and game time is moved on by hand. StartShop has
 * to run first in a test, because the system and the shop object exist only after it. Tabs and the
 * minimum level are set on the shop before the zone is entered, since entering is what builds the
 * tabs and rows. The results are then read from the shared game state, the screen's tabs and rows,
 * and the mission signal.
 */
using Brannoc;
using Game.Tests.Floor.Support;
using Kestle;

namespace Game.Tests.Floor.Purchases;

public sealed class UpgradeShopSystemTests : BankFloorTest
{
    private UpgradeShopSystem System => Bootstrap.GetSystem<UpgradeShopSystem>();

    /// <summary>
    /// Starts both systems, as the shop sells through the upgrade system. System is looked up in
    /// the Bootstrap at each use, so it can be given its advert name only once StartBank has run.
    /// </summary>
    private ShopComponent StartShop()
    {
        StartBank(typeof(UpgradeSystem), typeof(UpgradeShopSystem));
        System.advertName = "RV_Shop";
        var shop = new GameObject("Shop").AddComponent<ShopComponent>();
        return shop;
    }

    [Fact]
    public void LeavingBlocksReopeningFor0Point3SecondsButTheExitButtonOnlyNeedsANewEntry()
    {
        var shop = StartShop();
        shop.upgradeTabs = [new TabData { Name = "Player", Upgrades = [MakeUpgrade("Speed", withZone: false)] }];
        System.OnZoneEnter(shop);
        Assert.True(Game.IsUpgradesShopMenuOpen);

        // The block is timed from the exit: an entry after 0.2 seconds is refused, and one after
        // 0.2 + 0.15 = 0.35 seconds opens the menu again.
        System.OnZoneExit(shop);
        Seconds(0.2f);
        System.OnZoneEnter(shop);
        Assert.False(Game.IsUpgradesShopMenuOpen);
        Seconds(0.15f);
        System.OnZoneEnter(shop);
        Assert.True(Game.IsUpgradesShopMenuOpen);

        // No time passes between this press and the next entry, so the 0.3 second block must come
        // from leaving the zone and not from closing the menu.
        Screens.Shop.exitButton!.Press();
        Assert.False(Game.IsUpgradesShopMenuOpen);
        System.OnZoneEnter(shop);
        Assert.True(Game.IsUpgradesShopMenuOpen);
    }

    [Fact]
    public void TabsStandInReverseOrderAndTheFirstStandingOneOpens()
    {
        var shop = StartShop();
        shop.upgradeTabs =
        [
            new TabData { Name = "A", Upgrades = [MakeUpgrade("Speed", withZone: false)] },
            new TabData { Name = "B", Upgrades = [MakeUpgrade("Capacity", withZone: false)] },
            new TabData { Name = "C", Upgrades = [MakeUpgrade("Security", withZone: false), MakeUpgrade("Worker 1", withZone: false)] },
        ];

        System.OnZoneEnter(shop);

        // Index 0 is the tab configured last, C, and index 2 is the one configured first, A.
        var tabs = Screens.Shop.GetTabs().ToList();
        Assert.Equal(["C", "B", "A"], tabs.Select(tab => tab.GetComponentInChildren<Text>()!.Value));
        Assert.Same(tabs[0], Screens.Shop.GetActiveTab());
        Assert.Equal("tab-on", tabs[0].GetComponent<Image>()!.Sprite);
        Assert.Equal("tab-off", tabs[2].GetComponent<Image>()!.Sprite);
        Assert.All(Screens.Shop.GetRows(tabs[0]), row => Assert.True(row.GameObject.ActiveSelf));
        Assert.All(Screens.Shop.GetRows(tabs[2]), row => Assert.False(row.GameObject.ActiveSelf));

        // Pressing A must both show its rows and hide those of C, so that two tabs never show rows
        // together.
        tabs[2].GetComponent<Button>()!.Press();
        Assert.True(Screens.Shop.GetRows(tabs[2])[0].GameObject.ActiveSelf);
        Assert.False(Screens.Shop.GetRows(tabs[0])[0].GameObject.ActiveSelf);
    }

    [Fact]
    public void RowsAreMadeOnlyForUpgradesAtTheShopsMinimumLevel()
    {
        var shop = StartShop();
        var low = MakeUpgrade("Security", startingLevel: 0, withZone: false);
        var high = MakeUpgrade("Speed", startingLevel: 2, withZone: false);
        shop.upgradeTabs = [new TabData { Name = "Player", Upgrades = [low, high] }];
        shop.minLevelToShow = 1;

        System.OnZoneEnter(shop);

        // With a minimum of 1, the upgrade at level 0 gets no row while the one at level 2 does.
        var row = Assert.Single(Screens.Shop.GetRows(Screens.Shop.GetActiveTab()!));
        Assert.Same(high, row.GetUpgrade());
        Assert.Equal("ui.misc.level 2", row.GetDescriptionText()!.Value);
        Assert.Equal("2", row.GetBubbleText()!.Value);
    }

    [Fact]
    public void AShopPurchaseWithMoneyOrVideoCountsForAMission()
    {
        var shop = StartShop();
        var speed = MakeUpgrade("Speed", withZone: false, type: MissionType.UpgradeSpeed);
        shop.upgradeTabs = [new TabData { Name = "Player", Upgrades = [speed] }];
        System.OnZoneEnter(shop);
        var row = Screens.Shop.GetRows(Screens.Shop.GetActiveTab()!)[0];
        // The level the row shows when the mission hears of the purchase: a money purchase counts after the rows are
        // rebuilt, a video's before.
        var missions = new List<(MissionType, string)>();
        GameSignals.Hub.Get<MissionEvent>().AddListener((type, _) => missions.Add((type, row.GetBubbleText()!.Value)));
        // 100 pays for exactly one level, so the second press finds no money and goes to the video
        // instead.
        SetMoney(100);
        Ads.Ready = true;
        var button = row.GetPurchaseButton()!;

        button.GetButton()!.Press();
        // The wait outlasts the 0.3 seconds in which a button ignores a second press.
        Seconds(0.35f);
        button.GetButton()!.Press();
        Ads.Succeed();

        // From level 1, the money purchase leads to 2 and the video to 3. The video's signal still
        // reads "2" because its row has not been rebuilt by then.
        Assert.Equal(3, speed.GetLevel());
        Assert.Equal(0, Money);
        Assert.Equal([(MissionType.UpgradeSpeed, "2"), (MissionType.UpgradeSpeed, "2")], missions);
    }
}
