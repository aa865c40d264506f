using Brannoc;
using Game.Tests.Floor.Support;
using Kestle;

namespace Game.Tests.Features.Visitors;

public sealed class InvestorTests : VisitorsFloorTest
{
    [Theory]
    [InlineData(1001, 500)]
    [InlineData(1003, 502)]
    [InlineData(0, 0)]
    [InlineData(1, 0)]
    [InlineData(3, 2)]
    public void TheDealIsHalfTheMoneyRoundedHalvesToEven(int money, int half) => Assert.Equal(half, InvestorDeals.HalfOf(money));

    [Theory]
    [InlineData(0f, 1)]
    [InlineData(3f, 3)]
    [InlineData(4.9f, 4)]
    public void TheRequiredLevelIsTheBankLevelAtLeastOne(float bankLevel, int level) => Assert.Equal(level, InvestorDeals.RequiredLevel(bankLevel));

    [Fact]
    public void WithoutASecurityDeskNoInvestorComes()
    {
        StartVisitors();
        Investors.SetNextArrival(0f);
        Engine.StepSeconds(1);
        Assert.Empty(InvestorComponent.Hashset);
        MakeSecurity(level: 0);
        Engine.StepSeconds(1);
        Assert.Empty(InvestorComponent.Hashset);
    }

    [Fact]
    public void AWeakBankIsFinedOrRaisesItsSecurityToTheBankLevelWhichTurnsTheDealIntoAGift()
    {
        StartVisitors();
        var security = MakeSecurity(level: 3);
        security.uniqueID = 10;
        Game.BankLevel = 4;
        Items.AddItem(ItemType.Salary, 1003);
        var upgraded = 0;
        InvestorSystem.OnSecurityUpgraded += () => upgraded++;
        Investors.SetNextArrival(0f);
        StepUntil(() => Investors.GetCurrentInvestor() is not null, 20, "the investor's deal");

        var deal = Investors.GetCurrentInteractionData()!;
        Assert.Equal((false, 502, 502, 4), (deal.IsGood, deal.FineMoney, deal.RewardMoney, deal.RequiredLevel));
        Assert.True(Game.IsInteracting && Game.IsInteractingNpc);
        Assert.Equal("Level 4", InvestorPanel.levelText!.Value);
        Assert.Equal(InvestorScreenUI.WeakText, InvestorPanel.descriptionText!.Value);
        Assert.Equal("502$", InvestorPanel.loseButtonText!.Value);
        Assert.True(InvestorPanel.loseButton!.GameObject.ActiveSelf && InvestorPanel.advertButton!.GameObject.ActiveSelf);
        Assert.False(InvestorPanel.getButton!.GameObject.ActiveSelf);

        Assert.True(InvestorPanel.advertButton.Press());
        Assert.Equal(4, security.GetLevel());
        Assert.Equal(1, upgraded);
        Assert.Equal(4, Player.UpgradeData[10]);
        Assert.Contains("\"UpgradeData\":[", SavedText());
        Assert.True(deal.IsGood);
        Assert.Equal(InvestorScreenUI.OkText, InvestorPanel.descriptionText.Value);
        Assert.True(InvestorPanel.getButton.GameObject.ActiveSelf);
        Assert.False(InvestorPanel.loseButton.GameObject.ActiveSelf);

        Assert.True(InvestorPanel.getButton.Press());
        Assert.Equal(1003 + 502, Items.GetItemAmount(ItemType.Salary));
        Assert.False(Game.IsInteracting);
        Assert.Null(Investors.GetCurrentInvestor());
    }

    [Fact]
    public void TheFreeRaiseStopsAtTheUpgradesMaximum()
    {
        StartVisitors();
        var security = MakeSecurity(level: 2, maxLevel: 3);
        Game.BankLevel = 9;
        Investors.SetNextArrival(0f);
        StepUntil(() => Investors.GetCurrentInvestor() is not null, 20, "the investor's deal");
        Assert.True(InvestorPanel.advertButton!.Press());
        Assert.Equal(3, security.GetLevel());
        Assert.True(Investors.GetCurrentInteractionData()!.IsGood);
    }

    [Fact]
    public void AStrongBankGetsHalfItsMoneyAndALoseTakesTheWholeFine()
    {
        StartVisitors();
        MakeSecurity(level: 3);
        Game.BankLevel = 3;
        Items.AddItem(ItemType.Salary, 12500);
        Investors.SetNextArrival(0f);
        StepUntil(() => Investors.GetCurrentInvestor() is not null, 20, "the investor's deal");
        Assert.True(Investors.GetCurrentInteractionData()!.IsGood);
        Assert.Equal(6250f.ConvertToBigNumberString() + "$", InvestorPanel.getButtonText!.Value);

        // A lose (as a bad deal would offer) takes the fine even when the money has shrunk since.
        Items.AddItem(ItemType.Salary, -12000);
        InvestorPanel.LoseButtonAction();
        Assert.Equal(0, Items.GetItemAmount(ItemType.Salary));
        Assert.False(InvestorPanel.IsPanelShown());
    }
}
