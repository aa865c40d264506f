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
}
