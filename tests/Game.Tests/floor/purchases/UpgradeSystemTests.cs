/*
 * Checks what one purchase does to the level, the money, the saved record, the analytics event,
 * the missions and the panel. A test calls Start, makes an upgrade, and selects it by entering its
 * zone; Purchase then acts on that selected upgrade. Enough money buys the level at once, while
 * too little may lead to a video whose success grants it later. Other tests cover when a zone is
 * ignored, which levels a save writes, and how a real trigger collider leads to the same enter and
 * exit handling.
 */
using Game.Tests.Floor.Support;
using Kestle;

namespace Game.Tests.Floor.Purchases;

public sealed class UpgradeSystemTests : BankFloorTest
{
    /// <summary>
    /// Filled by the listener that Start adds. xUnit makes a new instance of the class for each
    /// test, so the list starts empty every time.
    /// </summary>
    private readonly List<(MissionType Type, int Amount)> missions = [];

    private UpgradeSystem System => Brannoc.Bootstrap.GetSystem<UpgradeSystem>();

    /// <summary>
    /// Has to run before System is used, since StartBank is what puts the upgrade system into the
    /// Bootstrap.
    /// </summary>
    private void Start()
    {
        FakeAnalytics.Start();
        StartBank(typeof(UpgradeSystem), typeof(ProgressionSystem));
        System.advertName = "RV_Upgrade";
        Brannoc.GameSignals.Hub.Get<MissionEvent>().AddListener((type, amount) => missions.Add((type, amount)));
    }

    [Fact]
    public void MoneyEqualToThePriceBuysTheLevelLeavesZeroAndSavesIt()
    {
        Start();
        var upgrade = MakeUpgrade("Cash I", uniqueId: 2, type: MissionType.Money);
        var purchased = new List<UpgradeComponent>();
        UpgradeComponent.OnPurchased += purchased.Add;
        // Exactly the price of the first purchase, so the check for enough money must accept
        // equality.
        SetMoney(100);
        System.OnZoneEnter(upgrade);

        System.Purchase();

        Assert.Equal(2, upgrade.GetLevel());
        Assert.Equal(0, Money);
        Assert.Equal([upgrade], purchased);
        Assert.Equal([(MissionType.Money, 1)], missions);
        // The unique id is the index into UpgradeData. An id of 2 makes the list grow to three
        // entries, and the two slots that no upgrade owns are filled with 0.
        Assert.Equal(2, Player.UpgradeData[2]);
        Assert.Contains("\"UpgradeData\":[0,0,2]", SavedText(), StringComparison.Ordinal);
    }

    /// <summary>
    /// Every text the preference store holds under the save key during a purchase is one the background writer may
    /// put on disk: none may carry the payment without the level it bought, for money or a video alike.
    /// </summary>
    [Theory]
    [InlineData(100)]
    [InlineData(0)]
    public void APurchaseReachesTheSavedRecordAsOneSaveWithThePaymentAndTheLevel(int money)
    {
        Start();
        var upgrade = MakeUpgrade("Cash I", uniqueId: 2);
        SetMoney(money);
        System.OnZoneEnter(upgrade);
        Ads.Ready = true;
        var saved = new List<string>();
        // Takes a copy of the stored text at each save, so a save made halfway through the
        // purchase would show up as a second entry.
        Brannoc.Bootstrap.OnSaveEvent += () => saved.Add(SavedText());

        System.Purchase();
        // Without money the purchase only asks for the video; the level and the save come when the
        // video succeeds.
        if (money == 0)
            Ads.Succeed();

        var text = Assert.Single(saved);
        Assert.Contains("\"UpgradeData\":[0,0,2]", text, StringComparison.Ordinal);
        // The list must start with 0 in both runs: 100 less the price of 100, or the 0 that a
        // video leaves as it was.
        Assert.Contains("\"ItemData\":[0,", text, StringComparison.Ordinal);
    }

    /// <summary>Guards the order of the purchase: an event sent after the level step would name the next level and its price.</summary>
    [Fact]
    public void TheUpgradeEventCarriesTheLevelBoughtAndThePricePaid()
    {
        Start();
        var upgrade = MakeUpgrade("Cash I");
        SetMoney(500);
        System.OnZoneEnter(upgrade);

        System.Purchase();

        var (name, parameters) = Assert.Single(FakeAnalytics.Events, e => e.Name == "upgrade");
        // The name is the title in lower case with its space turned into an underscore, followed
        // by the level reached: "Cash I" going from 1 to 2 gives cash_i_lvl2.
        Assert.Equal("cash_i_lvl2", parameters["upgrade_name"]);
        Assert.Equal("money", parameters["upgrade_currency"]);
        Assert.Equal("100", parameters["upgrade_cost"]);
        Assert.Equal("upgrade", name);
    }

    [Fact]
    public void BuyingTheLastLevelHidesTheZoneAndClosesThePanelInOnePress()
    {
        Start();
        // One step leads from level 0 to the maximum of 1, so this single purchase must also do
        // the closing work: hide the zone, close the menu and drop the selection.
        var upgrade = MakeUpgrade("Loans Department", startingLevel: 0, maxLevel: 1);
        SetMoney(1000);
        System.OnZoneEnter(upgrade);
        Assert.True(Game.IsUpgradesMenuOpen);

        System.Purchase();

        Assert.True(upgrade.IsMaxed());
        Assert.False(upgrade.GetZone()!.GameObject.ActiveSelf);
        Assert.False(Game.IsUpgradesMenuOpen);
        Assert.Null(System.GetSelectedUpgrade());
    }

    [Fact]
    public void WithoutMoneyAVideoGrantsOneFreeLevelAndOnlyForItsOwnPlacement()
    {
        Start();
        var upgrade = MakeUpgrade("Cash I");
        // 60 is below the price of 100, so the purchase turns to the video. The money must still
        // be 60 at the end, since a video takes no part payment.
        SetMoney(60);
        Ads.Ready = true;
        System.OnZoneEnter(upgrade);

        System.Purchase();
        Assert.Equal(["RV_Upgrade"], Ads.Shown);
        // Showing the video grants nothing yet; the level waits for its success.
        Assert.Equal(1, upgrade.GetLevel());

        // A success reported under another placement belongs to some other offer and must leave
        // the level at 1. Once the placement matches again, the same report grants the level.
        Game.AdvertPlacement = "RV_Other";
        Ads.Succeed();
        Assert.Equal(1, upgrade.GetLevel());

        Game.AdvertPlacement = "RV_Upgrade";
        Ads.Succeed();
        Assert.Equal(2, upgrade.GetLevel());
        Assert.Equal(60, Money);
        Assert.Equal(2, Player.UpgradeData[0]);
        var (_, parameters) = Assert.Single(FakeAnalytics.Events, e => e.Name == "upgrade");
        Assert.Equal("ad", parameters["upgrade_currency"]);
        // A level gained by video has no price, so the parameter is left out altogether and not
        // sent as 0.
        Assert.False(parameters.ContainsKey("upgrade_cost"));
    }

    [Fact]
    public void WithTheNoVideoOptionBoughtNoVideoIsAskedFor()
    {
        Start();
        Player.IsNoRvsEnabled = true;
        // A video is ready and there is no money to pay with, so the bought option is the only
        // thing that keeps the video from being shown.
        Ads.Ready = true;
        var upgrade = MakeUpgrade("Cash I");
        System.OnZoneEnter(upgrade);

        System.Purchase();

        Assert.Empty(Ads.Shown);
        Assert.Equal(1, upgrade.GetLevel());
    }

    [Fact]
    public void AZoneIsIgnoredWhileThePlayerInteractsOrARobberyRuns()
    {
        Start();
        var upgrade = MakeUpgrade("Cash I");
        Game.IsInteracting = true;
        System.OnZoneEnter(upgrade);
        // Cleared so that the second entry is held back by the robbery alone. One check at the end
        // covers both entries, because nothing in between would close a panel that the first had
        // opened.
        Game.IsInteracting = false;
        Game.IsRobberyInProgress = true;
        System.OnZoneEnter(upgrade);

        Assert.False(Game.IsUpgradesMenuOpen);
        Assert.Null(System.GetSelectedUpgrade());
    }

    [Fact]
    public void SavingWritesOnlyActiveUpgradesAndKeepsTheOtherSlots()
    {
        Start();
        // Slot 1 holds 7 while its inactive upgrade stands at level 4, so a save that wrote
        // inactive upgrades would show 4 there. Slot 2 has no upgrade here and must keep its 0,
        // which also means the list may not be cut short.
        Player.UpgradeData.AddRange([0, 7, 0]);
        var active = MakeUpgrade("Speed", uniqueId: 0, startingLevel: 3);
        var hidden = MakeUpgrade("Capacity", uniqueId: 1, startingLevel: 4);
        hidden.GameObject.SetActive(false);
        var saves = 0;
        UpgradeSystem.OnUpgradesSaved += () => saves++;

        System.SaveUpgrades();

        Assert.Equal([3, 7, 0], Player.UpgradeData);
        Assert.Equal(1, saves);
        Assert.Equal(active.GetRealLevel(), Player.UpgradeData[0]);
    }

    [Fact]
    public void PlayerWalkingIntoTheZoneTriggerOpensThePanelAndWalkingOutClosesIt()
    {
        Start();
        var upgrade = MakeUpgrade("Cash I");
        var zone = upgrade.GetZone()!.GameObject;
        zone.AddComponent<BoxCollider>().IsTrigger = true;
        var walker = new GameObject("Player");
        // The player starts ten units away and one stretch of time is run, so that the later move
        // to the origin is a real entry into the trigger and not an overlap from the start.
        walker.Transform.Position = new System.Numerics.Vector3(10, 0, 0);
        walker.AddComponent<CharacterController>();
        Engine.StepSeconds(0.1);

        walker.Transform.Position = default;
        Engine.StepSeconds(0.1);
        Assert.Same(upgrade, System.GetSelectedUpgrade());
        Assert.True(Screens.Single.IsPanelShown());

        walker.Transform.Position = new System.Numerics.Vector3(10, 0, 0);
        Engine.StepSeconds(0.5);
        Assert.Null(System.GetSelectedUpgrade());
        Assert.False(Screens.Single.IsPanelShown());
    }
}
