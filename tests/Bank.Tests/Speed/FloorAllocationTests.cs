using Bank.Tests.Support;
using Brannoc;
using Kestle;

namespace Bank.Tests.Speed;

/// <summary>
/// The first bank's frames allocate nothing in steady play: staff hired, the factory built, the interface, physics,
/// navigation and sway running, nobody listening to the log; with no clients, and with clients coming, queueing,
/// handing their items over and leaving while the workers deposit (clients come from a pool once enough have been made).
/// </summary>
public sealed class FloorAllocationTests : LoadedGameTest
{
    [Fact]
    public void ClientsComingAndGoingOnAStaffedFloorAllocateNothingOnceTheFloorIsWarm()
    {
        OpenStagesWithStaff();
        // Every safe too large to fill: a full safe's pointer is a new object each time.
        foreach (var safe in StorageComponent.Hashset)
            safe.SetExtraLevels(100_000);
        // The limit at what the queues hold from the start: the floor is soon as full as it gets, and the pools have
        // made all the clients and items it needs.
        var clients = Bootstrap.GetSystem<ClientsSystem>();
        clients.minCapacity = QueueSystem.QueueCapacity;
        clients.UpdateCurrentCapacity(QueueSystem.QueueList[0]);
        EngineObject.FindFirstObjectByType<PoolInstaller>()!.trimSeconds = 0f;
        // A visitor stands at its offer until the panel is answered, and nobody answers here.
        Bootstrap.GetSystem<VipSystem>().vipTemplate = null;
        Bootstrap.GetSystem<InvestorSystem>().investorTemplate = null;
        var engine = Session.Engine;
        engine.StepSeconds(600);
        Log.Dispose();
        var comings = 0;
        ClientComponent.OnQueueJoining += (_, _) => comings++;
        ClientComponent.OnClientReturned += _ => comings++;
        var stored = StorageComponent.Hashset.Sum(safe => safe.GetAmount());

        var frames = 0;
        var allocatingFrames = 0;
        var visitBytes = 0L;
        var end = Time.TimeSinceStart + 120f;
        while (Time.TimeSinceStart < end)
        {
            var seen = comings;
            var before = GC.GetAllocatedBytesForCurrentThread();
            engine.Step();
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            frames++;
            if (bytes > 0)
                allocatingFrames++;
            if (comings != seen)
                visitBytes += bytes;
        }

        Assert.True(comings >= 20, $"{comings} arrivals and departures");
        Assert.True(StorageComponent.Hashset.Sum(safe => safe.GetAmount()) - stored >= 100, "the workers deposit");
        // Frames where a client came or went allocate nothing, and the patience bars none in between. The few
        // frames left that may allocate are the engine's tween pool reaching a new busiest moment.
        Assert.Equal(0, visitBytes);
        Assert.InRange(allocatingFrames, 0, frames / 1000);
    }

    [Fact]
    public void AStaffedFloorWithoutClientsAllocatesNothing()
    {
        OpenStagesWithStaff();
        var engine = Session.Engine;
        engine.StepSeconds(300);
        Bootstrap.GetSystem<ClientsSystem>().clientTemplate = null;
        // Visitors are clients too: none is sent any more.
        Bootstrap.GetSystem<VipSystem>().vipTemplate = null;
        Bootstrap.GetSystem<InvestorSystem>().investorTemplate = null;
        engine.StepSeconds(180);
        Log.Dispose();

        var before = GC.GetAllocatedBytesForCurrentThread();
        engine.StepSeconds(60);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Empty(ClientComponent.Hashset);
        Assert.Equal(0, allocated);
    }

    private void OpenStagesWithStaff()
    {
        OpenStages(3);
        Bootstrap.GetSystem<LoadingUpgradesSystem>().UpdateUpgrades();
        foreach (var upgrade in EngineObject.FindObjectsByType<UpgradeComponent>())
        {
            if (upgrade.GetTitle() is "Worker 1" or "Worker 2" or "Money Factory")
                upgrade.ProgressUpgrade(true);
        }
    }
}
