using Bank.Tests.Support;
using System.Numerics;
using Kestle;

namespace Bank.Tests.Content;

/// <summary>The first bank's staff as the program loads them: hired workers at the queues and the money factory's line.</summary>
public sealed class StaffContentTests : LoadedGameTest
{
    // The factory's stage and those before it (with both workers' hire zones) open. The player starts on the clients'
    // way to Queue 1 and would take their items before the worker could; it stands behind the safes' drop zones.
    public StaffContentTests()
    {
        OpenStages(3);
        EngineObject.FindFirstObjectByType<PlayerComponent>()!.Transform.Position = new Vector3(0f, 0f, 6f);
        Session.Engine.StepFrames(1);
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
        Session.Engine.StepSeconds(90);

        // Clients bring cash or gold at this stage; the worker takes either to a safe of its kind, and comes back for
        // more: a worker that emptied in a drop zone and took an item there used to stand in the zone for good.
        var deposited = StorageComponent.Hashset.Sum(safe => safe.GetAmount());
        Assert.True(deposited > worker.GetStack()!.GetCapacity(), $"the worker deposited {deposited} items, one load at most");
        Assert.Empty(Log.Messages(LogSeverity.Error));
        Assert.Empty(Log.Messages(LogSeverity.Exception));
    }

    [Fact]
    public void ABuiltMoneyFactoryPrintsPaperIntoMoneyThatItsWorkerTakesToACashSafe()
    {
        Assert.Empty(MachineryComponent.Hashset);
        Upgrade("Money Factory").ProgressUpgrade(true);

        Assert.Equal(2, MachineryComponent.Hashset.Count);
        var printers = Upgrade("Printers");
        Assert.All(MachineryComponent.Hashset, machine => Assert.Equal(printers.GetValue(printers.GetLevel()), machine.GetSpeed(), 0.001f));
        Session.Engine.StepSeconds(120);

        Assert.True(CashStored() > 0, "no printed money reached a safe");
        Assert.Empty(Log.Messages(LogSeverity.Error));
        Assert.Empty(Log.Messages(LogSeverity.Exception));
    }

    [Fact]
    public void ThePlayerWalksThroughAHiredWorkerStandingAtItsPost()
    {
        Upgrade("Worker 1").ProgressUpgrade(true);
        Session.Engine.StepSeconds(3);
        var worker = Assert.Single(WorkerComponent.Hashset);
        var player = EngineObject.FindFirstObjectByType<PlayerComponent>()!;
        var controller = player.GetComponent<CharacterController>()!;
        // Along the counter's front, where the worker stands.
        var from = worker.Transform.Position + new Vector3(1.2f, 0f, 0f);
        player.Transform.Position = from;

        for (var step = 0; step < 24; step++)
            controller.Move(new Vector3(-0.1f, 0f, 0f));

        Assert.True(player.Transform.Position.X < from.X - 2.3f, $"the player stopped at {player.Transform.Position} against the worker at {worker.Transform.Position}");
    }

    private static UpgradeComponent Upgrade(string title) =>
        EngineObject.FindObjectsByType<UpgradeComponent>().Single(upgrade => upgrade.GetTitle() == title);

    private static int CashStored() =>
        StorageComponent.Hashset.Where(safe => safe.GetItemType() == ItemType.Cash).Sum(safe => safe.GetAmount());
}
