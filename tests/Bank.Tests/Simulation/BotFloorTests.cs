/*
 * Checks that one long-lived BotFloor, which keeps data between asks, answers just as a fresh look
 * at the loaded scene would. One test compares its upgrades and the shop and hub registries with
 * scene walks at two stages. The other two share a pattern: a local AskAndCompare asks the kept
 * view twice, asks a new SafesView the same question, compares them and records the answer. The
 * tests then change one thing at a time and ask again.
 */
using System.Numerics;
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
            // The floor was made before the loop, so at stage 4 it must answer for what is open
            // now and not for what it read at stage 0.
            OpenStages(stage);

            Assert.Equal(EngineObject.FindObjectsByType<UpgradeComponent>(), floor.Upgrades.Enabled());
            Assert.Equal(EngineObject.FindObjectsByType<ShopComponent>().ToHashSet(), ShopComponent.Hashset);
            Assert.Equal(EngineObject.FindObjectsByType<HubComponent>().ToHashSet(), HubComponent.Hashset);
            // Maxed upgrades need no place to buy them, so they are left out. The rest become
            // titles, so that a failure names the upgrades without a place.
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
        // With a capacity above 2 the amounts set below are clearly apart: at capacity 3 the safe
        // goes from 1 to 3.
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
        // The safe is full at this point, so the totals have to move without any call to
        // SetAmount.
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

    [Fact]
    public void TheZonesWithRoomKeptBetweenAsksFollowEverySafeZoneAndKindThatChanges()
    {
        var floor = new BotFloor();
        OpenStages(4);
        var zone = DropzoneComponent.Hashset.Members.First(z => z.GetStorage() is { } s && s.GetItemData() is not null && s.GetCapacity() > 2);
        var safe = zone.GetStorage()!;
        var kind = safe.GetItemType();
        // A second kind that still has room somewhere: once the safes of the first kind are all
        // full, only this one can give a zone.
        var other = DropzoneComponent.Hashset.Members.SelectMany(z => z.GetStorageDictionary().Values)
            .First(s => s.GetItemType() != kind && s.GetAmount() < s.GetCapacity()).GetItemType();
        var from = zone.Transform.Position;
        var seen = new List<(bool Any, bool Found, Vector3 Centre)>();
        void AskAndCompare(params ItemType[] kinds)
        {
            // Asked twice, as errands do within one decision, and against a view that looks afresh.
            floor.Safes.TryZoneFor(kinds, from, out _, out _);
            // Tuple elements are evaluated left to right, so centre is already assigned by
            // TryZoneFor when it is read as the third element.
            var answer = (floor.Safes.CanTakeAnyOf(kinds), floor.Safes.TryZoneFor(kinds, from, out var centre, out var size), centre);
            var fresh = new SafesView();
            var expected = (fresh.CanTakeAnyOf(kinds), fresh.TryZoneFor(kinds, from, out var freshCentre, out var freshSize), freshCentre);
            Assert.Equal(expected, answer);
            Assert.Equal(freshSize, size);
            seen.Add(answer);
        }
        var sameKind = StorageComponent.Hashset.Members.Where(s => s.GetItemType() == kind).ToList();

        AskAndCompare(kind);
        safe.SetAmount(safe.GetCapacity());
        AskAndCompare(kind);
        safe.AddExtraLevels(1);
        AskAndCompare(kind);
        // The safe behind the zone keeps its room; only the zone goes, and that alone must change
        // the answer.
        zone.Enabled = false;
        AskAndCompare(kind);
        zone.Enabled = true;
        AskAndCompare(kind);
        foreach (var full in sameKind)
            full.SetAmount(full.GetCapacity());
        AskAndCompare(kind);
        // The same safes asked for different kinds: the first ask finds a zone through the other
        // kind, and the next, for the full kind alone, must find none again.
        AskAndCompare(other, kind);
        AskAndCompare(kind);

        // Every change above moved the answer (down to no zone at all): the kept zones were never served stale.
        Assert.Contains(seen, answer => !answer.Any && !answer.Found);
        // Only neighbours have to differ. The same answer may come back later, as it does for the
        // asks just before and just after the one for two kinds.
        for (var i = 1; i < seen.Count; i++)
            Assert.NotEqual(seen[i - 1], seen[i]);
        Assert.Empty(Log.Messages(LogSeverity.Exception));
    }
}
