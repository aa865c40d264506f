/*
 * Covers work done around the loading state: starting the ads SDK and registering machines by
 * name. Each scene fact lists the systems it needs, starts the scene and reads the result from the
 * SDK's state or SystemA's game data. Machine supplies named machines.
 */
using Brannoc;
using Game.Tests.Support;
using Kestle;
using Velmora.Ostrel;

namespace Game.Tests.Framework.Loading;

public sealed class LoadingSystemsTests : GameTest
{
    private static MachineryComponent Machine(string entityName)
    {
        var machineObject = new GameObject(entityName);
        // Kept inactive until the name is set, so activation already sees the final entityName.
        machineObject.SetActive(false);
        var machine = machineObject.AddComponent<MachineryComponent>();
        machine.entityName = entityName;
        machineObject.SetActive(true);
        return machine;
    }

    [Fact]
    public void TheLoadingStateStartsTheAdsFacadeOnce()
    {
        var scene = new TestScene();
        // Restart and Allow let Loading be entered again from itself, which the second half needs.
        scene.State(EGamestate.Loading, typeof(LoadingLauncherSystem)).Restart().Allow(EGamestate.Loading);
        scene.Start(Engine);
        Assert.True(OstrelSDK.IsStarted);

        Bootstrap.ChangeGameState(EGamestate.Loading);

        // Each entry sends a start request, and the repeat leaves the SDK started.
        Assert.Equal(2, OstrelSDK.StartRequests);
        Assert.True(OstrelSDK.IsStarted);
        Assert.False(OstrelSDK.IsRewardedReady("", withCP: false));
    }

    [Fact]
    public void TheMachineRegistryKeepsTheNewestMachineOfAName()
    {
        var scene = new TestScene();
        scene.State(EGamestate.Loading, typeof(EntitiesRegisterSystem), typeof(SystemA));
        scene.Start(Engine);

        Machine("Money Printer");
        var newest = Machine("Money Printer");
        var paper = Machine("Paper Printer");

        var registry = Bootstrap.GetSystem<SystemA>().Game.MachineryData;
        // Three machines share two names; the later Money Printer replaces the earlier one.
        Assert.Equal(2, registry.Count);
        Assert.Same(newest, registry["Money Printer"]);
        Assert.Same(paper, registry["Paper Printer"]);
    }

    [Fact]
    public void EntitiesDescribeThemselvesAsNullUnlessTheySayMore() =>
        Assert.Equal("null", Machine("Money Printer").GetInformation());
}
