/*
 * Plays the standard bot errands in a full game session, keeping hold of the ProgressionErrand so
 * that its counts can be read. The constructor resets the program's statics, captures the log and
 * seeds the random numbers before it starts the session, and creates the errands and bot last.
 * Each test sets up the stage or money it needs, hands over to Play and then checks the result and
 * the exception log.
 */
using Bank.Simulation;
using Bank.Tests.Support;
using Brannoc;
using Kestle;

namespace Bank.Tests.Simulation;

/// <summary>The bot's errands in the real scene: it buys what it can afford, pays the stages and moves on to the next bank.</summary>
public sealed class ProgressionErrandTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so the fresh GUID keeps one test from loading
    /// another's save.
    /// </summary>
    private readonly string saveFolder = Path.Combine(Path.GetTempPath(), "bank-errands-" + Guid.NewGuid().ToString("N"));
    private readonly LogCapture log;
    private readonly GameSession session;
    private readonly ProgressionErrand errands;
    private readonly SimulationBot bot;

    public ProgressionErrandTests()
    {
        ProgramStatics.Reset();
        Debug.DefaultSink = null;
        log = Debug.Capture();
        GameRandom.InitState(3);
        session = GameSession.Start(new SimulatedClock(1.0 / SimulateCommand.FramesPerSecond), saveFolder);
        session.Engine.StepFrames(3);
        // It listens to a class-wide event, which the reset above would have cleared.
        errands = new ProgressionErrand();
        bot = new SimulationBot(BotErrands.Standard(errands));
    }

    private PlayerData Player => Bootstrap.GetSystem<PlayerGameData>().PlayerData;

    public void Dispose()
    {
        errands.Dispose();
        session.Dispose();
        log.Dispose();
        ProgramStatics.Reset();
        // The folder goes last, once the session that was given it has been disposed.
        if (Directory.Exists(saveFolder))
            Directory.Delete(saveFolder, recursive: true);
    }

    [Fact]
    public void WithMoneyInHandTheBotBuysUpgradesAndPaysTheFirstStages()
    {
        ItemsSystem.i!.SetItem(ItemType.Salary, 20_000, false);

        Play(120);

        Assert.True(errands.UpgradesBought >= 3, $"{errands.UpgradesBought} upgrades bought");
        Assert.True(Player.CurrentBankStage >= 2, $"stage {Player.CurrentBankStage}");
        // Ties the errand's own count to the player's data: a stage opened but not counted, or
        // counted twice, fails here.
        Assert.Equal(Player.CurrentBankStage, errands.StagesUnlocked);
        Assert.Empty(log.Messages(LogSeverity.Exception));
    }

    [Fact]
    public void PayingTheLastStageOfTheFirstBankTakesTheBotToTheSecond()
    {
        var unlocks = Bootstrap.GetSystem<UnlockSystem>();
        unlocks.debugStage = 4;
        unlocks.DebugStage();
        unlocks.UpdateUnlockLabel();
        ItemsSystem.i!.SetItem(ItemType.Salary, 200_000, false);

        Play(60);

        Assert.Equal(2, Player.CurrentBank);
        Assert.True(Bootstrap.GetSystem<PlayerGameData>().GameData.BankComponent!.Name == "Bank 2");
        Assert.True(errands.StagesUnlocked >= 1);
        Assert.Empty(log.Messages(LogSeverity.Exception));
    }

    [Fact]
    public void AZoneEnteredWhileItsPanelCouldNotOpenIsLeftAndEnteredAgainToBuy()
    {
        var unlocks = Bootstrap.GetSystem<UnlockSystem>();
        unlocks.debugStage = 1;
        unlocks.DebugStage();
        ItemsSystem.i!.SetItem(ItemType.Salary, 500, false);
        var game = Bootstrap.GetSystem<PlayerGameData>().GameData;
        var hire = EngineObject.FindObjectsByType<UpgradeComponent>().Single(upgrade => upgrade.GetTitle() == "Worker 1");
        // The player arrives in the hire zone while the game holds interactions off: the zone opens no panel.
        game.IsInteracting = true;
        game.PlayerTransform!.Position = hire.GetZone()!.GetComponent<BoxCollider>()!.Bounds.Center with { Y = 0f };
        // These frames must pass while interactions are still off. Were the flag cleared first,
        // the panel could open on entry and the bot would have nothing to leave and enter again.
        session.Engine.StepFrames(3);
        game.IsInteracting = false;

        Play(10);

        Assert.Equal(1, hire.GetLevel());
        Assert.Empty(log.Messages(LogSeverity.Exception));
    }

    private void Play(int seconds)
    {
        // Seconds are game time, turned into frames at the rate the session's clock was built
        // with. The bot acts before each step, so its input is there for that frame.
        for (var frame = 0; frame < seconds * SimulateCommand.FramesPerSecond; frame++)
        {
            bot.Act();
            session.Engine.Step();
        }
    }
}
