using Bank.Tests.Support;
using Kestle;

namespace Bank.Tests.Content;

/// <summary>The first bank's staff as the program loads them: hired workers at the queues and the money factory's line.</summary>
public sealed class StaffContentTests : IDisposable
{
    private readonly string saveFolder = Path.Combine(Path.GetTempPath(), "bank-staff-" + Guid.NewGuid().ToString("N"));
    private readonly LogCapture log;
    private readonly GameSession session;

    public StaffContentTests()
    {
        ProgramStatics.Reset();
        Debug.DefaultSink = null;
        log = Debug.Capture();
        session = GameSession.Start(new SimulatedClock(), saveFolder);
        session.Engine.StepFrames(3);
        // What a stage's opening does: the upgrades of the active scene parts take their saved levels.
        Brannoc.Bootstrap.GetSystem<LoadingUpgradesSystem>().UpdateUpgrades();
    }

    public void Dispose()
    {
        session.Dispose();
        log.Dispose();
        ProgramStatics.Reset();
        if (Directory.Exists(saveFolder))
            Directory.Delete(saveFolder, recursive: true);
    }

    [Fact]
    public void BothWorkersWaitToBeHiredAndAHiredWorkerCarriesClientsItemsIntoTheSafes()
    {
        Assert.Empty(WorkerComponent.Hashset);
        var hire = Upgrade("Worker 1");
        Assert.NotNull(Upgrade("Worker 2"));
        Assert.Equal(0, hire.GetLevel());

        hire.ProgressUpgrade(true);
        var worker = Assert.Single(WorkerComponent.Hashset);
        Assert.Equal((int)hire.GetValue(1), worker.GetStack()!.GetCapacity());
        session.Engine.StepSeconds(90);

        Assert.True(CashStored() > 0, "the worker deposited nothing");
        Assert.Empty(log.Messages(LogSeverity.Error));
        Assert.Empty(log.Messages(LogSeverity.Exception));
    }

    [Fact]
    public void ABuiltMoneyFactoryPrintsPaperIntoMoneyThatItsWorkerTakesToACashSafe()
    {
        Assert.Empty(MachineryComponent.Hashset);
        Upgrade("Money Factory").ProgressUpgrade(true);

        Assert.Equal(2, MachineryComponent.Hashset.Count);
        var printers = Upgrade("Printers");
        Assert.All(MachineryComponent.Hashset, machine => Assert.Equal(printers.GetValue(printers.GetLevel()), machine.GetSpeed(), 0.001f));
        session.Engine.StepSeconds(120);

        Assert.True(CashStored() > 0, "no printed money reached a safe");
        Assert.Empty(log.Messages(LogSeverity.Error));
        Assert.Empty(log.Messages(LogSeverity.Exception));
    }

    private static UpgradeComponent Upgrade(string title) =>
        EngineObject.FindObjectsByType<UpgradeComponent>().Single(upgrade => upgrade.GetTitle() == title);

    private static int CashStored() =>
        StorageComponent.Hashset.Where(safe => safe.GetItemType() == ItemType.Cash).Sum(safe => safe.GetAmount());
}
