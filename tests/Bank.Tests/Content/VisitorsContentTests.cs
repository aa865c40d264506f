using Bank.Tests.Support;
using Brannoc;
using Kestle;

namespace Bank.Tests.Content;

/// <summary>The visitors as the program's scene sends them.</summary>
public sealed class VisitorsContentTests : LoadedGameTest
{
    /// <summary>
    /// A VIP and an investor come for their visit and bring no items: a grab box reaching one on its way to the queue's
    /// head would otherwise serve it away before its offer.
    /// </summary>
    [Fact]
    public void AVipAndAnInvestorJoinTheQueuesWithNothingToHandOver()
    {
        OpenStages(3);
        Bootstrap.GetSystem<VipSystem>().AttemptToCreateVip();
        Bootstrap.GetSystem<InvestorSystem>().SendInvestor();
        Session.Engine.StepSeconds(2);

        var visitors = ClientComponent.Hashset.Where(client => client.IsImportant).ToList();
        Assert.Equal(2, visitors.Count);
        Assert.Single(visitors, client => client.GetComponent<VipComponent>() is not null);
        Assert.Single(visitors, client => client.GetComponent<InvestorComponent>() is not null);
        Assert.All(visitors, client => Assert.Empty(client.GetStack()!.GetContents()));
        Assert.All(ClientComponent.Hashset.Where(client => !client.IsImportant), client => Assert.NotEmpty(client.GetStack()!.GetContents()));
        Assert.Empty(Log.Messages(LogSeverity.Exception));
    }

    /// <summary>
    /// A VIP's money offer rises to the Security upgrade's price while the money does not cover it, and an investor
    /// raises Security to the bank's level for free: Security's price at its top level bounds what one VIP pays, and
    /// it must stay within what a stage of that bank costs, or each visit outgrows the one before.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void AVipsMoneyOfferAtTheTopSecurityLevelCostsNoMoreThanTheBanksDearestStage(int bankNumber)
    {
        if (bankNumber == 1)
            OpenStages(1);
        else
            Bootstrap.GetSystem<BankSystem>().LoadBank(bankNumber);
        var game = Bootstrap.GetSystem<PlayerGameData>().GameData;
        var security = game.UpgradablesData[VipOffers.SecurityTitle];
        security.UpgradeToLevel(security.GetMaxLevel(), isSkippingAnimation: true);

        var offer = VipOffers.MoneyOffer(StorageComponent.Hashset, game.UpgradablesData, _ => false);

        var dearestStage = game.BankComponent!.GetAllStagesData().Max(stage => stage.Price);
        Assert.True(security.IsMaxed());
        Assert.InRange(offer, security.GetPrice(), dearestStage);
    }
}
