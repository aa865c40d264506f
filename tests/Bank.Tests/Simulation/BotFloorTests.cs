using Bank.Simulation;
using Bank.Tests.Support;
using Kestle;

namespace Bank.Tests.Simulation;

/// <summary>The bot's view of the loaded floor reads the class-wide registries, and they hold what a scene walk finds.</summary>
public sealed class BotFloorTests : LoadedGameTest
{
    [Fact]
    public void TheFloorsUpgradesAreTheScenesInSceneOrderAndEachHasAPlaceToBuyItAsStagesOpen()
    {
        var floor = new BotFloor();
        foreach (var stage in new[] { 0, 4 })
        {
            OpenStages(stage);

            Assert.Equal(EngineObject.FindObjectsByType<UpgradeComponent>(), floor.Upgrades.Enabled());
            Assert.Equal(EngineObject.FindObjectsByType<ShopComponent>().ToHashSet(), ShopComponent.Hashset);
            Assert.Equal(EngineObject.FindObjectsByType<HubComponent>().ToHashSet(), HubComponent.Hashset);
            var unplaced = floor.Upgrades.Enabled().Where(u => !floor.Upgrades.IsMaxed(u) && !floor.Upgrades.TryPlaceOf(u, out _)).Select(floor.Upgrades.Title);
            Assert.Empty(unplaced);
        }
        Assert.Empty(Log.Messages(LogSeverity.Exception));
    }
}
