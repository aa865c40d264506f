/*
 * Checks ItemsSystem: crediting and saving counters, drawing random items, applying remote
 * rewards, and creating and returning pooled items. Tests call the system directly after
 * StartFloor and compare the counters in Player.ItemData, the events raised, the saved text and
 * the log. Counters are stored by kind at fixed positions, with Salary first. DrawRows supplies
 * the chance table for the tests of the draw.
 */
using Game.Tests.Floor.Support;
using Kestle;

namespace Game.Tests.Floor.Items;

public sealed class ItemsSystemTests : FloorTest
{
    /// <summary>
    /// The modifier is cut to its whole part before multiplying: (10 + 2) x 1 = 12 for 1.9 and 12 x
    /// 2 = 24 for 2.0. For 0.5 the factor is 0, so nothing is credited, yet the item event is still
    /// raised once.
    /// </summary>
    [Theory]
    [InlineData(1.9f, 12)]
    [InlineData(2.0f, 24)]
    [InlineData(0.5f, 0)]
    public void AddMoneyAddsTheExtraRewardThenMultipliesByTheWholePartOfTheModifier(float modifier, int expected)
    {
        StartFloor();
        Game.ExtraItemReward = 2;
        Game.IncomeModifier = modifier;
        var itemEvents = 0;
        ItemsSystem.OnItemAdded += () => itemEvents++;

        var credited = Items.AddMoney(10);

        Assert.Equal(expected, credited);
        Assert.Equal(expected, Items.GetItemAmount(ItemType.Salary));
        Assert.Equal(1, itemEvents);
    }

    /// <summary>
    /// 30 - 120 would be -90; the counter stops at 0 and the purchase is not refused.
    /// </summary>
    [Fact]
    public void APriceAboveTheBalanceLeavesTheMoneyAtZero()
    {
        StartFloor();
        Items.AddItem(ItemType.Salary, 30);

        Items.AddItem(ItemType.Salary, -120);

        Assert.Equal(0, Player.ItemData[0]);
        Assert.False(Items.HasItemAmount(ItemType.Salary, 1));
    }

    [Fact]
    public void AddingZeroSavesAndRaisesTheItemEventButNotTheMoneyEvent()
    {
        StartFloor();
        var events = new List<string>();
        ItemsSystem.OnItemAdded += () => events.Add("item");
        ItemsSystem.OnMoneyAdded += amount => events.Add("money " + amount);

        Items.AddItem(ItemType.Gold, 0);
        Items.AddItem(ItemType.Gold, 3);

        // Adding 0 yields only the first entry. Adding 3 raises the money event before the item
        // event, and does so for Gold as well as Salary.
        Assert.Equal(["item", "money 3", "item"], events);
        // Gold is stored at index 2.
        Assert.Contains("\"ItemData\":[0,0,3,0,0]", SavedText(), StringComparison.Ordinal);
    }

    /// <summary>
    /// The first add would pass the maximum by 5. The second multiplies by 1e12, far outside the
    /// int range, so the product has to be limited before it is converted, and the returned credit
    /// is limited too.
    /// </summary>
    [Fact]
    public void CountersSaturateAtTheirMaximumInsteadOfWrappingToZero()
    {
        StartFloor();
        Items.SetItem(ItemType.Salary, int.MaxValue - 5, false);

        Items.AddItem(ItemType.Salary, 10);
        Game.IncomeModifier = 1e12f;
        var credited = Items.AddMoney(int.MaxValue);

        Assert.Equal(int.MaxValue, credited);
        Assert.Equal(int.MaxValue, Items.GetItemAmount(ItemType.Salary));
        Assert.Contains($"\"ItemData\":[{int.MaxValue},", SavedText(), StringComparison.Ordinal);
    }

    [Fact]
    public void AMissionRewardIsAddedToItsCounterAndSavedWhileTheSystemIsEnabled()
    {
        StartFloor();
        var rewards = Brannoc.GameSignals.Hub.Get<MissionCompletionEvent>();

        rewards.Dispatch(ItemType.Salary, 250);
        // Disabling the system makes it ignore the signal: the balance stays at 250 and does not
        // become 1250.
        Items.Enabled = false;
        rewards.Dispatch(ItemType.Salary, 1000);

        Assert.Equal(250, Items.GetItemAmount(ItemType.Salary));
        Assert.Contains("\"ItemData\":[250,", SavedText(), StringComparison.Ordinal);
    }

    [Fact]
    public void AKindWithoutAPanelIsIgnored()
    {
        StartFloor();
        Game.ItemPanels.Remove(ItemType.Jewelry);
        var events = 0;
        ItemsSystem.OnItemAdded += () => events++;

        Items.AddItem(ItemType.Jewelry, 5);

        Assert.Equal(0, Items.GetItemAmount(ItemType.Jewelry));
        // Even an amount of 0 is reported as not held, so a missing panel differs from an empty
        // counter.
        Assert.False(Items.HasItemAmount(ItemType.Jewelry, 0));
        Assert.Equal(0, events);
    }

    /// <summary>
    /// Securities sits at index 4, so a list of one entry must be extended with zeros. The existing
    /// 7 keeps its place.
    /// </summary>
    [Fact]
    public void AShortCounterListFromAnOlderRecordGrowsInsteadOfFailing()
    {
        StartFloor();
        Player.ItemData = [7];

        Items.AddItem(ItemType.Securities, 4);

        Assert.Equal([7, 0, 0, 0, 4], Player.ItemData);
    }

    /// <summary>
    /// The rows hold 50, 30 and 20 percent, so the running sums are 50, 80 and 100. A row that is
    /// not allowed still adds its share: without A, B covers rolls 0 to 80, not 0 to 30. A roll
    /// equal to a sum belongs to that row, so 50 gives A and 51 gives B.
    /// </summary>
    [Theory]
    [InlineData(false, 0, "B")]
    [InlineData(false, 80, "B")]
    [InlineData(false, 81, "C")]
    [InlineData(false, 99, "C")]
    [InlineData(true, 0, "A")]
    [InlineData(true, 50, "A")]
    [InlineData(true, 51, "B")]
    [InlineData(true, 80, "B")]
    [InlineData(true, 81, "C")]
    public void TheDrawTakesTheFirstAllowedRowWhoseRunningSumReachesTheRoll(bool allowA, int roll, string expected)
    {
        StartFloor();
        var (a, b, c) = DrawRows();
        if (allowA)
            Game.AllowedItems.Add(a);
        Game.AllowedItems.Add(b);
        Game.AllowedItems.Add(c);

        Assert.Equal(expected, Items.PickItem(roll)!.Name);
    }

    [Fact]
    public void WithNoAllowedRowTheDrawGivesTheDefaultRecord()
    {
        StartFloor();
        // The table is filled but nothing is allowed, so the fallback is reached because each row
        // is rejected, not because there are none.
        DrawRows();
        Items.defaultItemConfig = MakeRecord(ItemType.Cash);

        // The roll is random here, so one draw would prove little.
        for (var draw = 0; draw < 20; draw++)
            Assert.Same(Items.defaultItemConfig, Items.GetRandomItem());
    }

    [Fact]
    public void RemoteRewardsReplaceOnlyThePresentKeysAndStopAtAValueThatIsNotAnInteger()
    {
        StartFloor();
        var cash = MakeRecord(ItemType.Cash, 5, 2);
        var gold = MakeRecord(ItemType.Gold, 12, 5);
        Items.itemChances = [new ItemChance { Chance = 0.5f, ItemConfig = cash }, new ItemChance { Chance = 0.5f, ItemConfig = gold }];

        Items.ApplyRemoteRewards(new Dictionary<string, string> { ["CASH_DEPOSIT"] = "7" });
        Assert.Equal((7, 2), (cash.DepositReward, cash.CollectReward));
        Assert.Contains("Fetched new item deposit/collect rewards!", Log.Messages(LogSeverity.Info));

        // Values are applied in table order, deposit before collect. Cash deposit becomes 9, then
        // x1 fails to parse and ends the pass: the 9 is kept, and the gold value after it is not
        // read.
        Items.ApplyRemoteRewards(new Dictionary<string, string> { ["CASH_DEPOSIT"] = "9", ["CASH_COLLECT"] = "x1", ["GOLD_DEPOSIT"] = "20" });
        Assert.Equal((9, 2, 12), (cash.DepositReward, cash.CollectReward, gold.DepositReward));
        Assert.Single(Log.Messages(LogSeverity.Error));
    }

    /// <summary>
    /// A negative value is skipped with a warning and the pass goes on, so gold still changes to
    /// 20. This differs from unreadable text, which ends it.
    /// </summary>
    [Fact]
    public void ARemoteRewardBelowZeroIsRefusedSoDepositsNeverTakeMoney()
    {
        StartFloor();
        var cash = MakeRecord(ItemType.Cash, 5, 2);
        var gold = MakeRecord(ItemType.Gold, 12, 5);
        Items.itemChances = [new ItemChance { Chance = 0.5f, ItemConfig = cash }, new ItemChance { Chance = 0.5f, ItemConfig = gold }];
        Items.AddItem(ItemType.Salary, 100);

        Items.ApplyRemoteRewards(new Dictionary<string, string> { ["CASH_DEPOSIT"] = "-5", ["CASH_COLLECT"] = "-1", ["GOLD_DEPOSIT"] = "20" });
        Items.AddMoney(cash.DepositReward);

        Assert.Equal((5, 2, 20), (cash.DepositReward, cash.CollectReward, gold.DepositReward));
        // The deposit reward is still 5, so 100 becomes 105; had -5 been accepted, the balance
        // would have dropped to 95.
        Assert.Equal(105, Items.GetItemAmount(ItemType.Salary));
        Assert.Equal(2, Log.Messages(LogSeverity.Warning).Count(m => m.Contains("below 0", StringComparison.Ordinal)));
    }

    [Fact]
    public void RemoteRewardsArriveAfterTheServicesStartLateAndTheSystemsSiblingWait()
    {
        // The fake service is registered before the floor starts, while the services themselves
        // are initialised only after it, which makes them late for the system.
        TestServices.Prepare(typeof(FakeRemoteConfig));
        StartFloor();
        var cash = MakeRecord(ItemType.Cash, 5, 2);
        Items.itemChances = [new ItemChance { Chance = 1f, ItemConfig = cash }];
        Tavrin.Core.Initialize();
        var remote = Tavrin.Core.GetService<FakeRemoteConfig>()!;

        remote.Deliver(new Dictionary<string, string> { ["CASH_DEPOSIT"] = "8" });
        // The system waits 0.1 seconds per sibling index before it applies the values. The two
        // checks fall 0.05 seconds before and after that moment.
        var wait = Items.Transform.GetSiblingIndex() * 0.1f;
        Engine.StepSeconds(wait - 0.05f);
        Assert.Equal(5, cash.DepositReward);
        Engine.StepSeconds(0.1f);

        Assert.Equal(8, cash.DepositReward);
    }

    [Fact]
    public void ItemsComeFromAPoolMadeOnFirstUseAndGoBackClearedOfTheirOwner()
    {
        StartFloor();
        var cash = MakeRecord(ItemType.Cash);
        var parent = new GameObject("Parent").Transform;
        parent.Position = new System.Numerics.Vector3(3, 0, 1);

        var item = Items.CreateItem(cash, parent);
        item.Occupy();
        item.isOwned = true;
        Items.ReturnItem(item);
        // The returned item is not the next one handed out, so the two references differ.
        var again = Items.CreateItem(cash, null);

        Assert.True(Brannoc.Pooling.PoolingSystem.HasPool(cash.Models[0].Name));
        Assert.False(item.isOwned);
        Assert.True(item.IsFree);
        // The pool starts with its base capacity. One item went out, came back, and another went
        // out, leaving one fewer idle.
        Assert.Equal(Brannoc.Pooling.PoolingSystem.DefaultBaseCapacity - 1, Brannoc.Pooling.PoolingSystem.IdleCount(cash.Models[0].Name));
        Assert.NotSame(item, again);
        Assert.Null(again.Transform.Parent);
    }

    [Fact]
    public void AnItemThatDidNotComeFromAPoolIsDestroyedOnReturn()
    {
        StartFloor();
        var loose = new GameObject("Loose").AddComponent<ItemComponent>();

        Items.ReturnItem(loose);
        // Destruction is checked only after a step, which gives the engine the chance to carry it
        // out and to log any error.
        Engine.Step();

        Assert.True(loose.IsDestroyed);
        Assert.Empty(Errors);
    }

    private (ScriptableItem A, ScriptableItem B, ScriptableItem C) DrawRows()
    {
        var a = MakeRecord(ItemType.Cash);
        var b = MakeRecord(ItemType.Gold);
        var c = MakeRecord(ItemType.Securities);
        a.Name = "A";
        b.Name = "B";
        c.Name = "C";
        // The order of the rows matters, because the draw adds up the chances from the top. The
        // names set above let the test data refer to records by letter.
        Items.itemChances =
        [
            new ItemChance { Chance = 0.5f, ItemConfig = a },
            new ItemChance { Chance = 0.3f, ItemConfig = b },
            new ItemChance { Chance = 0.2f, ItemConfig = c },
        ];
        return (a, b, c);
    }
}
