/*
 * Checks the upgrade hub: entering its zone shows a card per upgrade, and a card's button buys the
 * upgrade with money or, when that is lacking, through a video. Each test calls MakeHub first,
 * fills the hub's upgrade list, enters the zone and presses buttons or reads the cards. Leaving
 * the zone forgets the hub at once, but the cards last until the panel has slid out.
 */
using Brannoc;
using Game.Tests.Floor.Support;
using Kestle;

namespace Game.Tests.Floor.Purchases;

public sealed class UpgradeHubSystemTests : BankFloorTest
{
    /// <summary>
    /// Collects the type of each mission event; the listener is added in MakeHub.
    /// </summary>
    private readonly List<MissionType> missions = [];

    private UpgradeHubSystem System => Bootstrap.GetSystem<UpgradeHubSystem>();

    /// <summary>
    /// Has to run before System is used or an upgrade is made, since it starts the bank with both
    /// systems. The hub it returns has no upgrades yet.
    /// </summary>
    private HubComponent MakeHub()
    {
        StartBank(typeof(UpgradeSystem), typeof(UpgradeHubSystem));
        System.advertName = "RV_Hub";
        GameSignals.Hub.Get<MissionEvent>().AddListener((type, _) => missions.Add(type));
        var hub = new GameObject("Hub").AddComponent<HubComponent>();
        return hub;
    }

    [Fact]
    public void AVideoAfterAnUnaffordablePressGrantsExactlyThePressedCard()
    {
        var hub = MakeHub();
        // No money is set in this test, so neither price can be paid and a press leads to the
        // video.
        var printers = MakeUpgrade("Printers", uniqueId: 13, startingPrice: 2500, withZone: false);
        var safe = MakeUpgrade("Factory Safe", uniqueId: 14, startingPrice: 4000, withZone: false);
        hub.upgradeComponents = [printers, safe];
        Ads.Ready = true;
        System.OnZoneEnter(hub);
        var cards = Screens.Hub.GetCards();
        Assert.Equal(2, cards.Count);

        // Cards follow the order of upgradeComponents, so index 1 is the safe. Pressing the second
        // card would expose a grant that went to the first or to both.
        cards[1].GetPurchaseButton()!.GetButton()!.Press();
        Assert.Equal(["RV_Hub"], Ads.Shown);
        // The level comes with the video's success and not with the press; afterwards no upgrade
        // is left waiting, so a later video cannot grant it again.
        Ads.Succeed();

        Assert.Equal(1, printers.GetLevel());
        Assert.Equal(2, safe.GetLevel());
        Assert.Equal(2, Player.UpgradeData[14]);
        Assert.Null(System.GetCurrentUpgrade());
    }

    [Fact]
    public void AHubPurchaseIsPurchasedAndSavedButCountsForNoMission()
    {
        var hub = MakeHub();
        // The upgrade carries a mission type, so the empty mission list at the end is due to the
        // hub and not to a missing type.
        var printers = MakeUpgrade("Printers", uniqueId: 13, withZone: false, type: MissionType.Money);
        hub.upgradeComponents = [printers];
        var purchased = 0;
        UpgradeComponent.OnPurchased += _ => purchased++;
        SetMoney(100);
        System.OnZoneEnter(hub);

        Screens.Hub.GetCards()[0].GetPurchaseButton()!.GetButton()!.Press();

        Assert.Equal(2, printers.GetLevel());
        Assert.Equal(1, purchased);
        Assert.Equal(2, Player.UpgradeData[13]);
        Assert.Empty(missions);
    }

    [Fact]
    public void CardsOfMaxedHideOnMaxedUpgradesAndOfInactiveUpgradesAreHidden()
    {
        var hub = MakeHub();
        var shown = MakeUpgrade("Printers", withZone: false);
        // Starts at its maximum; together with hideOnMaxed this hides its card.
        var maxed = MakeUpgrade("Money Factory", startingLevel: 1, maxLevel: 1, withZone: false);
        maxed.hideOnMaxed = true;
        var inactive = MakeUpgrade("Factory Safe", withZone: false);
        inactive.GameObject.SetActive(false);
        hub.upgradeComponents = [shown, maxed, inactive];

        System.OnZoneEnter(hub);

        // Hidden upgrades still have a card, only an inactive one, so the cards keep the same
        // indexes as the upgrade list.
        Assert.Equal([true, false, false], Screens.Hub.GetCards().Select(card => card.GameObject.ActiveSelf));
        Assert.Equal("1", Screens.Hub.GetCards()[0].GetNumber()!.Value);
        Assert.False(hub.IsMaxed());
    }

    [Fact]
    public void LeavingForgetsTheHubAndTheSlideOutDestroysTheCards()
    {
        var hub = MakeHub();
        hub.upgradeComponents = [MakeUpgrade("Printers", withZone: false)];
        System.OnZoneEnter(hub);
        var card = Screens.Hub.GetCards()[0];

        System.OnZoneExit(hub);
        Assert.Null(Screens.Hub.GetCurrentHub());
        Assert.False(Game.IsUpgradesHubMenuOpen);
        // Gives the slide-out time to finish; only then are the cards destroyed and the panel
        // switched off.
        Seconds(0.5f);

        // The variable still holds a reference, so the object itself is tested as a condition,
        // which is false once it has been destroyed.
        Assert.False(card);
        Assert.Empty(Screens.Hub.GetCards());
        Assert.False(Screens.Hub.mainPanel!.GameObject.ActiveSelf);
    }
}
