using Bank.Simulation;
using Bank.Tests.Support;

namespace Bank.Tests.Simulation;

public sealed class TutorialRunTests : IDisposable
{
    public TutorialRunTests() => ProgramStatics.Reset();

    public void Dispose() => ProgramStatics.Reset();

    /// <summary>
    /// A new player led by the arrow: every step completes on its own event but the prestige-money step, which only a
    /// jump ends (the last stage's unlock); the last step ends in the second bank.
    /// </summary>
    [Fact]
    public void TheBotFromAFreshSaveFollowsTheTutorialThroughAllItsStepsWithinTheFirstBank()
    {
        var errors = new StringWriter();
        var report = SimulateCommand.Run(new SimulationOptions(Minutes: 60, Seed: 1), errors);

        Assert.True(report.TutorialCompleted, $"{report.TutorialSteps} tutorial steps completed");
        Assert.Equal(17, report.TutorialSteps);
        Assert.Equal(2, report.BankReached);
        Assert.InRange(report.TutorialLastMinute ?? double.MaxValue, Assert.Single(report.BankMinutes), 60);
        Assert.True(report.LoansAccepted > 0 && report.LoansReturned > 0);
        Assert.Equal(0, report.Exceptions);
        Assert.Equal("", errors.ToString());
    }
}
