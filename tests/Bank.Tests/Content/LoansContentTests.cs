using Bank.Tests.Support;
using System.Numerics;
using Brannoc;
using Kestle;

namespace Bank.Tests.Content;

/// <summary>The first bank's loans department as the program loads it: desk 1 from its stage, the department's upgrade building desk 2 and its officers.</summary>
public sealed class LoansContentTests : LoadedGameTest
{
    public LoansContentTests()
    {
        OpenStages(2);
        Session.Engine.StepFrames(1);
    }

    [Fact]
    public void DeskOneTakesApplicantsAtOnceAndTheDepartmentBuildsDeskTwoWithBothOfficers()
    {
        var desk = Assert.Single(LoandeskComponent.Hashset);
        Assert.Equal(1, desk.GetUniqueID());
        Assert.Empty(CreditorComponent.Hashset);
        // An applicant walks in from the street and opens its offer at the desk.
        Session.Engine.StepSeconds(20);
        Assert.True(desk.IsActive(), "an applicant's offer is open at desk 1");
        Assert.True(desk.GetLoan()!.RequiredItems >= 3);

        var department = Bootstrap.GetSystem<PlayerGameData>().GameData.UpgradablesData["Loans Department"];
        department.ProgressUpgrade(true);
        Session.Engine.StepFrames(2);
        Assert.Equal([1, 2], LoandeskComponent.Hashset.Select(d => d.GetUniqueID()).Order());
        Assert.Equal(2, CreditorComponent.Hashset.Count);
        Assert.All(CreditorComponent.Hashset, officer => Assert.Equal((int)department.GetValue(1), officer.GetStack()!.GetCapacity()));
        Assert.All(LoandeskComponent.Hashset, d => Assert.Same(d, d.GetCreditor()!.GetLoandesk()));
        Assert.Empty(Log.Messages(LogSeverity.Error));
        Assert.Empty(Log.Messages(LogSeverity.Exception));
    }
}
