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

    [Fact]
    public void TheSafesTotalsKeptBetweenAsksFollowEveryAmountCapacityAndSafeThatChanges()
    {
        var floor = new BotFloor();
        OpenStages(4);
        var safe = StorageComponent.Hashset.Members.First(s => s.GetItemData() is { CollectReward: > 0 } && s.GetCapacity() > 2);
        var seen = new List<(long Held, long Room, bool AnyFull)>();
        void AskAndCompare()
        {
            // Asked twice, as errands do within one decision, and against a view that sums afresh.
            floor.Safes.Totals(out _, out _, out _);
            floor.Safes.Totals(out var held, out var room, out var anyFull);
            new SafesView().Totals(out var freshHeld, out var freshRoom, out var freshFull);
            Assert.Equal((freshHeld, freshRoom, freshFull), (held, room, anyFull));
            seen.Add((held, room, anyFull));
        }

        AskAndCompare();
        safe.SetAmount(1);
        AskAndCompare();
        safe.SetAmount(safe.GetCapacity());
        AskAndCompare();
        safe.AddExtraLevels(1);
        AskAndCompare();
        safe.Enabled = false;
        AskAndCompare();
        safe.Enabled = true;
        AskAndCompare();

        // Every change above moved the totals: the kept ones were never served stale.
        for (var i = 1; i < seen.Count; i++)
            Assert.NotEqual(seen[i - 1], seen[i]);
        Assert.Empty(Log.Messages(LogSeverity.Exception));
    }
}
