/*
 * Checks the panel for a single upgrade: its level bar and colours, its text lines, its purchase
 * button and its slide in and out. StartBank has to come first; entering an upgrade's zone then
 * fills and shows the panel, and leaving the zone slides it away. Animations run only while
 * Seconds moves time on, so positions are read after a wait. The press tests go through the real
 * button, which can stop a press before the upgrade system hears of it.
 */
using Game.Tests.Floor.Support;
using Kestle;

namespace Game.Tests.Floor.Purchases.Screens;

public sealed class UpgradesScreenUITests : BankFloorTest
{
    private UpgradeSystem System => Brannoc.Bootstrap.GetSystem<UpgradeSystem>();

    /// <summary>
    /// The fill is the level's remainder by five, divided by five: 4 gives 0.8, 5 starts a new
    /// block at 0, and 7 leaves 2, which gives 0.4.
    /// </summary>
    [Theory]
    [InlineData(0, 0f)]
    [InlineData(4, 0.8f)]
    [InlineData(5, 0f)]
    [InlineData(7, 0.4f)]
    public void TheBarShowsTheShareOfTheCurrentBlockOfFiveLevels(int visibleLevel, float fill) =>
        Assert.Equal(fill, UpgradesScreenUI.BarFill(visibleLevel), 4);

    /// <summary>
    /// The block number, level / 5, picks the colours: the bar behind takes that index and the
    /// filling one the next. Level 4 is in block 0 and uses colours 0 and 1; level 5 is in block 1
    /// and uses 1 and 2. The highest block needs one colour more than its own index.
    /// </summary>
    [Fact]
    public void FromLevelFiveTheBarTakesTheNextBlocksColours()
    {
        StartBank(typeof(UpgradeSystem));
        var screen = Screens.Single;
        System.OnZoneEnter(MakeUpgrade("Cash I", startingLevel: 4));
        Assert.Equal(screen.fillColors[0], screen.prevImage!.Color);
        Assert.Equal(screen.fillColors[1], screen.fillerImage!.Color);

        // The second zone is entered without leaving the first, so the open panel must switch to
        // the new upgrade.
        System.OnZoneEnter(MakeUpgrade("Cash II", startingLevel: 5));
        Seconds(0.3f);

        Assert.Equal(screen.fillColors[1], screen.prevImage.Color);
        Assert.Equal(screen.fillColors[2], screen.fillerImage.Color);
        Assert.Equal(0f, screen.fillerImage.FillAmount, 4);
    }

    [Fact]
    public void ThePanelShowsTitleAndValuesNowAndNext()
    {
        StartBank(typeof(UpgradeSystem));
        var upgrade = MakeUpgrade("Cash I", startingLevel: 3);
        // Set before the zone is entered, because the panel's lines are filled at that moment.
        upgrade.showValue = true;

        System.OnZoneEnter(upgrade);

        Assert.Equal("Cash I", Screens.Single.titleText!.Value);
        // The value at level 3, then the one the next level would bring.
        Assert.Equal("20 > 25", Screens.Single.valueText!.Value);
        Assert.True(Screens.Single.valueText.GameObject.ActiveSelf);
        Assert.False(Screens.Single.purposeText!.GameObject.ActiveSelf);
    }

    [Fact]
    public void ALookWithAPurposeShowsThePurposeInsteadOfTheValueLine()
    {
        StartBank(typeof(UpgradeSystem));
        // At level 0 the look at index 0 is the current one, so that is where the purpose has to
        // be. It replaces both the value line and the level bar.
        var upgrade = MakeUpgrade("Worker 1", startingLevel: 0, configure: root =>
            root.AddComponent<CosmeticsComponent>().cosmeticDatas = [new CosmeticData { Purpose = "ui.purpose.hire" }, new CosmeticData()]);

        System.OnZoneEnter(upgrade);

        Assert.Equal("ui.purpose.hire", Screens.Single.purposeText!.Value);
        Assert.True(Screens.Single.purposeText.GameObject.ActiveSelf);
        Assert.False(Screens.Single.valueText!.GameObject.ActiveSelf);
        Assert.False(Screens.Single.fillerImage!.GameObject.ActiveSelf);

        // An upgrade without looks shows its numbers again, not the last one's purpose.
        System.OnZoneExit(upgrade);
        System.OnZoneEnter(MakeUpgrade("Cash I"));
        Assert.False(Screens.Single.purposeText.GameObject.ActiveSelf);
        Assert.True(Screens.Single.valueText.GameObject.ActiveSelf);
        Assert.True(Screens.Single.fillerImage.GameObject.ActiveSelf);
    }

    [Fact]
    public void TwoPressesWithin0Point3SecondsBuyOnce()
    {
        StartBank(typeof(UpgradeSystem));
        // Enough for several levels, so only the press lock can hold a purchase back.
        SetMoney(10_000);
        var upgrade = MakeUpgrade("Cash I");
        System.OnZoneEnter(upgrade);
        var press = Screens.Single.purchaseButtonUI!.GetButton()!;

        press.Press();
        Seconds(0.2f);
        press.Press();
        Assert.Equal(2, upgrade.GetLevel());
        // This press comes 0.35 seconds after the first but only 0.15 after the ignored one. It
        // must buy, so an ignored press may not start the 0.3 seconds again.
        Seconds(0.15f);
        press.Press();

        Assert.Equal(3, upgrade.GetLevel());
    }

    [Fact]
    public void AnUnaffordablePressWithoutAnyVideoOptionNeverReachesThePurchase()
    {
        StartBank(typeof(UpgradeSystem));
        Player.IsNoRvsEnabled = true;
        // A video is ready, so it is the bought no-video option that leaves the button with
        // nothing to offer.
        Ads.Ready = true;
        var upgrade = MakeUpgrade("Cash I");
        System.OnZoneEnter(upgrade);

        Screens.Single.purchaseButtonUI!.GetButton()!.Press();

        Assert.Equal(ButtonState.NoMoney, Screens.Single.purchaseButtonUI.GetState());
        // A placement that is still null shows that the press was stopped before any video offer
        // was begun.
        Assert.Null(Game.AdvertPlacement);
        Assert.Empty(Ads.Shown);
    }

    [Fact]
    public void ThePanelSlidesInFromBelowAndOutAgain()
    {
        StartBank(typeof(UpgradeSystem));
        var panel = Screens.Single.mainPanel!;
        // The panel rests at 200 and waits HiddenOffset below that. It has to start and end at the
        // same hidden height, or the next slide in would begin from the wrong place.
        Assert.Equal(200f - UpgradesScreenUI.HiddenOffset, panel.AnchoredPosition.Y);
        var upgrade = MakeUpgrade("Cash I");

        System.OnZoneEnter(upgrade);
        Seconds(1f);
        Assert.Equal(200f, panel.AnchoredPosition.Y, 2);

        System.OnZoneExit(upgrade);
        Seconds(0.4f);
        Assert.False(panel.GameObject.ActiveSelf);
        Assert.Equal(200f - UpgradesScreenUI.HiddenOffset, panel.AnchoredPosition.Y, 2);
    }

    [Fact]
    public void AShakeWhileThePanelSlidesNeitherStrandsItBelowTheScreenNorKeepsItOn()
    {
        StartBank(typeof(UpgradeSystem));
        var panel = Screens.Single.mainPanel!;
        var upgrade = MakeUpgrade("Cash I");

        // Unaffordable: the press shakes the panel in the middle of its slide in.
        System.OnZoneEnter(upgrade);
        // A tenth of a second is still within the slide. The shake and the slide both move the
        // panel, so the shake must not take a half-way height for the resting one: the end is
        // still 200.
        Seconds(0.1f);
        Screens.Single.purchaseButtonUI!.GetButton()!.Press();
        Seconds(1f);
        Assert.Equal(200f, panel.AnchoredPosition.Y, 2);

        System.OnZoneExit(upgrade);
        Seconds(0.1f);
        // Called directly while the panel slides out. The slide must still finish, switch the
        // panel off and leave it at its hidden height.
        Screens.Single.ButtonFeedback();
        Seconds(0.4f);
        Assert.False(panel.GameObject.ActiveSelf);
        Assert.Equal(200f - UpgradesScreenUI.HiddenOffset, panel.AnchoredPosition.Y, 2);
    }
}
