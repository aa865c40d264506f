/*
 * Exercises a single safe through its whole life: restore, deposit, upgrade, label, save and load.
 * Each test starts a floor, makes a safe for one item record and calls InitializeStorage with an
 * amount and a number of extra levels, directly or through the loader. Tests that deposit then
 * step the engine just over a second, because a safe turns deposits away for a short while.
 * Results are read from the safe, from its static events and from the player record.
 */
using Brannoc;
using Game.Tests.Floor.Support;
using Kestle;

namespace Game.Tests.Floor.Storages;

public sealed class StorageComponentTests : FloorTest
{
    [Fact]
    public void TheLastDepositIntoANineOfTenSafePaysFillsItOnceAndLeavesTheFreeSet()
    {
        FakeAnalytics.Start();
        StartFloor();
        var cash = MakeRecord(ItemType.Cash, depositReward: 5);
        var storage = MakeStorage(cash, eventName: "cash_1");
        storage.InitializeStorage(9, 0);
        // The step outlasts the one-second pause in which a safe refuses deposits, so that the
        // first deposit below is accepted.
        Engine.StepSeconds(1.1);
        var events = new List<string>();
        StorageComponent.OnStorageFilled += () => events.Add("filled");
        StorageComponent.OnStorageFilledPointer += _ => events.Add("pointer");
        StorageComponent.OnStorageFilledByPlayer += () => events.Add("by player");
        StorageComponent.OnStorageReceivedItem += (kind, money, _) => events.Add($"received {kind} {money}");
        var worker = new RecordingWorker();
        // Looked up before the deposits, because the same query must give null once the safe is
        // full.
        var freeBefore = Bootstrap.GetSystem<StorageSystem>().FindFreeStorage(ItemType.Cash);
        var missions = new List<(MissionType, int)>();
        GameSignals.Hub.Get<MissionEvent>().AddListener((kind, count) => missions.Add((kind, count)));
        storage.type = MissionType.Money;

        // The safe stands at 9 of 10, so this owned item takes the last place and the unowned one
        // after it meets a full safe. The second attempt must leave no trace: the amount stays 10,
        // the reward of 5 is paid once and each event is heard once.
        var item = Items.CreateItem(cash, null);
        item.isOwned = true;
        storage.AddItemInStorage(item, worker);
        storage.AddItemInStorage(Items.CreateItem(cash, null), worker);

        Assert.Same(storage, freeBefore);
        Assert.Equal(10, storage.GetAmount());
        Assert.Equal(5, Items.GetItemAmount(ItemType.Salary));
        // The order matters here: the reward is announced before the safe reports that it is full.
        Assert.Equal(["received Salary 5", "filled", "pointer", "by player"], events);
        Assert.Equal([(MissionType.Money, 1)], missions);
        Assert.Equal(1, worker.Checks);
        // Assert.Single also proves that the refused second deposit sends no further analytics
        // event.
        var (name, parameters) = Assert.Single(FakeAnalytics.Events);
        Assert.Equal("storageFull", name);
        Assert.Equal("cash_1", parameters["name"]);
        Assert.Null(Bootstrap.GetSystem<StorageSystem>().FindFreeStorage(ItemType.Cash));
    }

    [Fact]
    public void DepositsReachTheMissionsSignalOfTheHubAsItNowStandsAfterAClearOrANewHub()
    {
        StartFloor();
        var cash = MakeRecord(ItemType.Cash);
        var storage = MakeStorage(cash);
        storage.type = MissionType.Money;
        storage.InitializeStorage(0, 0);
        Engine.StepSeconds(1.1);
        var heard = new List<string>();
        // Fetches the signal from the hub anew on each call and adds a listener carrying its own
        // label. A safe that held on to an earlier signal would go unheard after the hub is
        // replaced, and a listener that outlived the clear would add a second entry for the next
        // deposit.
        void Deposit(string by)
        {
            GameSignals.Hub.Get<MissionEvent>().AddListener((_, count) => heard.Add(by + " " + count));
            storage.AddItemInStorage(Items.CreateItem(cash, null), null);
        }

        Deposit("first");
        GameSignals.Hub.Clear();
        Deposit("after the clear");
        GameSignals.ResetStatics();
        Deposit("on a new hub");

        // Exactly one entry per deposit shows both that the new listener is reached and that the
        // earlier ones are gone.
        Assert.Equal(["first 1", "after the clear 1", "on a new hub 1"], heard);
    }

    [Fact]
    public void AnUpgradeKeepsTheAmountRaisesTheCapacityAndRefusesDepositsForASecond()
    {
        StartFloor();
        var cash = MakeRecord(ItemType.Cash);
        var storage = MakeStorage(cash, startingCapacity: 10, growth: 5);
        storage.InitializeStorage(10, 0);
        Engine.StepSeconds(1.1);

        // Raises the capacity from 10 to 15 while the safe holds 10, and starts the pause in which
        // deposits are refused.
        storage.GetUpgrade()!.ProgressUpgrade(false);
        storage.AddItemInStorage(Items.CreateItem(cash, null), null);
        // During the pause the safe reports itself full although it holds 10 of 15. Code that asks
        // IsFull therefore sees the pause as well as a real lack of room.
        Assert.True(storage.IsFull());
        Engine.StepSeconds(1.05);
        storage.AddItemInStorage(Items.CreateItem(cash, null), null);

        Assert.Equal(15, storage.GetCapacity());
        Assert.Equal(11, storage.GetAmount());
        Assert.False(storage.IsFull());
    }

    [Fact]
    public void ExtraLevelsSurviveAPurchaseAndANewGrowthAndTheRestoreKeepsAmountsAboveTheBaseCapacity()
    {
        StartFloor();
        var cash = MakeRecord(ItemType.Cash);
        var storage = MakeStorage(cash, startingCapacity: 10, growth: 5);

        // Two extra levels at growth 5 give 10 + 5 * 2 = 20, so the 18 fits even though it is
        // above the base capacity of 10. Clamping before the extra levels are applied would lose
        // 8.
        storage.InitializeStorage(18, 2);
        Assert.Equal((20, 18), (storage.GetCapacity(), storage.GetAmount()));
        storage.GetUpgrade()!.ProgressUpgrade(false);
        // The new growth applies to all levels gained, not just later ones: one bought and two
        // extra levels at growth 10 give 10 + 10 * 3 = 40.
        storage.GetUpgrade()!.SetGrowthValue(10, isRemote: true);

        Assert.Equal(2, storage.GetExtraLevels());
        Assert.Equal(10 + 10 * 3, storage.GetCapacity());
        Assert.Equal(18, storage.GetAmount());
    }

    [Fact]
    public void ARestoredAmountAboveTheCapacityComesBackWhenTheRemoteGrowthArrivesAndIsSavedWhole()
    {
        StartFloor();
        var cash = MakeRecord(ItemType.Cash);
        // Designer growth 5 gives 15 at level 2; the last run's remote growth of 10 held 18 there.
        var storage = MakeStorage(cash, startingCapacity: 10, growth: 5, level: 2);
        var storages = Bootstrap.GetSystem<StorageSystem>();

        // Level 2 is one step above the base, so the capacity is 10 + 5 = 15 and the safe shows 15
        // of the 18 restored.
        storage.InitializeStorage(18, 0);
        Assert.Equal((15, 15), (storage.GetCapacity(), storage.GetAmount()));
        // The save must write the restored 18 and not the 15 on show, or a start without the
        // remote growth would destroy 3 items for good.
        storages.SaveStorages();
        Assert.Equal(18, Player.StorageData[0]);

        // Growth 10 lifts the capacity to 10 + 10 = 20, which has room for the whole 18 again.
        storage.GetUpgrade()!.SetGrowthValue(10, isRemote: true);
        Assert.Equal((20, 18), (storage.GetCapacity(), storage.GetAmount()));

        // Once play changes the amount, what the safe shows is what it holds.
        storage.SetAmount(0);
        // The upgrade raises the capacity once more, which would bring the 18 back if the safe
        // still remembered it after SetAmount.
        storage.GetUpgrade()!.ProgressUpgrade(false);
        storages.SaveStorages();
        Assert.Equal((0, 0), (storage.GetAmount(), Player.StorageData[0]));
    }

    /// <summary>
    /// The steps shown are amount * 4 / 10 rounded up: 1 gives 0.4 and shows 1, 3 gives 1.2 and
    /// shows 2, 5 gives exactly 2, and 8 gives 3.2 and shows 4. An empty safe shows none, while a
    /// single item already shows one.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(3, 2)]
    [InlineData(5, 2)]
    [InlineData(8, 4)]
    [InlineData(10, 4)]
    public void TheFillDisplayShowsOneStepPerStartedShareOfTheCapacity(int amount, int shown) =>
        Assert.Equal(shown, VisualFillingComponent.StepsShown(amount, 10, 4));

    [Fact]
    public void TheBubbleLabelShowsAmountAndCapacity()
    {
        StartFloor();
        var storage = MakeStorage(MakeRecord(ItemType.Cash), startingCapacity: 25);
        var label = new GameObject("Label").AddComponent<Text>();

        storage.SetTextLabel(label);
        storage.InitializeStorage(0, 0);

        Assert.Equal("0/25", label.Value);
        // The number after the arrows is the capacity that the next level would give.
        Assert.Equal("0/25 >> 30", storage.GetInformation());
    }

    /// <summary>
    /// The label must be rewritten in both cases; only the pulse of the parent panel depends on the
    /// headless flag.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ADepositRewritesTheLabelAndPulsesItsPanelUnlessHeadless(bool headless)
    {
        StartFloor();
        Engine.IsHeadless = headless;
        var cash = MakeRecord(ItemType.Cash);
        var storage = MakeStorage(cash, startingCapacity: 1500);
        var panel = new GameObject("Panel").Transform;
        var label = new GameObject("Label").AddComponent<Text>();
        label.Transform.SetParent(panel, false);
        storage.SetTextLabel(label);
        // Starting at 998 makes the two deposits cross the thousand, where the label changes from
        // plain digits (999) to the short form (1.0K).
        storage.InitializeStorage(998, 0);
        Engine.StepSeconds(1.1);

        storage.AddItemInStorage(Items.CreateItem(cash, null), null);
        Assert.Equal("999/1.5K", label.Value);
        Engine.Step();
        storage.AddItemInStorage(Items.CreateItem(cash, null), null);

        Assert.Equal("1.0K/1.5K", label.Value);
        Assert.Equal(!headless, Tweening.IsTweening(panel));
    }

    [Fact]
    public void SavingWritesEveryLiveSafeByItsIdAndOlderShortListsArePaddedAtLoad()
    {
        StartFloor(typeof(LoadingStoragesSystem));
        var cash = MakeRecord(ItemType.Cash);
        var gold = MakeRecord(ItemType.Gold);
        var first = MakeStorage(cash, uniqueId: 1);
        var second = MakeStorage(gold, uniqueId: 4);
        // The ids 1 and 4 leave gaps on purpose, so the saved text shows that the id picks the
        // slot and not the order in which safes were made.
        first.InitializeStorage(3, 0);
        second.InitializeStorage(7, 1);

        Bootstrap.GetSystem<StorageSystem>().SaveStorages();

        Assert.Equal(17, Player.StorageData.Count);
        Assert.Equal(17, Player.StorageExtraLevels.Count);
        // Slot 1 holds 3 and slot 4 holds 7 with one extra level. The expected text stops after
        // the fifth extra level, and the counts above cover the rest of that list.
        Assert.Contains("\"StorageData\":[0,3,0,0,7,0,0,0,0,0,0,0,0,0,0,0,0],\"StorageExtraLevels\":[0,0,0,0,1,", SavedText(), StringComparison.Ordinal);
    }

    [Fact]
    public void TheLoaderRestoresEachSafeOnceFromItsSlot()
    {
        StartFloor(typeof(LoadingStoragesSystem));
        var storage = MakeStorage(MakeRecord(ItemType.Cash), uniqueId: 2);
        Player.StorageData[2] = 6;
        var loader = Bootstrap.GetSystem<LoadingStoragesSystem>();

        loader.UpdateStorages();
        // Changes the slot after the first restore; a second restore would overwrite the live
        // amount with 9.
        Player.StorageData[2] = 9;
        loader.UpdateStorages();

        Assert.True(storage.IsInitialized());
        Assert.Equal(6, storage.GetAmount());
    }

    [Fact]
    public void TheLoaderRestoresAfterTheSavedUpgradeLevelsOfTheSameFrameSoNoAmountIsClampedAway()
    {
        StartFloor(typeof(LoadingStoragesSystem));
        var storage = MakeStorage(MakeRecord(ItemType.Cash), uniqueId: 5, startingCapacity: 10, growth: 5);
        var loader = Bootstrap.GetSystem<LoadingStoragesSystem>();
        Player.StorageData[5] = 18;

        // Runs before the upgrade on purpose. The restore has to wait for the engine step, so that
        // 18 is measured against level 3 (10 + 5 * 2 = 20) and not against the base capacity of
        // 10.
        loader.OnInit();
        storage.GetUpgrade()!.UpgradeToLevel(3, true);
        Engine.Step();

        Assert.Equal((20, 18), (storage.GetCapacity(), storage.GetAmount()));
    }

    /// <summary>
    /// Counts how often a safe asks its depositor to check its target, so a test can tell one
    /// request from two.
    /// </summary>
    private sealed class RecordingWorker : IWorker
    {
        public int Checks { get; private set; }

        public void CheckTargetStorage() => Checks++;
    }
}
