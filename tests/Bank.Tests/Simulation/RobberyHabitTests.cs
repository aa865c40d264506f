using Bank.Simulation;
using Bank.Tests.Support;
using Brannoc;
using Kestle;

namespace Bank.Tests.Simulation;

/// <summary>
/// The bot's way with robberies in the program's scene: a draw of its dice that lets robberies in keeps it from
/// buying security; the thieves then get through, the bot calls the police, and the counter counts it.
/// </summary>
public sealed class RobberyHabitTests : LoadedGameTest
{
    private PlayerData Player => Bootstrap.GetSystem<PlayerGameData>().PlayerData;

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheDrawDecidesWhetherTheBotBuysSecurityWhileTheBankIsAtRisk(bool letsIn)
    {
        var floor = AtRisk();
        SeedTheDiceSoTheFirstDraw(floor.Robbery, letsIn);
        var chooser = new UpgradeChooser();
        var security = floor.Upgrades.Enabled().Single(upgrade => upgrade.GetTitle() == SecuritySystem.SecurityTitle);
        foreach (var other in floor.Upgrades.Enabled().Where(upgrade => upgrade != security))
            chooser.Skip(other, float.MaxValue);

        var best = chooser.Best(floor, stageLeft: 1000, budget: 1e6f, stackFullAt: float.MinValue, out _);

        Assert.Equal(letsIn ? null : security, best);
    }

    [Fact]
    public void ARobberyLetInGetsThroughAndTheBotCallsThePoliceWhichTheCounterCounts()
    {
        var floor = AtRisk();
        SeedTheDiceSoTheFirstDraw(floor.Robbery, letsIn: true);
        Assert.False(floor.RobberyHabit.MindsSecurity(floor.Robbery));
        Player.ItemData[0] = 5000;
        // The police come at the tap, without a video (the phone's ads run on the wall clock).
        Player.IsNoRvsEnabled = true;
        var counter = new RobberyCounter();
        counter.Attach();
        try
        {
            var errand = new RobberyErrand();
            Bootstrap.GetSystem<RobberySystem>().ButtonStartRobbery();
            var mindedWhileThrough = false;
            for (var frame = 0; frame < 60 * 90 && (counter.Started == 0 || floor.Robbery.IsRunning); frame++)
            {
                if (errand.Wants(floor, out _, out _))
                    errand.Arrived(floor);
                BotFingers.LiftLeftOverTaps();
                Session.Engine.Step();
                if (floor.Robbery.ThievesGotThrough)
                    mindedWhileThrough = floor.RobberyHabit.MindsSecurity(floor.Robbery);
            }

            Assert.Equal((1, 0, 1), (counter.Started, counter.Repelled, counter.EndedByPolice));
            Assert.True(mindedWhileThrough, "the bot went on letting robberies in after the thieves got through");
        }
        finally
        {
            counter.Detach();
        }
        Assert.Empty(Log.Messages(LogSeverity.Exception));
    }

    /// <summary>The first stages open, robberies due and the safety level at 1: thieves get through.</summary>
    private BotFloor AtRisk()
    {
        OpenStages(2);
        Player.TutorialStage = Bootstrap.GetSystem<RobberySystem>().minTutorialStage;
        Bootstrap.GetSystem<SecuritySystem>().AdjustSafetyTo(1);
        Session.Engine.StepFrames(3);
        var floor = new BotFloor();
        Assert.True(floor.Robbery.IsBankAtRisk);
        return floor;
    }

    /// <summary>Seeds the bot's dice with the first seed whose first robbery draw lets robberies in (or not).</summary>
    private static void SeedTheDiceSoTheFirstDraw(RobberyView robbery, bool letsIn)
    {
        var seed = Enumerable.Range(1, 100).First(seed =>
        {
            BotDice.Reset(seed);
            return new RobberyHabit().MindsSecurity(robbery) != letsIn;
        });
        BotDice.Reset(seed);
    }
}
