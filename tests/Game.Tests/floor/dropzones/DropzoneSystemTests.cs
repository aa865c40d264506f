/*
 * Checks how DropzoneSystem moves carried items into storages, on simulated time. After StartFloor
 * a test builds records, storages and carriers, passes each storage through Ready, and brings a
 * carrier into a zone with Enter or, in one test, by moving its collider. Engine.StepSeconds then
 * lets the deposits happen, so the expected amounts depend on the lengths of those steps. Amounts,
 * events, saved text and pool counts show the outcome.
 */
using Brannoc;
using Game.Tests.Floor.Support;
using Kestle;

namespace Game.Tests.Floor.Dropzones;

public sealed class DropzoneSystemTests : FloorTest
{
    /// <summary>
    /// Five items have four gaps of 0.2 seconds, so the last leaves about 0.8 seconds after the
    /// first and a run of 1.2 seconds covers them. The deposit that empties the stack is expected
    /// to request the ad break instead of raising OnPlayerDeposit, hence four events for five
    /// deposits.
    /// </summary>
    [Fact]
    public void FiveItemsLeaveTheStackFifthOfASecondApartAndTheLastAsksForTheDepositAdBreak()
    {
        StartFloor();
        Bootstrap.GetSystem<DropzoneSystem>().advertName = "I_Deposit";
        var cash = MakeRecord(ItemType.Cash, depositReward: 5);
        var storage = Ready(MakeStorage(cash, startingCapacity: 40));
        var player = MakeCarrier("Player", isPlayer: true);
        for (var index = 0; index < 5; index++)
            Put(player, cash);
        var deposits = new List<float>();
        player.OnStackDeposit += _ => deposits.Add(Time.TimeSinceStart);
        var playerDeposits = 0;
        DropzoneSystem.OnPlayerDeposit += () => playerDeposits++;

        Enter(MakeZone(storage), player);
        Engine.StepSeconds(1.2);

        Assert.Equal(5, deposits.Count);
        // Zipping the list with itself shifted by one gives the four gaps. A gap may fall short of
        // 0.2 only by rounding, but may run 0.02 over, which leaves room for a deposit that waits
        // for the next engine step.
        Assert.All(deposits.Zip(deposits.Skip(1)), pair => Assert.InRange(pair.Second - pair.First, 0.2f - 1e-3f, 0.2f + 0.02f));
        Assert.Equal(4, playerDeposits);
        Assert.Equal(5, storage.GetAmount());
        // Five deposits at a reward of 5 credit 25 to Salary.
        Assert.Equal(25, Items.GetItemAmount(ItemType.Salary));
        Assert.Equal(["I_Deposit"], Sdk.AdBreakRequests);
    }

    /// <summary>
    /// One deposit per 0.2 seconds over 1.01 seconds gives 5 or 6 in total. Were each stack on a
    /// clock of its own, the sum would be about twice that. Ten items per carrier and room for 40
    /// per safe keep either side from running out and hiding the difference.
    /// </summary>
    [Fact]
    public void TwoStacksInTwoZonesShareOneDepositClock()
    {
        StartFloor();
        var cash = MakeRecord(ItemType.Cash);
        var gold = MakeRecord(ItemType.Gold);
        var cashSafe = Ready(MakeStorage(cash, uniqueId: 0, startingCapacity: 40));
        var goldSafe = Ready(MakeStorage(gold, uniqueId: 1, startingCapacity: 40));
        var player = MakeCarrier("Player", capacity: 20, isPlayer: true);
        var worker = MakeCarrier("Worker", capacity: 20);
        for (var index = 0; index < 10; index++)
        {
            Put(player, cash);
            Put(worker, gold);
        }

        Enter(MakeZone(cashSafe), player);
        Enter(MakeZone(goldSafe), worker);
        Engine.StepSeconds(1.01);

        Assert.InRange(cashSafe.GetAmount() + goldSafe.GetAmount(), 5, 6);
        Assert.True(cashSafe.GetAmount() > 0 || goldSafe.GetAmount() > 0);
    }

    /// <summary>
    /// The gold lies on top and has no safe here, so the deposit must search below the top item for
    /// a kind the zone accepts.
    /// </summary>
    [Fact]
    public void CashLeavesFromUnderGoldInAZoneWithOnlyACashSafe()
    {
        StartFloor();
        var cash = MakeRecord(ItemType.Cash);
        var gold = MakeRecord(ItemType.Gold);
        var safe = Ready(MakeStorage(cash, startingCapacity: 40));
        var player = MakeCarrier("Player", isPlayer: true);
        Put(player, cash);
        Put(player, cash);
        var goldItem = Put(player, gold);

        Enter(MakeZone(safe), player);
        Engine.StepSeconds(1);

        Assert.Equal(2, safe.GetAmount());
        Assert.Equal([goldItem], player.GetContents());
        // The gold started above two cash items; once they are gone it must have moved down to the
        // base of the stack, not hang at its old height.
        Assert.Equal(0f, goldItem.Transform.LocalPosition.Y, 3);
        Assert.Empty(Sdk.AdBreakRequests);
    }

    /// <summary>
    /// With room for 2, the safe takes two of five items and leaves three. The upgrade adds 2
    /// places, yet the refused kind stays blocked for a while: nothing has moved 0.9 seconds later,
    /// and 1.5 seconds after the upgrade the safe holds 4 and the worker 1.
    /// </summary>
    [Fact]
    public void AFullSafeStopsItsKindUntilAnUpgradeAndThenASecondMore()
    {
        StartFloor();
        var cash = MakeRecord(ItemType.Cash);
        var safe = Ready(MakeStorage(cash, startingCapacity: 2, growth: 2));
        var worker = MakeCarrier("Worker");
        for (var index = 0; index < 5; index++)
            Put(worker, cash);

        Enter(MakeZone(safe), worker);
        Engine.StepSeconds(1);
        Assert.Equal((2, 3), (safe.GetAmount(), worker.Count));
        safe.GetUpgrade()!.ProgressUpgrade(false);
        Engine.StepSeconds(0.9);
        Assert.Equal(3, worker.Count);
        Engine.StepSeconds(0.6);

        Assert.Equal((4, 1), (safe.GetAmount(), worker.Count));
    }

    [Fact]
    public void NothingIsDepositedDuringACollectionOrItsExtraDelay()
    {
        StartFloor();
        var cash = MakeRecord(ItemType.Cash);
        var safe = Ready(MakeStorage(cash, startingCapacity: 40));
        var worker = MakeCarrier("Worker");
        Put(worker, cash);
        Enter(MakeZone(safe), worker);

        // The flag is raised after the carrier has entered but before time runs; otherwise the
        // single item would be deposited in the first moments.
        Game.IsCollectionInProgress = true;
        Engine.StepSeconds(0.5);
        Game.IsCollectionInProgress = false;
        // DropzoneExtraDelay holds a point in time, not a duration. The check at 0.9 seconds falls
        // just before it and the one at 1.1 seconds just after.
        Game.DropzoneExtraDelay = Time.TimeSinceStart + 1f;
        Engine.StepSeconds(0.9);
        Assert.Equal(0, safe.GetAmount());
        Engine.StepSeconds(0.2);

        Assert.Equal(1, safe.GetAmount());
    }

    [Fact]
    public void LeavingAZoneSavesTheSafesEvenWhenNothingWasDeposited()
    {
        StartFloor();
        var safe = Ready(MakeStorage(MakeRecord(ItemType.Cash), uniqueId: 3));
        // The amount is set directly, without a deposit, so the saved 4 can only come from the
        // save made on leaving.
        safe.SetAmount(4);
        var worker = MakeCarrier("Worker");
        var zone = MakeZone(safe);
        var events = new List<string>();
        DropzoneSystem.OnDropzoneSave += () => events.Add("save");
        DropzoneSystem.OnDropzoneExit += (_, _) => events.Add("exit");

        Enter(zone, worker);
        Exit(zone, worker);

        // The order matters to listeners: the storages are saved before the exit is announced.
        Assert.Equal(["save", "exit"], events);
        Assert.Empty(zone.GetStacks());
        // The unique id given to MakeStorage is the index into StorageData, here 3.
        Assert.Equal(4, Player.StorageData[3]);
    }

    /// <summary>
    /// Money and storage amounts reach the saved text at different moments: the reward of 5 is
    /// there within 0.1 seconds of entering, while the storage amount is checked once the player
    /// has left.
    /// </summary>
    [Fact]
    public void TheSavedTextAfterADepositHoldsTheMoneyAndAfterLeavingTheSafesAmount()
    {
        StartFloor();
        var cash = MakeRecord(ItemType.Cash, depositReward: 5);
        var safe = Ready(MakeStorage(cash, uniqueId: 0, startingCapacity: 40));
        var player = MakeCarrier("Player", isPlayer: true);
        Put(player, cash);
        var zone = MakeZone(safe);

        Enter(zone, player);
        Engine.StepSeconds(0.1);
        Assert.Contains("\"ItemData\":[5,0,0,0,0]", SavedText(), StringComparison.Ordinal);
        Exit(zone, player);

        Assert.Contains("\"StorageData\":[1]", SavedText(), StringComparison.Ordinal);
    }

    /// <summary>
    /// Runs with and without headless mode, because the item must spend the same time in flight and
    /// end in the pool either way. At 0.5 seconds it is still active and occupied; by 0.9 seconds
    /// it is inactive, free and no longer counted as busy.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ADepositedItemFliesIntoTheSafeAndGoesBackToItsPool(bool headless)
    {
        StartFloor();
        Engine.IsHeadless = headless;
        var cash = MakeRecord(ItemType.Cash);
        var safe = Ready(MakeStorage(cash, startingCapacity: 40));
        var worker = MakeCarrier("Worker");
        var item = Put(worker, cash);

        Enter(MakeZone(safe), worker);
        Engine.StepSeconds(0.5);
        Assert.True(item.GameObject.ActiveSelf);
        Assert.False(item.IsFree);
        Engine.StepSeconds(0.4);

        Assert.False(item.GameObject.ActiveSelf);
        Assert.True(item.IsFree);
        Assert.Equal(0, Brannoc.Pooling.PoolingSystem.BusyCount(cash.Models[0].Name));
    }

    /// <summary>
    /// Covers the collider route that the other tests replace with Enter and Exit. The box reaches
    /// 1.5 units from its centre along X and Z, so a worker at X 10 is outside and one at the
    /// origin is inside.
    /// </summary>
    [Fact]
    public void ACarrierWalkingItsGrabBoxIntoTheZonesTriggerIsServedAndLeavingSavesTheSafes()
    {
        StartFloor();
        var cash = MakeRecord(ItemType.Cash);
        var safe = Ready(MakeStorage(cash, uniqueId: 0, startingCapacity: 40));
        var zone = MakeZone(safe);
        var zoneBox = zone.GameObject.AddComponent<BoxCollider>();
        zoneBox.IsTrigger = true;
        zoneBox.Size = new System.Numerics.Vector3(3, 1, 3);
        var worker = MakeCarrier("Worker", withBody: true);
        worker.Transform.Position = new System.Numerics.Vector3(10, 0, 0);
        Put(worker, cash);
        Put(worker, cash);
        var saves = 0;
        DropzoneSystem.OnDropzoneSave += () => saves++;

        Engine.StepSeconds(0.2);
        // Guards against a zone that serves carriers which have not touched it.
        Assert.Equal(0, safe.GetAmount());
        worker.Transform.Position = System.Numerics.Vector3.Zero;
        Engine.StepSeconds(0.6);
        Assert.Equal(2, safe.GetAmount());
        worker.Transform.Position = new System.Numerics.Vector3(10, 0, 0);
        Engine.StepSeconds(0.1);

        Assert.Equal(1, saves);
        Assert.Equal(2, Player.StorageData[0]);
    }

    /// <summary>
    /// The zone has to keep an emptied carrier on its list. If it dropped the worker when the stack
    /// ran out, the second item would stay in hand, since no new Enter follows.
    /// </summary>
    [Fact]
    public void ACarrierThatEmptiedInTheZoneAndTakesAnItemThereIsServedWithoutLeaving()
    {
        StartFloor();
        var cash = MakeRecord(ItemType.Cash);
        var safe = Ready(MakeStorage(cash, startingCapacity: 40));
        var zone = MakeZone(safe);
        var worker = MakeCarrier("Worker");
        Put(worker, cash);
        Enter(zone, worker);
        Engine.StepSeconds(0.5);
        Assert.Equal(1, safe.GetAmount());

        // Still inside, empty-handed for a while; then it takes a client's item across the counter.
        Engine.StepSeconds(1);
        Put(worker, cash);
        Engine.StepSeconds(0.5);

        Assert.Equal(2, safe.GetAmount());
        Assert.Equal(0, worker.Count);
    }

    /// <summary>A restored, empty safe past its second of refused deposits.</summary>
    private StorageComponent Ready(StorageComponent storage)
    {
        storage.InitializeStorage(0, 0);
        // This also moves the shared engine clock, by 2.1 seconds when a test readies two
        // storages, so event times are only compared with each other. Enter must come after it, or
        // the first deposits would be refused and the short waits would run out.
        Engine.StepSeconds(1.05);
        return storage;
    }
}
