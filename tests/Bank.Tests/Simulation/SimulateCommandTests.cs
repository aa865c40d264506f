/*
 * Runs the simulate command from the outside: Run plays a headless game and returns a report,
 * whose figures are checked against each other and against loose bounds, and Execute is checked
 * for turning down bad arguments. Games are seeded, so one test can play the same game twice and
 * compare the reports. The printing test needs no game and fills in a report by hand. The statics
 * are reset before and after each test, so that class-wide state does not pass from one to the
 * next.
 */
using Bank.Simulation;
using Bank.Tests.Support;
using Kestle;

namespace Bank.Tests.Simulation;

/// <summary>Headless play of the first bank with the bot at the joystick, on the simulated clock.</summary>
public sealed class SimulateCommandTests : IDisposable
{
    public SimulateCommandTests() => ProgramStatics.Reset();

    public void Dispose() => ProgramStatics.Reset();

    /// <summary>The slowest frame rate allowed plays as sound a game: no zone is stepped over, nothing gets stuck.</summary>
    [Theory]
    [InlineData(SimulationOptions.DefaultFramesPerSecond)]
    [InlineData(SimulationOptions.MinFramesPerSecond)]
    public void FourGameMinutesOfPlayBuyAnUpgradeWithinAMinuteOpenTheFirstStageAndClaimCollectionsWithoutGettingStuck(int framesPerSecond)
    {
        var errors = new StringWriter();

        var report = SimulateCommand.Run(new SimulationOptions(Minutes: 4, Seed: 5, FramesPerSecond: framesPerSecond), errors);

        // Frames follow game time and not wall time, so the count is exact: at 30 frames a second
        // it would be 4 * 60 * 30 = 7200.
        Assert.Equal(4 * 60 * framesPerSecond, report.Frames);
        Assert.True(report.Deposits >= 20, $"only {report.Deposits} deposits");
        Assert.True(report.Collections >= 1, "no collection claimed");
        Assert.True(report.CollectionRewards > 0);
        // The books must balance: all income less what was spent and what robbers took equals the
        // counter, with no opening balance. A new source of money has to be added to the report
        // and to this sum.
        Assert.Equal(report.MoneyEarned + report.CollectionRewards + report.Minigames.Values.Sum(m => m.Rewards) + report.MissionRewards + report.AdBreakMoney - report.MoneySpent - report.RobberyMoneyLost, report.MoneyCounter);
        // Without an upgrade the null becomes double.MaxValue, which falls outside the range and
        // fails the test.
        Assert.InRange(report.FirstUpgradeSeconds ?? double.MaxValue, 0, 60);
        // The first stage is neither given away nor out of reach of the first minutes; a quick game may open the next.
        Assert.NotEmpty(report.StageMinutes);
        Assert.InRange(report.StageMinutes[0], 1, 4);
        Assert.Equal(report.StageMinutes.Count, report.StagesUnlocked);
        Assert.Equal(1, report.BankReached);
        Assert.Equal(0, report.TimesStuck);
        Assert.InRange(report.ObjectsAtEnd, 1, report.ObjectsAtPeak);
        Assert.Equal(0, report.Exceptions);
        Assert.Equal("", errors.ToString());
    }

    [Fact]
    public void TheFirstMinuteBringsADepositWithinSecondsAndMoneyForTheFirstUpgrade()
    {
        var report = SimulateCommand.Run(new SimulationOptions(Minutes: 1, Seed: 11), TextWriter.Null);

        Assert.InRange(report.FirstDepositSeconds ?? double.MaxValue, 0, 15);
        Resources.AddRoot(GameSession.DefaultContentFolder);
        // The simulated game is over, so the prices are read from templates instantiated in a
        // small engine of the test's own.
        using var engine = new Engine(new SimulatedClock());
        var cheapest = new[] { "Templates/Upgrades/PlayerSpeed", "Templates/Upgrades/PlayerCapacity" }
            .Min(path => ContentLoader.Instantiate(path).GetComponent<UpgradeComponent>()!.GetPrice());
        // Has to come before the end of the method, where the using declaration disposes the
        // engine.
        GameSession.DestroyAllObjects(engine);
        Assert.True(report.MoneyEarned >= cheapest, $"{report.MoneyEarned} earned in a minute, the first upgrade costs {cheapest}");
        Assert.True(report.UpgradesBought >= 1, "no upgrade bought in the first minute");
    }

    [Fact]
    public void TheSameSeedPlaysTheSameGameTwiceInOneProcess()
    {
        var errors = new StringWriter();

        var first = SimulateCommand.Run(new SimulationOptions(Minutes: 2, Seed: 21), errors);
        var second = SimulateCommand.Run(new SimulationOptions(Minutes: 2, Seed: 21), errors);

        // Compared as printed text, because the lists inside a report would compare by reference
        // and differ even with equal contents.
        Assert.Equal(Summary(first), Summary(second));
        Assert.True(second.Deposits > 0);
        Assert.Equal(0, second.Exceptions);
        Assert.Equal("", errors.ToString());
    }

    /// <summary>
    /// The cases cover a missing value, zero, words in place of numbers, a fractional seed and a
    /// frame rate below the allowed minimum.
    /// </summary>
    [Theory]
    [InlineData("--minutes")]
    [InlineData("--minutes", "0")]
    [InlineData("--minutes", "ten")]
    [InlineData("--seed", "1.5")]
    [InlineData("--speed", "3")]
    [InlineData("--soak", "--seeds", "0")]
    [InlineData("--frames-per-second", "10")]
    [InlineData("--frames-per-second", "sixty")]
    public void BadOptionsPrintTheUsageAndExitWithTwo(params string[] args)
    {
        var output = new StringWriter();
        var errors = new StringWriter();

        var code = SimulateCommand.Execute(args, output, errors);

        Assert.Equal(2, code);
        Assert.Contains(SimulationOptions.Usage, errors.ToString());
        // The usage goes to the error writer only, so whoever reads the normal output never takes
        // it for a report.
        Assert.Equal("", output.ToString());
    }

    [Fact]
    public void TheReportNamesEveryFigure()
    {
        var output = new StringWriter();
        // The figures are picked so that derived ones come out plainly: 2 game minutes in 1.5 wall
        // seconds give 120 / 1.5 = 80.0x, and 1.25 minutes print as 1.3.
        new SimulationReport(2, 7200, 1.5, 12, 8.2, 60, 90, 0)
        {
            Collections = 1, CollectionRewards = 30, UpgradesBought = 3, FirstUpgradeSeconds = 21.5, StagesUnlocked = 2,
            StageMinutes = [1.25, 1.9], BankReached = 2, BankMinutes = [1.9], TimesStuck = 1, ButtonTaps = 40, TapsMissed = 1, MoneySpent = 40,
            ObjectsAtEnd = 1700, ObjectsAtPeak = 1750, TutorialSteps = 17, TutorialLastMinute = 1.85, TutorialCompleted = true,
        }.Print(output);

        var text = output.ToString();
        // The padding between label and figure is part of each expected text, so a change of
        // column width fails here as well.
        foreach (var figure in new[] { "game minutes:  2", "frames:        7200", "wall seconds:  1.50", "speed-up:      80.0x", "deposits:      12",
                     "first deposit: 8.2 s", "money earned:  60", "collections:   1 (30 paid)", "money counter: 90", "money spent:   40",
                     "upgrades:      3 (first at 21.5 s)", "stages:        2 (at 1.3, 1.9 min)", "bank reached:  2 (at 1.9 min)",
                     "times stuck:   1", "button taps:   40 (1 missed)", "tutorial:      17 steps (last at 1.9 min, completed)", "objects end:   1700", "objects peak:  1750", "exceptions:    0" })
            Assert.Contains(figure, text);
    }

    /// <summary>The printed report but for the wall time.</summary>
    private static string Summary(SimulationReport report)
    {
        // Zeroing the wall time also evens out the speed-up, which is worked out from it;
        // otherwise two equal games would print different lines.
        var text = new StringWriter();
        (report with { WallSeconds = 0 }).Print(text);
        return text.ToString();
    }
}
