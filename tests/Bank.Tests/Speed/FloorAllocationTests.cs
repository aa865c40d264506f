using Bank.Tests.Support;
using Brannoc;
using Kestle;

namespace Bank.Tests.Speed;

/// <summary>
/// The first bank's frames allocate nothing in steady play once its clients have gone: staff hired, the factory
/// built, the interface, physics, navigation and sway running, nobody listening to the log. (Each new client is a
/// fresh copy of its template, which allocates; the clients' own life is not measured here.)
/// </summary>
public sealed class FloorAllocationTests : LoadedGameTest
{
    [Fact]
    public void AStaffedFloorWithoutClientsAllocatesNothing()
    {
        OpenStages(3);
        Bootstrap.GetSystem<LoadingUpgradesSystem>().UpdateUpgrades();
        foreach (var upgrade in EngineObject.FindObjectsByType<UpgradeComponent>())
        {
            if (upgrade.GetTitle() is "Worker 1" or "Worker 2" or "Money Factory")
                upgrade.ProgressUpgrade(true);
        }
        var engine = Session.Engine;
        engine.StepSeconds(300);
        Bootstrap.GetSystem<ClientsSystem>().clientTemplate = null;
        engine.StepSeconds(180);
        Log.Dispose();

        var before = GC.GetAllocatedBytesForCurrentThread();
        engine.StepSeconds(60);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Empty(ClientComponent.Hashset);
        Assert.Equal(0, allocated);
    }
}
